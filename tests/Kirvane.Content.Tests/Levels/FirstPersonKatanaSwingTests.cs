/*
 * Builds the first-person katana holder under a camera and plays a swing-up and strike for eight
 * swipe directions, stepping at 120 frames a second. After each frame the holder's position is
 * projected onto a 9:16 window and must stay inside it and clear of the near plane. One animator
 * serves all the swipes, so each swing has to bring the holder back to its rest grip before the
 * next begins.
 */
using System.Numerics;
using Kirvane.Content.Levels;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Mathematics;
using Xunit;

namespace Kirvane.Content.Tests.Levels;

/// <summary>Drives the tuned animator through whole swings and watches where the guard goes in the tall window.</summary>
public sealed class FirstPersonKatanaSwingTests : IDisposable
{
    private readonly EngineLoop _loop = EngineSetup.CreateDefault();
    private readonly HeadlessHost _host;

    public FirstPersonKatanaSwingTests() => _host = new HeadlessHost(_loop, 1f / 120f);

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void The_guard_stays_in_view_and_in_front_of_the_near_plane_through_every_swing_and_returns_to_rest()
    {
        var camera = new SceneObject("Camera");
        var weapon = camera.CreateChild("MainWeapon");
        var slicePoint = camera.CreateChild("SlicePoint", new Vector3(0f, -0.3f, 0.6f));
        var animator = FirstPersonKatana.BuildHolder(weapon, slicePoint.Transform.LocalPosition);
        var holder = animator.Transform;
        // Half the view's height at depth 1; the half-width follows from the 9:16 shape.
        var halfY = MathF.Tan(FirstPersonKatana.FieldOfView * 0.5f * MathEx.Deg2Rad);
        var halfX = halfY * 9f / 16f;

        foreach (var swipe in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
        {
            var offset = animator.GetPointTypeOffset(slicePoint.Transform.Position);
            animator.TryAnimateSwingUp(90f - swipe, offset, 1f);
            animator.TryAnimateSwordStrike(90f - swipe, offset, 1f);
            float minX = float.MaxValue, maxX = float.MinValue;
            // The first frame runs whatever the animator reports, and 120 frames give a swing one
            // second to finish before the check after the loop fails it.
            for (var frame = 0; frame < 120 && (frame == 0 || animator.IsAnimatingNow); frame++)
            {
                _host.Run(1);
                var p = holder.LocalPosition;
                Assert.True(p.Z > FirstPersonKatana.NearClip * 5f, $"swipe {swipe}: guard at {p} crowds the near plane");
                // Dividing by depth projects the point, and dividing by the half-extent puts the
                // window's edges at -1 and 1.
                var sx = p.X / p.Z / halfX;
                var sy = p.Y / p.Z / halfY;
                Assert.True(MathF.Abs(sx) < 1f && MathF.Abs(sy) < 1f, $"swipe {swipe}: guard left the view at ({sx:F2}, {sy:F2})");
                minX = MathF.Min(minX, sx);
                maxX = MathF.Max(maxX, sx);
            }

            Assert.False(animator.IsAnimatingNow, $"swipe {swipe}: the swing never finished");
            Assert.True(Vector3.Distance(holder.LocalPosition, FirstPersonKatana.RestGrip) < 1e-3f, $"swipe {swipe}: not back at rest");
            if (swipe is 0f or 180f)
            {
                // A level cut crosses the view rather than twitching at its edge.
                Assert.True(maxX - minX > 0.8f, $"swipe {swipe}: the guard only moved across {maxX - minX:F2} of the view");
            }
        }
    }
}
