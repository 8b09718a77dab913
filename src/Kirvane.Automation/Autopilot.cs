using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.Timing;
using Kirvane.Engine.UI;
using Kirvane.Game.Abilities;
using Kirvane.Game.Campaign;
using Kirvane.Game.Economy.Shop;
using Kirvane.Game.Enemies;
using Kirvane.Game.Enemies.Bosses;
using Kirvane.Game.Player;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Input;
using Kirvane.Game.Ui;
using Kirvane.Game.Ui.AbilityChoosing;

namespace Kirvane.Automation;

/// <summary>
/// A built-in player for unattended runs. Each frame it writes the input the real devices would: a tap to start
/// the level, walking keys toward the nearest living enemy of the live room (the katana strikes on its own) or,
/// once the room is cleared, toward its exit; after a death it taps the buttons of whatever screen answers it.
/// It keeps no reference across scene loads, so it goes on in every scene the game opens.
/// </summary>
public sealed partial class Autopilot : IEngineSystem
{
    private const float EnemyReach = 0.3f;
    private const float StrikeDistance = 0.9f;
    private const float BossStrikeDistance = 2f;
    private const float StuckSeconds = 2.5f;
    private const float DeadWait = 1.5f;
    private const float NoScreenWait = 4f;

    // Buttons tried on the death screens since the player died.
    private int _deathTries;

    // The special weapon is fired at an enemy this close and this far off the view at most.
    private const float SpecialReach = 9f;
    private const float SpecialAngle = 25f;

    private readonly List<Vector3> _corners = new();
    private readonly List<Button> _buttons = new();
    private Scene? _scene;
    private InputFrame _last;
    private float _sceneTime;
    private bool _tapped;
    private int _tapFrames;
    private Vector2 _tapAt;
    private float _deadSince = -1f;
    private float _nextButtonTry;
    private Vector3 _stuckAnchor;
    private float _stuckTimer;
    private float _sidestepTimer;
    private float _sidestepSign = 1f;
    private Room? _room;
    private float _roomTime;
    private int _strokeFrame = -1;
    private float _rewardSeenAt = -1f;
    private int _strokeCount;
    private float _nextStrokeAt;

    /// <summary>Installs the pilot so that its input reaches the UI event system in the same frame.</summary>
    public static void Install(EngineLoop loop)
    {
        // The event system reads pointer input in the input phase; the pilot has to write it first.
        var ui = loop.GetSystem<EventSystem>();
        if (ui != null)
        {
            loop.RemoveSystem(ui);
        }

        loop.AddSystem(new Autopilot());
        if (ui != null)
        {
            loop.AddSystem(ui);
        }

        Log.Info("autopilot: on");
    }

    public void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        var frame = default(InputFrame);
        frame.PointerInside = true;
        frame.PointerPosition = new Vector2(Display.Width * 0.5f, Display.Height * 0.5f);
        try
        {
            Drive(ref frame);
        }
        catch (Exception e)
        {
            Log.Exception(e, "autopilot");
        }

