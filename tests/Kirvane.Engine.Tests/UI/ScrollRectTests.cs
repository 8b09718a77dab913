/*
 * Checks how a ScrollRect moves its content under dragging, at its limits and after release, and
 * that a mask hides content from raycasts. Build makes the viewport and content, and Drag plays a
 * gesture as a run of frames. At scale 1, a pixel of pointer travel equals one unit. The tests
 * read the content's AnchoredPosition.Y, which runs from 0 at the top to 600 at the end, that is
 * 1000 of content less 400 of viewport.
 */
using System.Numerics;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    // A 400-unit-high viewport at the screen centre with 1000 units of content anchored to its top.
    private static (UiFixture F, ScrollRect Scroll, RectTransform Content) Build(ScrollMovementType type)
    {
        var f = new UiFixture();
        var view = f.Box("view", null, Vector2.Zero, new Vector2(300, 400));
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.MovementType = type;
        var content = f.Element("content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        content.GameObject.AddComponent<Image>();
        scroll.Content = content;
        f.Frame(new Vector2(540, 960), false);
        return (f, scroll, content);
    }

    /// <summary>
    /// Takes steps + 2 frames: a press, the moves in equal parts, then a release at the last point.
    /// At a fixed 1/60 s per frame, fewer steps for the same distance mean a faster flick.
    /// </summary>
    private static void Drag(UiFixture f, Vector2 from, Vector2 by, int steps)
    {
        f.Frame(from, true);
        for (var i = 1; i <= steps; i++)
        {
            f.Frame(from + by * (i / (float)steps), true);
        }

        f.Frame(from + by, false);
    }

    [Theory]
    [InlineData(-300f)] // pulling the top down past its start
    [InlineData(2000f)] // pushing far past the end
    public void ClampedContentNeverLeavesItsBounds(float dragY)
    {
        var (f, scroll, content) = Build(ScrollMovementType.Clamped);
        using (f)
        {
            Drag(f, new Vector2(540, 960), new Vector2(0, dragY), 6);
            // The position is checked over 30 frames after release, so leftover inertia must not
            // carry the content past a limit either.
            for (var i = 0; i < 30; i++)
            {
                f.Frame(new Vector2(540, 960), false);
                Assert.InRange(content.AnchoredPosition.Y, -0.01f, 600.01f);
            }

            Assert.InRange(scroll.VerticalNormalizedPosition, -0.001f, 1.001f);
        }
    }

    [Fact]
    public void ElasticContentStretchesWithResistanceAndSpringsBack()
    {
        var (f, scroll, content) = Build(ScrollMovementType.Elastic);
        using (f)
        {
            f.Frame(new Vector2(540, 960), true);
            f.Frame(new Vector2(540, 720), true); // 240 px past the top
            f.Frame(new Vector2(540, 700), true);
            var stretched = content.AnchoredPosition.Y;
            // The finger has moved 260 px in total, so content that followed without resistance
            // would sit at -260 and fail the range.
            Assert.InRange(stretched, -259f, -1f); // follows, but less than the finger moved
            f.Frame(new Vector2(540, 700), false);
            // 90 frames are 1.5 s, the time allowed for the content to return and for the velocity
            // to become exactly zero.
            for (var i = 0; i < 90; i++)
            {
                f.Frame(new Vector2(540, 960), false);
            }

            Assert.InRange(content.AnchoredPosition.Y, -0.5f, 0.5f);
            Assert.Equal(Vector2.Zero, scroll.Velocity);
        }
    }

    [Fact]
    public void AFlickKeepsMovingWithInertiaThenStops()
    {
        var (f, scroll, content) = Build(ScrollMovementType.Elastic);
        using (f)
        {
            // 120 px in three frames is 40 px a frame, or 2400 units a second, towards the end of
            // the content.
            Drag(f, new Vector2(540, 900), new Vector2(0, 120), 3);
            var atRelease = content.AnchoredPosition.Y;
            f.Frame(new Vector2(540, 960), false);
            Assert.True(content.AnchoredPosition.Y > atRelease, "inertia carries the content on after release");
            // Ten seconds of frames let the inertia run out before the velocity is compared with
            // exact zero.
            for (var i = 0; i < 600; i++)
            {
                f.Frame(new Vector2(540, 960), false);
            }

            Assert.Equal(Vector2.Zero, scroll.Velocity);
            Assert.InRange(content.AnchoredPosition.Y, 0f, 600.5f);
        }
    }

    [Fact]
    public void MaskedContentOutsideTheViewportIsNotHit()
    {
        var (f, _, content) = Build(ScrollMovementType.Clamped);
        using (f)
        {
            var below = f.Box("below-item", content.Transform, Vector2.Zero, new Vector2(100, 100));
            // The content's centre is at y 660, so the item lands at 260. That is below the
            // viewport's edge at 760 but still inside the window, so the mask is what must exclude
            // it.
            below.RectTransform.AnchoredPosition = new Vector2(0, -400); // under the viewport's bottom edge
            f.Frame(new Vector2(540, 960), false);
            var p = below.RectTransform.ScreenCenter;
            Assert.NotEqual(below.GameObject, f.Events.Raycast(p));
        }
    }
}
