using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Input;
using Kirvane.Engine.Rendering;
using Kirvane.Engine.UI;

namespace Kirvane.Engine.Tests.UI;

/// <summary>An engine with one canvas on a display of a given size, and a pointer driven frame by frame.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        InputState.Reset();
        Display.SetSize(width, height);
        Loop = EngineSetup.CreateDefault();
        Events = Loop.GetSystem<EventSystem>()!;
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        Canvas = o.AddComponent<Canvas>();
    }

    public EngineLoop Loop { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public RectTransform Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent ?? Root);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Box(string name, Transform? parent, Vector2 center, Vector2 size)
    {
        var rt = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), center, size);
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>Runs one frame with the pointer at <paramref name="screen"/> (held or not).</summary>
    public void Frame(Vector2 screen, bool held)
    {
        InputState.Feed(new InputFrame { PointerPosition = screen, PointerHeld = held, PointerInside = true });
        Loop.Tick(1f / 60f);
    }

    /// <summary>Presses and releases at one point (two frames).</summary>
    public void Tap(Vector2 screen)
    {
        Frame(screen, true);
        Frame(screen, false);
    }

    public void Dispose()
    {
        Loop.Dispose();
        Display.Reset();
        InputState.Reset();
    }
}
