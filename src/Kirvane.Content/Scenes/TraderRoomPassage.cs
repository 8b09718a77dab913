using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.UI;
using Kirvane.Game.Campaign.Progress;
using Kirvane.Game.Frame;

namespace Kirvane.Content.Scenes;

/// <summary>
/// Carries the run through the trader's room while the room has nothing to offer yet: it says where the run goes
/// next, marks the trader as passed (saved, so a restart does not come back here) and loads the next level. Without
/// it a run that reached a trader level would stop in an empty room.
/// </summary>
public sealed class TraderRoomPassage : Behaviour
{
    /// <summary>Seconds of game time the card stays up before the next level loads.</summary>
    public float delaySeconds = 1.5f;

    /// <summary>The caption that names the next level (optional).</summary>
    public Text? caption;

    private bool _passed;

    protected override void Start()
    {
        var next = LevelChanger.IsValidPosition ? LevelChanger.CurrentLevelData.Scene.ToString() : null;
        if (caption != null)
        {
            caption.Content = next != null ? $"The trader is away\nOnward to {next.Replace('_', ' ')}" : "The trader is away";
        }

        Log.Info($"Trader_Room: no offers here yet; going on to {next ?? "the saved level"}");
        StartCoroutine(Pass());
    }

    private IEnumerator Pass()
    {
        yield return new WaitForSeconds(MathF.Max(0f, delaySeconds));
        if (_passed)
        {
            yield break;
        }

        _passed = true;
        var state = Singleton<DataDistributor>.I?.GameStateData;
        if (state != null)
        {
            state.IsTraderPassed = true;
            state.Save();
        }

        LevelChanger.LoadCurrentLevel();
    }
}
