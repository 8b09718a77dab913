using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Game.Frame.Utils;

/// <summary>Stateless geometry and scene-object helpers.</summary>
public static class GeometryExtensions
{
    /// <summary>Turns the object's forward toward <paramref name="target"/> by at most <paramref name="angularDeltaSpeed"/> radians.</summary>
    public static void RotateToTarget(this SceneObject obj, Vector3 target, float angularDeltaSpeed) =>
        obj.RotateToTargetDirection(target - obj.Transform.Position, angularDeltaSpeed);

    public static void RotateToTargetDirection(this SceneObject obj, Vector3 targetDirection, float angularDeltaSpeed)
    {
        if (targetDirection.LengthSquared() < 1e-12f)
        {
            return;
        }

        var t = obj.Transform;
        var position = t.Position;
        var forward = RotateTowards(t.Forward, Vector3.Normalize(targetDirection), angularDeltaSpeed);
        t.Rotation = MathEx.LookRotation(forward, MathEx.Up);
        t.Position = position;
    }

    public static void SetDefaultInLocal(this SceneObject obj)
    {
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    public static Vector3 CutOffX(this Vector3 v) => new(0f, v.Y, v.Z);

    public static Vector3 CutOffY(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where <paramref name="value"/> lies along the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float InverseLerp(this Vector3 value, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var d = Vector3.Dot(ab, ab);
        return d > 0f ? Vector3.Dot(value - a, ab) / d : 0f;
    }

    public static float GetRandomInRange(this Vector2 range) => Rng.Range(range.X, range.Y);

    public static void SetLayer(this Component component, int layer) => component.GameObject.Layer = layer;

    public static void DisableActive(this Component component) => component.GameObject.SetActive(false);

    public static void EnableActive(this Component component) => component.GameObject.SetActive(true);

    /// <summary>Whether <paramref name="layer"/>'s bit is set in the layer set <paramref name="mask"/>.</summary>
    public static bool Contains(this int mask, int layer) => Layers.InMask(layer, mask);

    /// <summary>Rotates direction <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return b;
        }

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: turn about up (or right when looking straight up or down).
            axis = MathF.Abs(a.Y) < 0.99f ? MathEx.Up : Vector3.UnitX;
        }

        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
    }
}
