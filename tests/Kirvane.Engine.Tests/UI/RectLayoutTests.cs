using System.Numerics;
using Kirvane.Engine.Mathematics;
using Kirvane.Engine.UI;
using Xunit;

namespace Kirvane.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // Window, anchors, pivot, anchored position and size (reference units) → expected screen rectangle in pixels
    // (bottom-left origin). Scale factor is sqrt(w/1080 · h/1920) with the default half-way match.
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // Top-centre bar, half-size window: 0.5 px per unit.
        { 540, 960, [0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -24f, 1030f, 130f], [12.5f, 883f, 515f, 65f] },
        // The same bar on a square window: scale 0.75 and a 1440-unit-wide canvas keep it centred.
        { 1080, 1080, [0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -24f, 1030f, 130f], [153.75f, 964.5f, 772.5f, 97.5f] },
        // Stretched over the parent with a 20-unit inset.
        { 540, 960, [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f], [10f, 10f, 520f, 940f] },
        // Landscape 1920×1080: scale 1, bottom-left anchored.
        { 1920, 1080, [0f, 0f, 0f, 0f, 0f, 0f, 50f, 40f, 560f, 450f], [50f, 40f, 560f, 450f] },
        // Bottom-right anchor and pivot.
        { 540, 960, [1f, 0f, 1f, 0f, 1f, 0f, -50f, 250f, 330f, 240f], [350f, 125f, 165f, 120f] },
        // Pivot at the bottom-left corner of a centred element.
        { 1080, 1920, [0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 100f], [540f, 960f, 100f, 100f] },
        // Horizontal stretch with a fixed height at the bottom.
        { 720, 1280, [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 20f, -40f, 800f], [13.333f, 13.333f, 693.333f, 533.333f] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ElementsLandWhereAnchorsPivotAndCanvasScalingPutThem(int width, int height, float[] rect, float[] expected)
    {
        using var f = new UiFixture(width, height);
        var rt = f.Element("e", null, new Vector2(rect[0], rect[1]), new Vector2(rect[2], rect[3]), new Vector2(rect[4], rect[5]), new Vector2(rect[6], rect[7]), new Vector2(rect[8], rect[9]));
        f.Events.Layout();

        var b = rt.ScreenBounds;
        Near(expected[0], b.X);
        Near(expected[1], b.Y);
        Near(expected[2], b.Width);
        Near(expected[3], b.Height);
    }

    [Fact]
    public void ChildrenFollowTheirParentsScaleRotationAndTransformOffset()
    {
        using var f = new UiFixture();
        var parent = f.Element("p", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        parent.Transform.LocalRotation = MathEx.AngleAxis(90f, MathEx.Forward); // counter-clockwise on screen
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = f.Element("c", parent.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(10, 10));
        f.Events.Layout();

        var c = child.ScreenCenter;
        Near(540f, c.X);
        Near(960f + 200f, c.Y); // +x of the parent now points up, scaled by 2

        // A transform offset moves the element on top of its anchored position (local moves by tweens).
        child.Transform.LocalPosition = new Vector3(0, 50, 0);
        f.Events.Layout();
        Near(540f - 100f, child.ScreenCenter.X);

        // Screen → local and back.
        var local = child.ScreenToLocalPoint(new Vector2(500, 1100));
        var back = child.LocalToScreenPoint(local);
        Near(500f, back.X);
        Near(1100f, back.Y);
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenAndFittersSizeTheContent()
    {
        using var f = new UiFixture();
        var column = f.Element("col", null, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 10));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 20, 30);
        v.Spacing = 5;
        v.ChildForceExpandWidth = true;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            items[i] = f.Element("i" + i, column.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 100));
        }

        items[1].GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        f.Events.Layout();

        Near(20 + 100 + 5 + 60 + 5 + 100 + 30, column.Height); // padding, children, spacing
        var top = column.ScreenBounds.YMax;
        Near(top - 20, items[0].ScreenBounds.YMax);
        Near(top - 20 - 100 - 5, items[1].ScreenBounds.YMax);
        Near(60, items[1].Height);
        Near(380, items[2].Width); // force-expanded across the column, minus padding
        Near(10, items[2].ScreenBounds.X);

        var grid = f.Element("grid", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(330, 400));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = new RectTransform[5];
        for (var i = 0; i < 5; i++)
        {
            cells[i] = f.Element("g" + i, grid.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1, 1));
        }

        f.Events.Layout();
        Assert.Equal(3, g.ColumnsFor(5, 330)); // 3 × 100 + 2 × 10 fits in 330
        var origin = grid.ScreenBounds;
        Near(origin.X + 110, cells[1].ScreenBounds.X);
        Near(origin.YMax - 60, cells[3].ScreenBounds.YMax); // second row
        Near(origin.X, cells[3].ScreenBounds.X);
    }

    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    // One layout a frame, with each object's look-ups cached: a component added to or removed from an object
    // that was laid out before still shows (or goes) in the next frame.
    [Fact]
    public void TheLayoutRunsOnceAFrameAndSeesComponentsAddedAndRemovedSince()
    {
        using var ui = new UiFixture(540, 960);
        var plain = ui.Element("plain", null, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
        ui.Frame(Vector2.Zero, false);
        var passes = ui.Events.LayoutPasses;
        for (var i = 0; i < 10; i++)
        {
            ui.Frame(Vector2.Zero, false);
        }

        Assert.Equal(passes + 10, ui.Events.LayoutPasses);
        Assert.DoesNotContain(ui.Events.DrawList, d => d.Rect == plain);

        var image = plain.GameObject.AddComponent<Image>();
        ui.Frame(Vector2.Zero, false);
        Assert.Contains(ui.Events.DrawList, d => d.Rect == plain && d.Raycastable);

        Kirvane.Engine.Core.SceneObject.DestroyImmediate(image);
        ui.Frame(Vector2.Zero, false);
        Assert.DoesNotContain(ui.Events.DrawList, d => d.Rect == plain);
        Assert.NotSame(plain.GameObject, ui.Events.Raycast(new Vector2(270f, 480f)));
    }
}
