using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.Physics;
using Kirvane.Game.Frame;
using Kirvane.Game.Player.Camera;
using Kirvane.Game.Player.Input;

namespace Kirvane.Game.Player;

/// <summary>
/// Walks the player's capsule by the joystick: the deflection sets the speed quadratically (scaled by
/// <see cref="inputSensitivity"/>, capped at <see cref="speed"/>), forward is the camera's horizontal facing, and a
/// fixed downward step per frame keeps the body on the floor.
/// </summary>
public sealed class TestPlayerController : Singleton<TestPlayerController>
{
    public const float GRAVITY_STEP = 9.81f;
    public const float DEAD_INPUT = 0.01f;

    public FloatingJoystick? joystick;
    public float speed;
    public float inputSensitivity = 1.5f;

    /// <summary>Metres walked per footstep sound (by distance, so the steps keep pace at any frame rate).</summary>
    public float strideLength = 1.1f;

    private CharacterController? _characterController;
    private float _stride;
    private int _steps;

    public float Speed => speed;

    public void SetSpeed(float value) => speed = value;

    public override void Init() => _characterController = Player.I?.Controller;

    public override void Tick(float deltaTime)
    {
        var player = Player.I;
        if (joystick == null || player == null || player.IsDead)
        {
            return;
        }

        _characterController ??= player.Controller;
        if (!Component.Exists(_characterController))
        {
            return;
        }

        var step = Step(joystick.Direction, CameraRotation(), speed, inputSensitivity, deltaTime, out var moves);
        if (!moves)
        {
            return;
        }

        // Walking by the keys starts the level as a first touch would: else the menu stayed over the play.
        if (joystick.firstTouch)
        {
            joystick.OnFirstTouch();
        }

        _characterController!.Move(step);
        _characterController.Move(new Vector3(0f, -GRAVITY_STEP * deltaTime, 0f));
        _stride += step.Length();
        if (_stride >= strideLength)
        {
            _stride -= strideLength;
            Sounds.At(GameSound.Footstep, player.Transform.Position, (_steps++ & 1) == 0 ? 1f : 0.92f);
        }
    }

    /// <summary>The horizontal displacement for one frame; <paramref name="moves"/> is false inside the dead input.</summary>
    public static Vector3 Step(Vector2 d, Quaternion camera, float speed, float sensitivity, float deltaTime, out bool moves)
    {
        var len = d.Length();
        moves = len > DEAD_INPUT;
        if (!moves)
        {
            return Vector3.Zero;
        }

        var e = MathEx.ToEuler(camera);
        var facing = MathEx.FromEuler(0f, e.Y, e.Z);
        var dir = Vector3.Transform(Vector3.Normalize(new Vector3(d.X, 0f, d.Y)), facing);
        return dir * (MathEx.Clamp(sensitivity * len * len * speed, 0f, speed) * deltaTime);
    }

    private static Quaternion CameraRotation() => PlayerCamera.I is { } cam ? cam.Rotation : Quaternion.Identity;
}
