using System.Numerics;
using Kirvane.Content.Katanas;
using Kirvane.Content.Levels;
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

public sealed class FirstPersonKatanaTests
{
    // Screen position in the tall game window as fractions of the half-extents: x right, y up, both in −1..1.
    private static Vector2 OnScreen(Vector3 p, float aspect)
    {
        var halfY = MathF.Tan(FirstPersonKatana.FieldOfView * 0.5f * MathEx.Deg2Rad);
        return new Vector2(p.X / p.Z / (halfY * aspect), p.Y / p.Z / halfY);
    }

    [Theory]
    [InlineData(9f / 16f)]
    [InlineData(3f / 4f)]
    public void Resting_katana_shows_guard_low_right_and_blade_pointing_up_left(float aspect)
    {
        var rest = FirstPersonKatana.RestRotation();
        var scale = KatanaViews.ViewScale;
        // The view's blade runs along the holder's −z.
        var blade = Vector3.Transform(-Vector3.UnitZ, rest);
        var guard = FirstPersonKatana.RestGrip;
        var tip = guard + blade * (KatanaBuilder.BladeStart + KatanaBuilder.BladeLength) * scale;

        var g = OnScreen(guard, aspect);
        var t = OnScreen(tip, aspect);
        Assert.InRange(g.X, 0.2f, 0.95f);
        Assert.InRange(g.Y, -0.95f, -0.3f);
        Assert.InRange(t.X, -0.95f, 0.95f);
        Assert.InRange(t.Y, -0.95f, 0.95f);
        Assert.True(t.X < g.X && t.Y - g.Y > 0.4f, $"blade from {g} to {t} should lean up-left");
        Assert.True(guard.Z > FirstPersonKatana.NearClip * 4f, "the guard sits well beyond the near plane");

        // The flat, not the edge, faces the eye: an edge-on blade is a hairline.
        var flat = Vector3.Transform(Vector3.UnitX, rest);
        var toEye = Vector3.Normalize(-(guard + tip) * 0.5f);
        Assert.True(MathF.Abs(Vector3.Dot(flat, toEye)) > 0.35f, "the flat is turned toward the eye");
    }
}
