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

    [Fact]
    public void ASlowDragNeverSwipesUntilPressedAgain()
    {
        var d = Make();
        d.isPressed = true;
        d.fingerDownTime = 0f;
        for (var i = 1; i <= 60; i++)
        {
            d.LateTick(new Vector2(i * 1f, 0f), i * 0.01f); // 50 px only after 0.5 s
            Assert.False(d.IsSwipe(out _, out _));
        }

        d.OnPointerUp();
        d.LateTick(new Vector2(60, 0), 0.61f);
        Assert.False(d.isSwipe);
        Assert.False(d.IsSwipe(out var s, out var e));
        Assert.Equal(Vector3.Zero, s);
        Assert.Equal(Vector3.Zero, e);
    }
}
