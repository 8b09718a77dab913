using System.Numerics;
using Kirvane.Engine.Async;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Engine.Timing;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Enemies.Bosses;

// Inside Kirvane.Game "Player" names the folder; here it is the player character.
using Player = Kirvane.Game.Player.Player;

/// <summary>
/// The slow-motion cutting game after a boss's shield breaks: the camera moves to the double's observer point,
/// the katana leaves the hand, and every stroke whose direction differs enough from the last accepted one sweeps
/// the blade through the boss and cuts each piece of its double by the stroke's plane. When enough pieces have
/// been cut the pieces are blown apart and the boss reward follows. One boss per scene.
/// </summary>
public sealed class BossMiniGame : Singleton<BossMiniGame>
{
    public const string FewBossesError = "There are few bosses on scene! Handle only 1";

    public float swipeMinValidateAngle = 25f;
    public float finishExplosionForce = 9f;
    public float finishExplosionRadius = 6f;
    public float finishExplosionUp = 0.6f;
    public float afterExplosionDelay = 1.6f;
    public float timeScaleWhileGame = 0.2f;
    public int startLayer = 1 << 10;
    public int finishLayer = 1 << 10;
    public MiniGameSliceAnimator? sliceAnimator;

    public Vector3 startWorldPosition;
    public Vector3 endWorldPosition;
    public Vector3 swipeCenter;
    public Vector3 swipeDirection;
    public Vector3 normal;

    private bool _started;

    /// <summary>
    /// Level finishing listens here. The mini-game hands over to the reward screen itself and never raises it:
    /// the reward's continue advances the campaign, and raising this as well would advance it twice.
    /// </summary>
#pragma warning disable CS0067
    public event Action OnPassed = static () => { };
#pragma warning restore CS0067

    /// <summary>Raised once the reward screen has been asked for, after the final blast.</summary>
    public event Action OnRewardHandOver = static () => { };

    public Boss? CurrentBoss { get; private set; }

    public bool HasCurrentBoss => CurrentBoss != null;

    /// <summary>True from the shield's break until the reward screen is up.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True once the boss has been cut apart and blown up.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Strokes accepted in this scene.</summary>
    public int AcceptedStrokes { get; private set; }

    /// <summary>The last fill given to the boss's health bar.</summary>
    public float HealthShown { get; private set; } = 1f;

    public override void Init()
    {
    }

    public void SetBoss(Boss boss)
    {
        if (CurrentBoss != null)
        {
            Log.Error(FewBossesError);
            return;
        }

        CurrentBoss = boss;
        var shield = boss.GetShield;
        if (shield != null)
        {
            shield.OnBreak += StartLoop;
        }
        else
        {
            Log.Warning($"BossMiniGame: boss '{boss.Name}' has no shield; its mini-game cannot start");
        }
    }

    /// <summary>The signed angle between two strokes about the world's up axis, in degrees.</summary>
    public static float StrokeAngle(Vector3 lastStart, Vector3 lastEnd, Vector3 newStart, Vector3 newEnd) =>
        MathEx.SignedAngle(lastEnd - lastStart, newEnd - newStart, Vector3.UnitY);

    public bool ValidateSwipe(Vector3 lastStart, Vector3 lastEnd, Vector3 newStart, Vector3 newEnd) =>
        StrokeAngle(lastStart, lastEnd, newStart, newEnd) > swipeMinValidateAngle;

    /// <summary>The health bar's fill after <paramref name="cur"/> of <paramref name="max"/> cuts.</summary>
    public static float HealthFill(int cur, float max) => max <= 0f ? 0f : 1f - Math.Clamp(cur / max, 0f, 1f);

    public void UpdateUI(int cur, float max)
    {
        HealthShown = HealthFill(cur, max);
        View()?.ShowProgress(cur, HealthShown);
    }

