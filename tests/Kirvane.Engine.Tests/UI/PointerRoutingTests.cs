/*
 * Checks which object receives a press when buttons, overlays and canvas groups overlap, and which
 * gestures count as a click. MakeButton wires buttons to a log of names, and the tests tap or drag
 * through UiFixture frames and compare that log. Sharing one log between buttons shows both who
 * clicked and in what order. The default 1080×1920 window has scale 1, so sizes in units are also
 * pixels.
 */
using System.Numerics;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Pass the same log to several buttons to record their clicks in one sequence; without one, a
    /// new list is created and returned.
    /// </summary>
    private static (Button Button, List<string> Log) MakeButton(UiFixture f, string name, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        var img = f.Box(name, null, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        log ??= new List<string>();
        var l = log;
        b.OnClick += () => l.Add(name);
        return (b, log);
    }

    [Fact]
    public void ACanvasLeftOnByAnEarlierEngineNeitherDrawsNorCatchesThePointer()
    {
        var stale = new UiFixture();
        var staleLog = new List<string>();
        var staleButton = MakeButton(stale, "stale", Vector2.Zero, new Vector2(400, 400), staleLog);
        stale.Canvas.SortOrder = 1000;
        stale.Frame(Centre, false);
        // Just the loop is disposed, not the fixture, so the canvas and its button stay active.
        // With sort order 1000 and a larger button, they would take the tap if the new engine
        // still considered them.
        stale.Loop.Dispose();

        using var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f, "live", Vector2.Zero, new Vector2(300, 300), log);
        f.Tap(Centre);

        Assert.Equal(new[] { "live" }, log);
        Assert.Empty(staleLog);
        Assert.True(staleButton.Button.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheTopmostTargetWinsAndOnlyItClicks()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f, "below", Vector2.Zero, new Vector2(300, 300), log);
        MakeButton(f, "above", Vector2.Zero, new Vector2(200, 200), log); // drawn later, on top
        f.Tap(Centre);
        // The upper button reaches 100 px from the centre and the lower one 150 px, so an offset
        // of 125 hits the lower one alone.
        f.Tap(Centre + new Vector2(125, 0)); // only the lower one is under this point
        Assert.Equal(new[] { "above", "below" }, log);
    }

    [Theory]
    [InlineData(false, true, "below")] // a group that does not block raycasts lets the press through
    [InlineData(true, true, "")] // a blocking overlay swallows it
    [InlineData(true, false, "")] // a non-interactable group still blocks, it just does not react
    public void CanvasGroupsGateThePointer(bool blocks, bool interactable, string expected)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f, "below", Vector2.Zero, new Vector2(300, 300), log);
        var overlay = f.Box("overlay", null, Vector2.Zero, new Vector2(600, 600));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var inner = MakeButton(f, "inner", Vector2.Zero, new Vector2(50, 50), log);
        inner.Button.Transform.SetParent(overlay.Transform, worldPositionStays: false);
        // 100 px right of the centre is inside "below" (150) and the overlay (300) but outside
        // "inner" (25), so the overlay's group alone decides the result.
        f.Tap(Centre + new Vector2(100, 0)); // over "below", beside "inner"
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void DisabledButtonsIgnorePressesAndKeepThemFromWhatLiesBelow()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        MakeButton(f, "below", Vector2.Zero, new Vector2(300, 300), log);
        var top = MakeButton(f, "top", Vector2.Zero, new Vector2(200, 200), log);
        top.Button.Interactable = false;
        f.Tap(Centre);
        Assert.Empty(log);
        // Click from code is refused as well; the final log holding a single "top" shows that this
        // call raised nothing.
        Assert.False(top.Button.Click());

        top.Button.Interactable = true;
        f.Tap(Centre);
        Assert.Equal(new[] { "top" }, log);
    }

    [Fact]
    public void ReleasingOutsideOrDraggingAwayCancelsTheClick()
    {
        using var f = new UiFixture();
        var (button, log) = MakeButton(f, "b", Vector2.Zero, new Vector2(200, 200));
        f.Frame(Centre, true);
        Assert.True(button.IsPressed);
        // 400 px is well outside the button's 100 px half width, so the release on the next frame
        // must not click.
        f.Frame(Centre + new Vector2(400, 0), true);
        f.Frame(Centre + new Vector2(400, 0), false);
        Assert.Empty(log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void EnterExitDownUpAndDragsReachTheNearestHandler()
    {
        using var f = new UiFixture();
        var parent = f.Box("parent", null, Vector2.Zero, new Vector2(400, 400));
        var rec = parent.GameObject.AddComponent<PointerRecorder>();
        var child = f.Box("child", parent.Transform, Vector2.Zero, new Vector2(100, 100)); // no handler of its own
        Assert.NotNull(child);

        f.Frame(Centre, false); // hover
        f.Frame(Centre, true);
        f.Frame(Centre + new Vector2(30, 0), true);
        // 60 px is past the child's 50 px edge but still over the parent, so the drag stays with
        // the recorder and the release still counts as its click.
        f.Frame(Centre + new Vector2(60, 0), true);
        f.Frame(Centre + new Vector2(60, 0), false);
        f.Frame(new Vector2(10, 10), false); // leave

        // The release frame yields up, click and end in that order, so a drag that ends over its
        // own handler still clicks.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end", "exit" }, rec.Events);
    }
}