        // A window host has fed the real devices already; feeding our last frame first keeps the pilot's own
        // presses and releases paired, so the event system sees each tap end.
        InputState.Feed(_last);
        InputState.Feed(frame);
        _last = frame;
    }

    public void OnSceneLoaded(Scene scene)
    {
        _scene = scene;
        _sceneTime = 0f;
        _tapped = false;
        _tapFrames = 0;
        _deadSince = -1f;
        _stuckTimer = 0f;
        _sidestepTimer = 0f;
        ResetShopping();
        _rewardSeenAt = -1f;

        // Nothing of the scene before may stay reachable from the pilot, which lives as long as the process.
        _room = null;
        _buttons.Clear();
        TutorialPilot.Forget();
    }

    private void Drive(ref InputFrame frame)
    {
        _sceneTime += Time.UnscaledDeltaTime;
        if (_tapFrames > 0)
        {
            // A tap is held for two frames so the press and the release are both seen.
            _tapFrames--;
            frame.PointerHeld = _tapFrames > 0;
            frame.PointerPosition = _tapAt;
            return;
        }

        if (DriveEconomy(ref frame))
        {
            return;
        }

        if (ScreenManager.I?.FindScreen<AbilityChoosingScreen>() is { } trader && trader.GameObject.ActiveInHierarchy)
        {
            DriveTrader(ref frame, trader);
            return;
        }

        var player = Player.I;
        var joystick = FloatingJoystick.I;
        if (player == null || joystick == null)
        {
            TapAnyButton(ref frame, 2f);
            return;
        }

        if (!_tapped && joystick.firstTouch)
        {
            if (_sceneTime > 0.4f)
            {
                _tapped = true;
                Tap(ref frame, frame.PointerPosition);
            }

            return;
        }

        if (player.IsDead)
        {
            AnswerDeath(ref frame, player);
            return;
        }

        _deadSince = -1f;
        if (DrawBossStrokes(ref frame) || TapBossRewardContinue(ref frame))
        {
            return;
        }

        var target = ChooseTarget(player, out var stopAt);
        ReportProgress(player, target);

        if (target is not { } goal)
        {
            return;
        }

        Walk(ref frame, player.Transform.Position, goal, stopAt);
        FireSpecialWeapon(ref frame, player);
    }

    /// <summary>
    /// The trader: once every reel has stopped, the free pick (a special weapon when one is offered, else the
    /// first machine), then continue.
    /// </summary>
    private void DriveTrader(ref InputFrame frame, AbilityChoosingScreen trader)
    {
        if (_sceneTime < 1f || Time.UnscaledTime < _nextButtonTry)
        {
            return;
        }

        _nextButtonTry = Time.UnscaledTime + 0.8f;
        if (trader.State.RollingState == Kirvane.Game.Persistence.Enums.AbilityRollingState.AnyObtained)
        {
            if (trader.continueButton is { CanClick: true } next && next.GetComponent<RectTransform>() is { } rect)
            {
                Tap(ref frame, rect.ScreenCenter);
            }

            return;
        }

        SlotMachine? pick = null;
        foreach (var m in trader.slotMachines)
        {
            if (m.IsRolling || m.chooseButton is not { CanClick: true })
            {
                // Wait for every reel to stop: the offer is only known then.
                return;
            }

            if (pick == null || (m.CorrectAbility?.GetAbilityType() == AbilityType.SpecialWeapon && pick.CorrectAbility?.GetAbilityType() != AbilityType.SpecialWeapon))
            {
                pick = m;
            }
        }

        if (pick?.chooseButton?.GetComponent<RectTransform>() is { } button)
        {
            Log.Info($"autopilot: the trader's pick is {pick.CorrectAbility?.Id.ToString() ?? "nothing"}");
            Tap(ref frame, button.ScreenCenter);
        }
    }

    /// <summary>Space, as the desktop player fires the special weapon: when its button is ready and an enemy is in front.</summary>
    private static void FireSpecialWeapon(ref InputFrame frame, Player player)
    {
        var button = ScreenManager.I?.FindScreen<GameScreen>()?.GetSpecialWeaponButton;
        if (button == null || !button.IsReady)
        {
            return;
        }

        // A hint holds the player until the weapon is used: use it.
        if (TutorialPilot.IsPlayerHeld)
        {
            frame.SetKey(Key.Space, true);
            return;
        }

        var enemy = EnemyManager.I?.NearestEnemy;
        var camera = PlayerCamera.I;
        if (enemy == null || camera == null || enemy.IsDestroyed || enemy.State == EnemyState.Dead || !enemy.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var v = enemy.Transform.Position - camera.Transform.Position;
        v.Y = 0f;
        if (v.Length() > SpecialReach || Engine.Mathematics.MathEx.Angle(FlatCameraForward(), v) > SpecialAngle)
        {
            return;
        }

        frame.SetKey(Key.Space, true);
    }

    private const int StrokeFrames = 8;
    private const float StrokeLength = 380f;

    /// <summary>
    /// While a boss's double waits for strokes, drags the pointer across the screen's middle, each drag at a new
    /// angle (the first to the right, so it passes the first stroke's test), released between drags.
    /// </summary>
    private bool DrawBossStrokes(ref InputFrame frame)
    {
        var game = BossMiniGame.I;
        if (game == null || !game.IsRunning)
        {
            _strokeFrame = -1;
            return false;
        }

        if (game.IsFinished)
        {
            return true;
        }

        var now = Time.UnscaledTime;
        if (_strokeFrame < 0)
        {
            if (now < _nextStrokeAt)
            {
                return true;
            }

            _strokeFrame = 0;
        }

        var angle = _strokeCount * 67f * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var centre = new Vector2(Display.Width * 0.5f, Display.Height * 0.48f);
        var scale = Display.Height / 960f;
        var t = (float)_strokeFrame / StrokeFrames;
        frame.PointerPosition = centre + dir * (StrokeLength * scale * (t - 0.5f));
        frame.PointerHeld = _strokeFrame < StrokeFrames;
        _strokeFrame++;
        if (_strokeFrame > StrokeFrames)
        {
            _strokeFrame = -1;
            _strokeCount++;
            _nextStrokeAt = now + 0.45f;
        }

        return true;
    }

    /// <summary>Once the boss reward screen shows, taps its continue (a second later, and again each second after).</summary>
    private bool TapBossRewardContinue(ref InputFrame frame)
    {
        var screens = ScreenManager.I;
        var index = (int)ScreenType.BossReward;
        if (screens == null || index >= screens.screens.Length || screens.screens[index] is not BossReward reward ||
            !reward.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var now = Time.UnscaledTime;
        if (_rewardSeenAt < 0f || now - _rewardSeenAt > 30f)
        {
            _rewardSeenAt = now;
            _nextButtonTry = now + 1f;
        }

        if (now >= _nextButtonTry && reward.continueButton != null && reward.continueButton.GetComponent<RectTransform>() is { } rect)
        {
            _nextButtonTry = now + 1f;
            Tap(ref frame, rect.ScreenCenter);
        }

        return true;
    }

    // A slow room is worth a line in the log: where the pilot stands and where it is heading.
    private void ReportProgress(Player player, Vector3? target)
    {
        var room = LevelBuilder.I?.GetCurrentRoom;
        if (!ReferenceEquals(room, _room))
        {
            _room = room;
            _roomTime = 0f;
            return;
        }

        _roomTime += Time.UnscaledDeltaTime;
        if (_roomTime > 60f)
        {
            _roomTime = 0f;
            Log.Info($"autopilot: a minute in '{room?.Name}' of '{_scene?.Name}', at {player.Transform.Position}, heading for {target}");
        }
    }

    private static Vector3? ChooseTarget(Player player, out float stopAt)
    {
        stopAt = 0.3f;
        var builder = LevelBuilder.I;
        var room = builder?.GetCurrentRoom;
        if (room == null)
        {
            return null;
        }

        var position = player.Transform.Position;
        Enemy? nearest = null;
        Enemy? waiting = null;
        var best = float.MaxValue;
        foreach (var group in room.EnemyGroups)
        {
            if (!Component.Exists(group))
            {
                continue;
            }

            var alive = group!.AliveEnemies;
            for (var i = 0; i < alive.Count; i++)
            {
                var e = alive[i];
                if (!Component.Exists(e) || !e.GameObject.ActiveInHierarchy || e.State == EnemyState.Dead)
                {
                    continue;
                }

                if (TutorialPilot.WaitsForShot(e))
                {
                    waiting = e;
                    continue;
                }

                var d = Vector3.DistanceSquared(e.Transform.Position, position);
                if (d < best)
                {
                    best = d;
                    nearest = e;
                }
            }
        }

        // The tutorial shooter is left for last and given its shot: the lesson is cutting that missile.
        if (nearest == null && waiting != null && TutorialPilot.KeepWaiting(waiting))
        {
            return null;
        }

        nearest ??= waiting;
        if (nearest != null && BarrelWorthStriking(room, position) is { } barrel)
        {
            // A barrel among the enemies clears them at one blow: stand where the katana reaches it.
            stopAt = EnemyReach;
            return barrel - FlatCameraForward() * StrikeDistance;
        }

        if (nearest != null)
        {
            // The katana strikes what lies ahead of the camera, so stand in front of the enemy as the camera sees it.
            stopAt = EnemyReach;

            // A boss is twice a man's size: the katana reaches it from farther off, and from there its armour is seen flying.
            var reach = nearest.GetModificator<Boss>() != null ? BossStrikeDistance : StrikeDistance;
            return nearest.Transform.Position - FlatCameraForward() * reach;
        }

        var door = room.GetExitDoor;
        if (!Component.Exists(door))
        {
            return null;
        }

        // Walk through the doorway, past the trigger behind it, so the door shuts and the next room takes over.
        return door!.exitType == ExitType.None ? door.Transform.Position : door.Transform.Position + door.Transform.Forward * 2.6f;
    }

    /// <summary>The nearest intact barrel of the room with at least two living enemies in its reach, if any.</summary>
    private static Vector3? BarrelWorthStriking(Room room, Vector3 position)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        var barrels = room.ExplodingBarrels;
        for (var b = 0; b < barrels.Count; b++)
        {
            var barrel = barrels[b];
            if (!Component.Exists(barrel) || barrel.Exploded || !barrel.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = barrel.Transform.Position;
            var near = 0;
            foreach (var group in room.EnemyGroups)
            {
                if (!Component.Exists(group))
                {
                    continue;
                }

                var alive = group!.AliveEnemies;
                for (var i = 0; i < alive.Count; i++)
                {
                    if (Component.Exists(alive[i]) && !alive[i].IsDead && Vector3.Distance(alive[i].Transform.Position, at) < barrel.Radius * 0.85f)
                    {
                        near++;
                    }
                }
            }

            var d = Vector3.DistanceSquared(at, position);
            if (near >= 2 && d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }

        return best;
    }

    private void Walk(ref InputFrame frame, Vector3 from, Vector3 goal, float stopAt)
    {
        var flat = new Vector3(goal.X - from.X, 0f, goal.Z - from.Z);
        if (flat.Length() <= stopAt)
        {
            _stuckTimer = 0f;
            return;
        }

        var next = NextCorner(from, goal);
        var dir = new Vector3(next.X - from.X, 0f, next.Z - from.Z);
        if (dir.LengthSquared() < 1e-6f)
        {
            return;
        }

        dir = Vector3.Normalize(dir);
        UpdateStuck(from);
        if (_sidestepTimer > 0f)
        {
            dir = Vector3.Normalize(dir + new Vector3(dir.Z, 0f, -dir.X) * (1.5f * _sidestepSign));
        }

        PressToward(ref frame, dir);
    }

    private Vector3 NextCorner(Vector3 from, Vector3 goal)
    {
        var mesh = LevelBuilder.I?.GetDataContainer?.navMeshSurface?.NavMesh;
        if (mesh == null)
        {
            return goal;
        }

        _corners.Clear();

        // Doors and cabin panels were shut when the mesh was built, so no mesh path leads through a doorway:
        // there the camera path, which threads every doorway, shows the way on.
        if (mesh.FindPath(from, goal, _corners) != Kirvane.Engine.Navigation.NavPathStatus.Complete)
        {
            return AlongCameraPath(from, goal);
        }

        for (var i = 0; i < _corners.Count; i++)
        {
            var c = _corners[i];
            if (new Vector2(c.X - from.X, c.Z - from.Z).LengthSquared() > 0.09f)
            {
                return c;
            }
        }

        return goal;
    }

    private static Vector3 AlongCameraPath(Vector3 from, Vector3 goal)
    {
        var spline = LevelBuilder.I?.GetDataContainer?.cameraSpline;
        if (spline == null || spline.Length < 1e-3f)
        {
            return goal;
        }

        var here = spline.Project(from).Fraction;
        var there = spline.Project(goal).Fraction;
        var step = 1.5f / spline.Length;
        return spline.EvaluatePosition(Math.Clamp(there >= here ? here + step : here - step, 0f, 1f));
    }

    private void UpdateStuck(Vector3 at)
    {
        var dt = Time.DeltaTime;
        if (_sidestepTimer > 0f)
        {
            _sidestepTimer -= dt;
            return;
        }

        if (Vector3.DistanceSquared(at, _stuckAnchor) > 0.09f)
        {
            _stuckAnchor = at;
            _stuckTimer = 0f;
            return;
        }

        _stuckTimer += dt;
        if (_stuckTimer > StuckSeconds)
        {
            _stuckTimer = 0f;
            _sidestepTimer = 0.8f;
            _sidestepSign = -_sidestepSign;
        }
    }

    /// <summary>Holds the walking keys nearest to <paramref name="world"/> as seen from the camera.</summary>
    private static void PressToward(ref InputFrame frame, Vector3 world)
    {
        var forward = FlatCameraForward();
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var x = Vector3.Dot(world, right);
        var y = Vector3.Dot(world, forward);

        // Eight directions: a key is held when its axis carries more than sin(22.5°) of the heading.
        const float threshold = 0.38f;
        frame.SetKey(Key.D, x > threshold);
        frame.SetKey(Key.A, x < -threshold);
        frame.SetKey(Key.W, y > threshold);
        frame.SetKey(Key.S, y < -threshold);
    }

    /// <summary>The camera's heading on the ground plane (+z without a camera or when it looks straight down).</summary>
    private static Vector3 FlatCameraForward()
    {
        var forward = PlayerCamera.I?.Forward ?? Vector3.UnitZ;
        forward = new Vector3(forward.X, 0f, forward.Z);
        return forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
    }

    private void AnswerDeath(ref InputFrame frame, Player player)
    {
        var now = Time.UnscaledTime;
        if (_deadSince < 0f)
        {
            _deadSince = now;
            _deathTries = 0;
            _nextButtonTry = now + DeadWait;
            return;
        }

        if (now < _nextButtonTry)
        {
            return;
        }

        _nextButtonTry = now + 1f;

        // Each try takes the next usable button: a button that answers nothing (an offer whose ad does not come)
        // cannot hold the pilot on the death screen for good.
        if (TapScreenButton(ref frame, _deathTries++))
        {
            return;
        }

        // No screen answers the death (the scene has none): take the second chance directly.
        if (now - _deadSince > NoScreenWait)
        {
            Log.Info("autopilot: no screen answers the death; respawning");
            _deadSince = -1f;
            player.Respawn();
        }
    }

    private void TapAnyButton(ref InputFrame frame, float after)
    {
        if (_sceneTime < after || Time.UnscaledTime < _nextButtonTry)
        {
            return;
        }

        _nextButtonTry = Time.UnscaledTime + 1.5f;
        TapScreenButton(ref frame);
    }

    /// <summary>Taps the first usable button of a showing screen; false when there is none.</summary>
    private bool TapScreenButton(ref InputFrame frame) => TapScreenButton(ref frame, 0);

    /// <summary>Taps the usable button number <paramref name="skip"/> (counted round) of the showing screens; false when there is none.</summary>
    private bool TapScreenButton(ref InputFrame frame, int skip)
    {
        var screens = ScreenManager.I;
        if (screens == null)
        {
            return false;
        }

        if (skip > 0)
        {
            var usable = CountScreenButtons(screens);
            if (usable > 0)
            {
                skip %= usable;
            }
        }

        foreach (var screen in screens.screens)
        {
            if (!Component.Exists(screen) || !screen!.GameObject.ActiveInHierarchy || screen.GetScreenType == ScreenType.Game)
            {
                continue;
            }

            _buttons.Clear();
            screen.GameObject.GetComponentsInChildren(_buttons);
            foreach (var b in _buttons)
            {
                if (b.Interactable && b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } rect)
                {
                    if (skip-- > 0)
                    {
                        continue;
                    }

                    Tap(ref frame, rect.ScreenCenter);
                    return true;
                }
            }
        }

        return false;
    }

    private int CountScreenButtons(ScreenManager screens)
    {
        var n = 0;
        foreach (var screen in screens.screens)
        {
            if (!Component.Exists(screen) || !screen!.GameObject.ActiveInHierarchy || screen.GetScreenType == ScreenType.Game)
            {
                continue;
            }

            _buttons.Clear();
            screen.GameObject.GetComponentsInChildren(_buttons);
            foreach (var b in _buttons)
            {
                if (b.Interactable && b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is not null)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private void Tap(ref InputFrame frame, Vector2 at)
    {
        _tapAt = at;
        _tapFrames = 2;
        frame.PointerHeld = true;
        frame.PointerPosition = at;
    }
}
