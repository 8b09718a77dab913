using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Mathematics;
using Kirvane.Game.Frame;

namespace Kirvane.Game.Player.Camera;

// Inside this namespace "Camera" names the folder; the field is the engine's camera.
using Camera = Kirvane.Engine.Rendering.Camera;

/// <summary>
/// The first-person camera. It turns itself toward where the level's camera path leads a little ahead of the
/// player, bends toward the weighted focus point of nearby enemies, keeps its initial pitch for ever, and during the
/// boss mini-game looks from an observer point instead. Its horizontal facing is "forward" for walking and cutting.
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
