using System.Collections;
using Kirvane.Engine.Core;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Ui.Hud;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// Counts kills that come in quick succession and, once a series settles, shows the sign of its count with a
/// burst of slow motion. Each kill restarts both the count's lapse and the wait before the sign, so a quick
/// series shows only its last count.
/// </summary>
public sealed class KillStreakSigns : Behaviour
{
    public bool hideStreaks;
    public bool clearStreaksAfterMax = true;
    public float streakApproveTime = 0.35f;
    public float streakLifeTime = 1.2f;
    public float streakLifeTimeAfterMax = 0.6f;
    public KIllStreakType maxStreak = KIllStreakType.MegaKill;

    /// <summary>Sign templates indexed by kill count (0 and 1 unused).</summary>
    public KillStreakSign?[] streakSigns = [];
    public float slowMoScale = 0.35f;

    private Coroutine? _countRoutine;
    private Coroutine? _showRoutine;
    private int _currentStreakCount;

    // Waits are plain values: one per setting, made again only when the setting changes.
    private WaitForSeconds? _lifeWait;
    private WaitForSeconds? _afterMaxWait;
    private WaitForSeconds? _approveWait;

    public int CurrentStreakCount => _currentStreakCount;

    /// <summary>The last sign shown (tests and the autopilot report read it).</summary>
    public KIllStreakType LastShown { get; private set; }

    public int ShownCount { get; private set; }

    public void ShowStreak()
    {
        if (hideStreaks || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        StopCoroutine(_countRoutine);
        _countRoutine = StartCoroutine(Count());
        StopCoroutine(_showRoutine);
        _showRoutine = StartCoroutine(Show());
    }

    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        if (cached == null || cached.Seconds != seconds)
        {
            cached = new WaitForSeconds(seconds);
        }

        return cached;
    }

    private IEnumerator Count()
    {
        _currentStreakCount++;
        var max = (int)maxStreak;
        if (_currentStreakCount > max)
        {
            _currentStreakCount = max;
            yield return Wait(ref _afterMaxWait, streakLifeTimeAfterMax);
        }
        else
        {
            yield return Wait(ref _lifeWait, streakLifeTime);
        }

        _currentStreakCount = 0;
    }

    private IEnumerator Show()
    {
        var count = _currentStreakCount;
        if (count <= 1)
        {
            yield break;
        }

        yield return Wait(ref _approveWait, streakApproveTime);
        Player.I?.GetSlowMoTool?.StartSlowMo(true, slowMoScale);
        if (count < streakSigns.Length && streakSigns[count] is { } template && !template.IsDestroyed)
        {
            var sign = SceneObject.Instantiate(template, Transform);
            sign.GameObject.SetActive(true);
            sign.Play();
        }

        LastShown = (KIllStreakType)count;
        Sounds.Play(GameSound.KillStreak, 1f + (0.06f * count));
        ShownCount++;
        if (clearStreaksAfterMax && count == (int)maxStreak)
        {
            _currentStreakCount = 0;
        }
    }
}
