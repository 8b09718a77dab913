using Kirvane.Engine.Core;
using Kirvane.Engine.Timing;
using Kirvane.Game.Enemies;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.Tutorial;

namespace Kirvane.Automation;

/// <summary>
/// What the autopilot does about the tutorial's hints: it lets the tutorial shooter fire the missile the hint is
/// about before going for it, and answers a hint that stops the player by doing what the hint asks.
/// </summary>
public static class TutorialPilot
{
    // Long enough for a shooter that woke out of view to turn and fire; short enough that a stuck lesson never stalls a run.
    private const float MaxShotWait = 6f;

    private static Enemy? _waitingFor;
    private static float _waitStarted;

    public static TutorialDistributor? Distributor => ScreenManager.I?.FindScreen<GameScreen>()?.tutorial;

    /// <summary>True for the tutorial shooter while the level still wants its missile shown and it has not fired yet.</summary>
    public static bool WaitsForShot(Enemy enemy) =>
        enemy is RangeEnemy { needTutorialBullet: true, ShotsFired: 0 } && Distributor is { isBulletSlashHintNeeded: true };

    /// <summary>Whether to stand still a little longer for <paramref name="shooter"/>'s first shot.</summary>
    public static bool KeepWaiting(Enemy shooter)
    {
        if (!ReferenceEquals(shooter, _waitingFor))
        {
            _waitingFor = shooter;
            _waitStarted = Time.UnscaledTime;
        }

        return Time.UnscaledTime - _waitStarted < MaxShotWait;
    }

    public static void Forget() => _waitingFor = null;

    /// <summary>True while a hint holds the player still until they act (the special weapon hint).</summary>
    public static bool IsPlayerHeld => Component.Exists(Distributor) && Distributor!.IsPlayerStopped;
}
