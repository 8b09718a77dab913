using Kirvane.Engine.Core;

namespace Kirvane.Game.Ui.Hud;

/// <summary>One level's cell of the chapter strip: a visual per state, plus revive and lose marks.</summary>
public sealed class LevelSector : Behaviour
{
    /// <summary>Visuals indexed by <see cref="LevelStateType"/>; element 0 is unused.</summary>
    public SectorVisual?[] sectors = new SectorVisual?[4];
    public SceneObject? revive;
    public SceneObject? lose;

    public LevelStateType State { get; private set; }

    public void ShowSector(LevelStateType state, bool withTrador)
    {
        if (state == LevelStateType.None)
        {
            return;
        }

        for (var i = 1; i < sectors.Length; i++)
        {
            sectors[i]?.Hide();
        }

        var index = (int)state;
        if (index < sectors.Length)
        {
            sectors[index]?.Show(withTrador);
        }

        State = state;
    }
}
