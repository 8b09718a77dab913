using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Game.Player.Input;
using Xunit;

namespace Kirvane.Game.Tests.Player;

public sealed class ContinuousSwipeTests
{
    private static ContinuousSwipeDetecter Make() => new SceneObject("swipes").AddComponent<ContinuousSwipeDetecter>();

    [Fact]
    public void AFastDragIsReportedAsChainedSegmentsEachForOneLateTick()
    {
        var d = Make();
        d.fingerDown = Vector2.Zero;
        d.isPressed = true;
        d.fingerDownTime = 0f;

        var reports = new List<(Vector3 Start, Vector3 End)>();
        // 20 px per tick at 1/60 s: a segment is reported at 60 px, the next opens one tick later.
        for (var i = 1; i <= 10; i++)
        {
            d.LateTick(new Vector2(20f * i, 0f), i / 60f);
            if (d.IsSwipe(out var s, out var e))
            {
                reports.Add((s, e));
            }
        }

        Assert.Equal(new Vector3(0, 0, 0), reports[0].Start);
        Assert.Equal(new Vector3(60, 0, 0), reports[0].End);
        Assert.Equal(new Vector3(80, 0, 0), reports[1].Start); // opened at the tick after the report
        Assert.Equal(new Vector3(140, 0, 0), reports[1].End);
        Assert.Equal(2, reports.Count);
    }

    // A drag too slow for its segment's time never swipes for the rest of that press, however fast the finger
    // moves later; the next press opens a fresh segment that does.
    [Fact]
    public void ASlowDragNeverSwipesUntilPressedAgain()
    {
        var d = Make();
        d.OnPointerDown(Vector2.Zero);
        d.fingerDownTime = 0f;
        for (var i = 1; i <= 60; i++)
        {
            d.LateTick(new Vector2(i * 1f, 0f), i * 0.01f); // 50 px only after 0.5 s
            Assert.False(d.IsSwipe(out _, out _));
        }

        d.LateTick(new Vector2(400f, 0f), 0.62f); // a fast flick, still in the same press
        Assert.False(d.IsSwipe(out _, out _));

        d.OnPointerUp();
        d.LateTick(new Vector2(400f, 0f), 0.63f);
        Assert.False(d.IsSwipe(out var s, out var e));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (s, e));

        d.OnPointerDown(new Vector2(400f, 0f));
        d.fingerDownTime = 0.7f;
        d.LateTick(new Vector2(430f, 0f), 0.72f);
        Assert.False(d.IsSwipe(out _, out _));
        d.LateTick(new Vector2(470f, 0f), 0.74f);
        Assert.True(d.IsSwipe(out s, out e));
        Assert.Equal((new Vector3(400, 0, 0), new Vector3(470, 0, 0)), (s, e));
    }
}
