using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Tweens;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Camera;

// Inside this namespace "Camera" names the folder; the field is the engine's camera.
using Camera = Kirvane.Engine.Rendering.Camera;

/// <summary>
/// The first-person camera. It turns itself toward where the level's camera path leads a little ahead of the
/// player, bends toward the weighted focus point of nearby enemies, keeps its initial pitch for ever, and during the
/// boss mini-game looks from an observer point instead. The level's direction changers and its finish look turn it
/// to authored headings (<see cref="TurnTo"/>). Its horizontal facing is "forward" for walking and cutting.
/// </summary>
public sealed class PlayerCamera : Singleton<PlayerCamera>
{
    /// <summary>The rendering camera.</summary>
    public Camera? mainCamera;

    public float directionOffset = 2f;
    public float lerpFactor = 0.5f;
    public float moveToTargetSpeed = 4f;
    public float rotateToTargetSpeed = 120f;
    public Vector2 minMaxFocusWeightDistance = new(2f, 8f);
    public Vector2 minMaxOffsetDistance = new(3f, 6f);
    public Vector2 minMaxOffsetAnchors = new(0.5f, 3f);

    private bool _isActive = true;
    private float _initialXRotation;
    private Vector3 _initialLocalPosition;
    private Vector3 _basicDirection = MathEx.Forward;

    public float offsetPercent;
    public Vector3 targetDirection;
    public Vector3 lookPoint;
    public Vector3 focusPointPosition;

    /// <summary>How far a cut kicks the view along the blade (metres), and how fast the kick dies away (per second).</summary>
    public float kickDistance = 0.035f;
    public float kickDamping = 16f;

    private Vector3 _kick;

    // A turn to an authored heading (a direction changer's, the finish look's): while it runs it holds the view
    // instead of the path steering, which takes over again from where it ends.
    private CameraTurn _turn;

    // The finish look's lift of the camera from its place on the body, eased in over the look's duration.
    private Vector3 _finishOffset;
    private float _finishElapsed;
    private float _finishDuration;
    private bool _finishPlaying;

    public event Action<Vector3> OnBasicDirectionChanged = static _ => { };

    public Camera? GetMainCamera => mainCamera;

    /// <summary>The level's camera path; taken at <see cref="Init"/>, or set by the level before it.</summary>
    public ICameraPath? Path { get; set; }

    public PlayerCameraObserverPoint? ObserverPoint { get; set; }

    /// <summary>The player's projection onto the path: its fraction, and its position.</summary>
    public float ProjectSample { get; private set; }

    public Vector3 ProjectPoint { get; private set; }

    /// <summary>From <see cref="ProjectPoint"/> to the path point <see cref="offsetPercent"/> further on (not normalised).</summary>
    public Vector3 PathDirection { get; private set; } = MathEx.Forward;

    public Vector3 BasicDirection
    {
        get => _basicDirection;
        set
        {
            _basicDirection = value;
            OnBasicDirectionChanged(value);
        }
    }

    /// <summary>A turn to an authored heading is under way (<see cref="TurnTo"/>).</summary>
    public bool IsTurning => _turn.IsActive;

    /// <summary>The heading of the running turn, or of the last one.</summary>
    public Vector3 TurnDirection => _turn.Direction;

    /// <summary>The finish look has been started (<see cref="PlayFinishLook"/>).</summary>
    public bool FinishLookStarted { get; private set; }

    public bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    public float InitialPitch => _initialXRotation;

    public Vector3 InitialLocalPosition => _initialLocalPosition;

    /// <summary>The camera's forward, pitch included.</summary>
    public Vector3 Forward => Transform.Forward;

    public Quaternion Rotation => Transform.Rotation;

    public override void Init()
    {
        _initialLocalPosition = Transform.LocalPosition;
        var pitch = MathEx.ToEuler(Transform.Rotation).X;
        _initialXRotation = pitch > 180f ? pitch - 360f : pitch;
        if (Path == null)
        {
            Log.Warning("PlayerCamera.Init: the level has no camera path; the camera keeps its facing");
            return;
        }

        offsetPercent = Path.Length > 0f ? directionOffset / Path.Length : 0f;
    }

    /// <summary>Kicks the view a little along <paramref name="worldDirection"/> (the blade's path on a cut).</summary>
    public void Kick(Vector3 worldDirection)
    {
        if (!FeelOptions.CameraKick || !float.IsFinite(worldDirection.X + worldDirection.Y + worldDirection.Z) || worldDirection.LengthSquared() < 1e-8f)
        {
            return;
        }

        var local = Vector3.Transform(Vector3.Normalize(worldDirection), Quaternion.Inverse(Transform.Rotation));
        _kick = local * kickDistance;
    }

    /// <summary>
    /// Turns the view's heading to <paramref name="direction"/> (flattened) over <paramref name="duration"/>
    /// seconds of the camera's clock, eased in and out; the path steering waits until it is done. A second call
    /// toward the heading already being turned to does not start the turn again; one toward the heading the view
    /// already has does nothing.
    /// </summary>
    public bool TurnTo(Vector3 direction, float duration)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (!MathEx.IsFinite(flat) || flat.LengthSquared() < 1e-8f)
        {
            Log.Warning($"PlayerCamera.TurnTo: {direction} has no heading; the view keeps its own");
            return false;
        }

        flat = Vector3.Normalize(flat);
        if (_turn.IsActive && MathEx.Angle(_turn.Direction, flat) < 0.5f)
        {
            return false;
        }