    private void StartLoop()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        MiniGameLoop().Forget("BossMiniGame");
    }

    public async Task MiniGameLoop()
    {
        // A shield broken in the moment the player fell (a cut already on its way) waits for the second chance:
        // the death screen answers first, and the strokes begin once the player stands again. Started at once,
        // the mini-game took the screen from the death screen, and the respawn then closed the mini-game's screen
        // with its strokes still awaited: the level stood still.
        while (Player.I is { IsDead: true })
        {
            await Await.NextFrame(Await.SceneToken);
        }

        StartMiniGame();
        await SlicingLoop();
        await ExplodeAnimation();
        FinishMiniGame();
    }

    public void StartMiniGame()
    {
        IsRunning = true;
        var boss = CurrentBoss!;
        var fake = boss.SliceableFake;
        Log.Info($"boss mini-game: '{boss.Name}' is open to strokes (frame {Time.FrameCount})");
        View()?.ShowMiniGame();

        var camera = PlayerCamera.I;
        if (camera != null && fake != null)
        {
            camera.ObserverPoint = fake.ObserverPoint;
        }

        var player = Player.I;
        if (player != null)
        {
            player.IgnoresDamage = true;
        }

        player?.GetSlowMoTool?.StartSlowMo(false, timeScaleWhileGame);
        var weapon = player?.MainWeapon;
        if (weapon != null)
        {
            weapon.Activated = false;
            if (Component.Exists(sliceAnimator) && sliceAnimator!.target == null && weapon.ViewContainer != null)
            {
                sliceAnimator.target = weapon.ViewContainer.Transform;
            }
        }

        if (fake == null)
        {
            Log.Warning($"BossMiniGame: boss '{boss.Name}' has no double to cut");
            return;
        }

        fake.BakeFake();
        if (Component.Exists(boss.MeshRenderer))
        {
            boss.MeshRenderer!.Enabled = false;
            boss.MeshRenderer.GameObject.SetActive(false);
        }

        if (SceneObject.Exists(boss.Metarig))
        {
            boss.Metarig!.SetActive(false);
        }

        if (Component.Exists(boss.CharacterController))
        {
            boss.CharacterController!.Enabled = false;
        }

        fake.GameObject.SetActive(true);
        fake.EnableSlicing();
        fake.RemoveAllForce();
        fake.MoveToPhysicsLayer(startLayer);
        UpdateUI(0, fake.SliceCount);
    }

    public async Task SlicingLoop()
    {
        var fake = CurrentBoss?.SliceableFake;
        if (fake == null)
        {
            return;
        }

        var lastStart = Vector3.Zero;
        var lastEnd = Vector3.One;
        while (fake.TotalSliceCount < fake.SliceCount)
        {
            var (start, end) = await WaitSwipe(lastStart, lastEnd);
            lastStart = start;
            lastEnd = end;
            AcceptedStrokes++;
            Counters.Add("game.boss_strokes");
            await Slice(start, end);
            UpdateUI(fake.TotalSliceCount, fake.SliceCount);
        }

        var container = Player.I?.MainWeapon?.ViewContainer;
        if (SceneObject.Exists(container))
        {
            container!.SetActive(false);
        }
    }

    /// <summary>From the next frame on, once a frame, the first stroke of the detector that passes the angle test.</summary>
    public async Task<(Vector3 Start, Vector3 End)> WaitSwipe(Vector3 lastStart, Vector3 lastEnd)
    {
        while (true)
        {
            await Await.NextFrame();
            var detector = View()?.GetSwipeDetecter;
            if (detector != null && detector.IsSwipe(out var start, out var end) && ValidateSwipe(lastStart, lastEnd, start, end))
            {
                return (start, end);
            }
        }
    }

    public async Task Slice(Vector3 start, Vector3 end)
    {
        var fake = CurrentBoss?.SliceableFake;
        var camera = PlayerCamera.I?.GetMainCamera;
        if (fake == null || !Component.Exists(camera))
        {
            return;
        }

        var c = camera!.Transform.Position;
        var boss = CurrentBoss!.ConnectedEnemy;
        var target = boss != null && boss.GetAttentionTarget != null ? boss.GetAttentionTarget.Position : fake.Transform.Position;
        var d = Vector3.Distance(c, target);
        startWorldPosition = c + d * camera.ScreenPointToRay(new Vector2(start.X, start.Y)).Direction;
        endWorldPosition = c + d * camera.ScreenPointToRay(new Vector2(end.X, end.Y)).Direction;
        swipeCenter = (startWorldPosition + endWorldPosition) * 0.5f;
        swipeDirection = MathEx.NormalizeSafe(startWorldPosition - endWorldPosition);
        var toCenter = MathEx.NormalizeSafe(swipeCenter - c);
        normal = MathEx.NormalizeSafe(Vector3.Cross(toCenter, swipeDirection), Vector3.UnitY);
        var plane = new Plane(normal, -Vector3.Dot(normal, swipeCenter));

        if (Component.Exists(sliceAnimator))
        {
            // The blade plays in the game's slow motion. Bound to the slow-motion clock, which is also the world clock,
            // it gets no second factor on top of the already slowed frame delta.
            var sweep = sliceAnimator!.Animate(swipeCenter, swipeDirection, toCenter);
            if (Player.I?.GetSlowMoTool is { } slowMo)
            {
                _ = sweep.SetClock(slowMo.Clock);
            }

            // The blade meets the boss a moment into its sweep; a sweep that ends early cuts at its end.
            while (sweep.IsActive && !sweep.IsComplete && sweep.Elapsed < 0.2f)
            {
                await Await.NextFrame();
            }
        }

        fake.Slice(swipeCenter, plane);
    }

    public async Task ExplodeAnimation()
    {
        var player = Player.I;
        player?.GetSlowMoTool?.RevertTimeScale();
        var hide = player?.MainWeapon?.HideAnimator;
        if (Component.Exists(hide))
        {
            var seq = hide!.HideSword();
            await Await.Tween(seq.Tween);
        }

        var fake = CurrentBoss?.SliceableFake;
        if (fake != null)
        {
            var from = PlayerCamera.I != null ? PlayerCamera.I.Transform.Position : fake.Transform.Position;
            fake.Explode(finishExplosionForce, from, finishExplosionRadius, finishExplosionUp);
            fake.DisableSlicing();
            fake.MoveToPhysicsLayer(finishLayer);
        }

        IsFinished = true;
        await Await.Seconds(afterExplosionDelay);
    }

    public void FinishMiniGame()
    {
        var boss = CurrentBoss;
        Counters.Add("game.bosses_killed");
        Log.Info($"boss mini-game: '{boss?.Name}' is cut apart after {AcceptedStrokes} strokes (frame {Time.FrameCount})");

        // The boss is beaten: its group and room count it as dead, so the room's exit opens like any other.
        boss?.ConnectedEnemy?.Die();
        HandOverToReward();
        if (PlayerCamera.I is { } camera)
        {
            camera.ObserverPoint = null;
        }

        IsRunning = false;
    }

    // The boss reward screen takes over from here; its continue moves the campaign on.
    private void HandOverToReward()
    {
        View()?.ShowBossReward();
        OnRewardHandOver();
    }

    private static IBossMiniGameView? View() => Views.Find<IBossMiniGameView>();
}
