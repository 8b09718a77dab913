using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Input;
using Kirvane.Engine.Timing;

namespace Kirvane.Engine.UI;

/// <summary>
/// Lays out every canvas and routes the pointer to UI elements. In the input phase it finds the
/// topmost raycast target under the pointer (later-drawn wins; masks clip; a canvas group that does not block
/// raycasts lets the pointer through) and sends pointer enter/exit, down, up, click, begin-drag, drag, end-drag
/// and scroll to the nearest object (the hit or an ancestor) with a matching handler. A drag that starts on
/// another object than the press cancels the click. After late update it moves scroll views and button
/// feedback. The layout runs once a frame, at the start of drawing (so the frame's tweens are drawn), with each
/// object's component look-ups cached until its components change; the next frame's pointer meets that layout.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly List<UiDrawItem> _items = new(256);
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private readonly List<ScrollRect> _scrolls = new();
    private readonly PointerEventData _pointer = new();
    private readonly Dictionary<SceneObject, UiNode> _nodes = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _gone = new();
    private long _layoutFrame;
    private long _laidOutAtFrame = -1;
    private int _visited;

    public EventSystem() => Current = this;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels the pointer must travel before a drag begins (when the press and drag targets differ).</summary>
    public float DragThreshold = 8f;

    /// <summary>The graphics of the last layout pass in drawing order.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _items;

    /// <summary>Layout passes run so far (one a frame).</summary>
    public long LayoutPasses => _layoutFrame;

    /// <summary>The pointer state of the last frame.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The pointer is over a UI raycast target.</summary>
    public bool IsPointerOverUI => _pointer.PointerCurrentRaycast != null;

    public void OnPhase(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.Input:
                // The pointer meets what the last frame drew: its draw-time layout stands unless no frame was
                // drawn just before (the first frame, or UI built outside the loop).
                if (_laidOutAtFrame != Time.FrameCount - 1)
                {
                    Layout();
                }

                ProcessPointer();
                break;
            case FramePhase.LateUpdate:
                Animate(Time.UnscaledDeltaTime);
                break;
            case FramePhase.Draw:
                Layout();
                _laidOutAtFrame = Time.FrameCount;
                break;
        }
    }

    public void OnSceneUnloading(Scene scene)
    {
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pointer.PointerEnter = null;
        _pointer.PointerCurrentRaycast = null;
        _pointer.Dragging = false;
        _nodes.Clear();
    }

    /// <summary>Computes every canvas's rectangles and the draw list.</summary>
    public void Layout()
    {
        _items.Clear();
        _buttons.Clear();
        _scrolls.Clear();
        _canvases.Clear();
        var frame = ++_layoutFrame;
        var all = Canvas.AllCanvases;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];

            // A canvas left switched on by an engine that has since been replaced (tests run engines one after
            // another in one process) is no part of this one: it must neither draw nor catch the pointer.
            if (!c.IsRoot || (c.Owner != null && !ReferenceEquals(c.Owner, EngineLoop.Current)))
            {
                continue;
            }

            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            _canvases.Insert(at, c);
        }

        _visited = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c.LayoutRoot(frame);
            Visit(c.RectTransform, Node(c.GameObject), 1f, true, false, default, frame);
        }

        // Objects destroyed since leave their entries behind; sweep them when they outnumber the live ones.
        if (_nodes.Count > 2 * _visited + 64)
        {
            SweepNodes();
        }
    }

    private UiNode Node(SceneObject o)
    {
        if (!_nodes.TryGetValue(o, out var node))
        {
            node = new UiNode();
            _nodes.Add(o, node);
        }

        node.Refresh(o);
        return node;
    }

    private void SweepNodes()
    {
        _gone.Clear();
        foreach (var o in _nodes.Keys)
        {
            if (o.IsDestroyed)
            {
                _gone.Add(o);
            }
        }

        for (var i = 0; i < _gone.Count; i++)
        {
            _nodes.Remove(_gone[i]);
        }

        _gone.Clear();
    }

    private void Visit(RectTransform rt, UiNode node, float alpha, bool blocks, bool clipped, UiRect clip, long frame)
    {
        _visited++;
        var group = node.Group;
        if (group != null && group.Enabled)
        {
            alpha = (group.IgnoreParentGroups ? 1f : alpha) * Math.Clamp(group.Alpha, 0f, 1f);
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }

        var mask = node.Mask;
        var isMask = mask != null && mask.Enabled;
        var graphic = node.Graphic;
        if (graphic != null && graphic.Enabled)
        {
            _items.Add(new UiDrawItem(rt, graphic, alpha, blocks, clipped, clip, !isMask || mask!.ShowMaskGraphic));
        }

        if (isMask)
        {
            var b = rt.ScreenBounds;
            clip = clipped ? clip.Intersect(b) : b;
            clipped = true;
        }

        var button = node.Button;
        if (button != null && button.Enabled)
        {
            _buttons.Add(button);
        }

        var scroll = node.Scroll;
        if (scroll != null && scroll.Enabled)
        {
            _scrolls.Add(scroll);
        }

        var layout = node.Layout;
        if (layout != null && layout.Enabled)
        {
            layout.Arrange(rt.Rect);
        }

        var kids = rt.Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var co = kids[i].GameObject;
            if (!co.ActiveSelf || co.IsDestroyed)
            {
                continue;
            }

            var child = Node(co);
            var crt = child.Rect;
            if (crt == null)
            {
                continue;
            }

            UiLayout.ApplyFitter(crt, rt.Rect.Size, child.Fitter);
            crt.Compute(rt.Rect, rt.LocalToScreen, frame);
            Visit(crt, child, alpha, blocks, clipped, clip, frame);
        }
    }

    /// <summary>The topmost raycast target's object under a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            var g = it.Graphic;
            if (!it.Raycastable || !g.RaycastTarget || g.IsDestroyed)
            {
                continue;
            }

            if (it.Clipped && !it.Clip.Contains(screen))
            {
                continue;
            }

            if (it.Rect.ContainsScreenPoint(screen))
            {
                return g.GameObject;
            }
        }

        return null;
    }

    private void ProcessPointer()
    {
        var p = InputState.PointerPosition;
        var e = _pointer;
        e.Position = p;
        e.Delta = InputState.PointerDelta;
        e.ScrollDelta = InputState.ScrollDelta;
        var tracking = InputState.Current.PointerInside || InputState.PointerHeld || InputState.PointerReleasedThisFrame;
        var hit = tracking ? Raycast(p) : null;
        e.PointerCurrentRaycast = hit;
        UpdateHover(hit);

        if (InputState.PointerPressedThisFrame)
        {
            e.PressPosition = p;
            e.PressTime = Time.UnscaledTime;
            e.EligibleForClick = true;
            e.Dragging = false;
            e.Delta = Vector2.Zero;
            e.PointerPress = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d)) ?? FindHandler<IPointerClickHandler>(hit);
            e.PointerDrag = FindHandler<IDragHandler>(hit);
        }
        else if (InputState.PointerHeld && e.PointerDrag != null)
        {
            if (!e.Dragging)
            {
                var sameTarget = e.PointerDrag == e.PointerPress;
                if (sameTarget || Vector2.Distance(p, e.PressPosition) >= DragThreshold)
                {
                    e.Dragging = true;
                    Execute<IBeginDragHandler>(e.PointerDrag, static (h, d) => h.OnBeginDrag(d));
                    if (!sameTarget && e.PointerPress != null)
                    {
                        Execute<IPointerUpHandler>(e.PointerPress, static (h, d) => h.OnPointerUp(d));
                        e.EligibleForClick = false;
                        e.PointerPress = null;
                    }
                }
            }

            if (e.Dragging && e.PointerDrag != null && e.Delta != Vector2.Zero)
            {
                Execute<IDragHandler>(e.PointerDrag, static (h, d) => h.OnDrag(d));
            }
        }

        if (InputState.PointerReleasedThisFrame)
        {
            if (e.PointerPress != null)
            {
                Execute<IPointerUpHandler>(e.PointerPress, static (h, d) => h.OnPointerUp(d));
                if (e.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == e.PointerPress)
                {
                    Execute<IPointerClickHandler>(e.PointerPress, static (h, d) => h.OnPointerClick(d));
                }
            }

            if (e.Dragging && e.PointerDrag != null)
            {
                Execute<IEndDragHandler>(e.PointerDrag, static (h, d) => h.OnEndDrag(d));
            }

            e.PointerPress = null;
            e.PointerDrag = null;
            e.Dragging = false;
            e.EligibleForClick = false;
        }

        if (e.ScrollDelta != 0f && hit != null)
        {
            ExecuteHierarchy<IScrollHandler>(hit, static (h, d) => h.OnScroll(d));
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        var old = _pointer.PointerEnter;
        if (old == hit)
        {
            return;
        }

        var common = CommonAncestor(old, hit);
        for (var t = old?.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            Execute<IPointerExitHandler>(t.GameObject, static (h, d) => h.OnPointerExit(d));
        }

        _pointer.PointerEnter = hit;
        for (var t = hit?.Transform; t != null && t.GameObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.GameObject, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null || a.IsDestroyed || b.IsDestroyed)
        {
            return null;
        }

        for (var x = a.Transform; x != null; x = x.Parent)
        {
            for (var y = b.Transform; y != null; y = y.Parent)
            {
                if (x == y)
                {
                    return x.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>The hit object or its nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && IsLive(comps[i]))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null)
        {
            Execute(target, call);
        }

        return target;
    }

    private void Execute<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && IsLive(comps[i]))
            {
                try
                {
                    call(h, _pointer);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}'");
                }
            }
        }
    }

    private static bool IsLive(Component c) => c.IsActiveAndEnabled;

    private void Animate(float dt)
    {
        for (var i = 0; i < _scrolls.Count; i++)
        {
            var s = _scrolls[i];
            if (s.IsActiveAndEnabled)
            {
                try
                {
                    s.Tick(dt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"ScrollRect on '{s.Name}'");
                }
            }
        }

        for (var i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].IsActiveAndEnabled)
            {
                _buttons[i].UpdateFeedback(dt);
            }
        }
    }
}