        var yaw = CurrentYaw();
        if (!_turn.IsActive && MathF.Abs(MathEx.DeltaAngle(yaw, CameraTurn.YawOf(flat))) < 0.5f)
        {
            return false;
        }

        return CameraTurn.TryBegin(yaw, flat, duration, out _turn);
    }

    /// <summary>
    /// The level's finish look: the view turns to <paramref name="direction"/> while the camera rises by
    /// <paramref name="rise"/> and draws back by <paramref name="pullBack"/> metres against that heading, all
    /// over <paramref name="duration"/> seconds of the camera's clock. It plays once a level; the camera stays
    /// where the look brought it until the level closes.
    /// </summary>
    public void PlayFinishLook(Vector3 direction, float rise, float pullBack, float duration)
    {
        if (FinishLookStarted)
        {
            return;
        }

        FinishLookStarted = true;
        TurnTo(direction, duration);
        var flat = MathEx.NormalizeSafe(new Vector3(direction.X, 0f, direction.Z));
        var world = MathEx.Up * (float.IsFinite(rise) ? rise : 0f) - flat * (float.IsFinite(pullBack) ? pullBack : 0f);
        _finishOffset = Transform.Parent?.InverseTransformDirection(world) ?? world;
        _finishDuration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _finishElapsed = 0f;
        _finishPlaying = _finishOffset != Vector3.Zero;
    }

    // The heading of the view about y, from its forward (the pitch does not change it).
    private float CurrentYaw()
    {
        var f = Transform.Forward;
        return f.X * f.X + f.Z * f.Z > 1e-8f ? CameraTurn.YawOf(f) : MathEx.ToEuler(Transform.Rotation).Y;
    }

    public override void LateTick(float deltaTime)
    {
        // The kick eases back by a factor per second, the same at any frame rate.
        if (_kick != Vector3.Zero)
        {
            _kick *= MathF.Exp(-kickDamping * MathF.Max(0f, deltaTime));
            if (_kick.LengthSquared() < 1e-8f)
            {
                _kick = Vector3.Zero;
            }

            if (Component.Exists(mainCamera))
            {
                mainCamera!.ViewOffset = _kick;
            }
        }

        var player = Player.I;
        if (!_isActive || player == null || player.IsDead)
        {
            return;
        }

        // The boss mini-game's observer point takes the view over from any authored turn.
        if (Component.Exists(ObserverPoint))
        {
            _turn.Stop();
        }

        if (_finishPlaying)
        {
            _finishElapsed += float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
            var t = _finishDuration <= 0f ? 1f : MathEx.Clamp01(_finishElapsed / _finishDuration);
            Transform.LocalPosition = _initialLocalPosition + _finishOffset * Easing.Evaluate(Ease.OutCubic, t);
            _finishPlaying = t < 1f;
        }

        if (_turn.IsActive)
        {
            // The path sample is still taken: the enemies and the katana read it every frame.
            RecalculateTargetDirection(player.Transform.Position);
            _turn.Advance(deltaTime);
            Transform.Rotation = MathEx.FromEuler(0f, _turn.Yaw, 0f);
            var local = MathEx.ToEuler(Transform.LocalRotation);
            Transform.LocalRotation = MathEx.FromEuler(_initialXRotation, local.Y, 0f);
            return;
        }

        if (!RecalculateTargetDirection(player.Transform.Position))
        {
            return;
        }

        // A target on top of the player gives no direction; turning toward it would snap the view to world forward.
        if (targetDirection.LengthSquared() > 1e-8f)
        {
            var look = MathEx.LookRotation(targetDirection);
            Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, look, rotateToTargetSpeed * deltaTime);
        }

        if (Component.Exists(ObserverPoint))
        {
            Transform.Position = MathEx.MoveTowards(Transform.Position, ObserverPoint!.FinalPosition, moveToTargetSpeed * deltaTime);
        }

        var e = MathEx.ToEuler(Transform.LocalRotation);
        Transform.LocalRotation = MathEx.FromEuler(_initialXRotation, e.Y, 0f);
    }

    /// <summary>The path sample at the projection of <paramref name="position"/> moved <paramref name="offset"/> units on.</summary>
    public Vector3 CalculateSample(Vector3 position, float offset) =>
        Path == null ? position : CameraSteering.CalculateSample(Path, position, offset, out _);

    private bool RecalculateTargetDirection(Vector3 p)
    {
        if (Component.Exists(ObserverPoint))
        {
            var o = ObserverPoint!;
            targetDirection = MathEx.NormalizeSafe(o.Transform.Position - o.FinalPosition);
            return true;
        }

        if (Path == null)
        {
            return false;
        }

        ProjectPoint = CameraSteering.CalculateSample(Path, p, 0f, out var fraction);
        ProjectSample = fraction;
        PathDirection = Path.Evaluate(MathEx.Clamp01(offsetPercent + fraction)) - ProjectPoint;

        var offset = CameraSteering.LookAhead(Vector3.Distance(ProjectPoint, p), minMaxOffsetAnchors, minMaxOffsetDistance);
        lookPoint = CalculateSample(p, offset);
        var dir = MathEx.NormalizeSafe(lookPoint - p);

        Vector3? focus = null;
        var focusPoints = FocusPointsDistributor.I;
        if (focusPoints != null && focusPoints.RecalculateNearbyPoint(p, out var f))
        {
            focusPointPosition = f;
            focus = f;
        }

        targetDirection = CameraSteering.Blend(dir, p, focus, minMaxFocusWeightDistance, lerpFactor);
        return true;
    }
}
