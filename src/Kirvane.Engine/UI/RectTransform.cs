using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in reference units (1080×1920 canvas), y up.
/// Anchors are fractions of the parent rectangle; with both anchors equal the element has the size
/// <see cref="SizeDelta"/>, otherwise it stretches and <see cref="SizeDelta"/> is added to the stretched size.
/// <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the anchor reference point. The
/// object's <see cref="Transform"/> adds its local scale (x, y), its rotation about z and its local position
/// (x, y) as an extra offset, so transform tweens move UI too. The layout pass (run by the
/// <see cref="EventSystem"/> before input and before drawing) fills in <see cref="Rect"/> and the screen matrices.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;

    /// <summary>Press feedback scale set by buttons (multiplies the transform's scale).</summary>
    [NotCopied]
    public float FeedbackScale = 1f;

    /// <summary>The element's rectangle relative to its pivot, from the last layout pass.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Where the pivot sits in the parent's local space (last layout pass).</summary>
    public Vector2 PositionInParent { get; private set; }

    /// <summary>Pivot position in the parent for an anchored position of zero (last layout pass).</summary>
    internal Vector2 LayoutReference { get; private set; }

    /// <summary>Local (pivot-relative, reference units) → screen pixels (bottom-left origin).</summary>
    public Matrix3x2 LocalToScreen => _localToScreen;

    public Matrix3x2 ScreenToLocal => _screenToLocal;

    /// <summary>Frame number of the last layout pass that reached this element.</summary>
    public long LayoutFrame { get; internal set; } = -1;

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>The parent element's rect transform, if the parent is a UI element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Creates a UI element object under <paramref name="parent"/> with anchors and pivot centred.</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 size = default)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        if (parent != null)
        {
            o.Transform.SetParent(parent, worldPositionStays: false);
        }

        var rt = o.AddComponent<RectTransform>();
        if (size != default)
        {
            rt.SizeDelta = size;
        }

        return rt;
    }

    /// <summary>Anchors all four corners to the parent's corners (fills it), with an inset.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Sets anchors and pivot to the same point of the parent (e.g. (0.5, 1) for top-centre).</summary>
    public RectTransform Anchor(Vector2 point, Vector2 position, Vector2 size)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent?.Rect.Size ?? Vector2.Zero;
        if (axis == 0)
        {
            SizeDelta.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        }
        else
        {
            SizeDelta.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
        }
    }

    /// <summary>Screen pixel position of a point given in the element's local space.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, _localToScreen);

    /// <summary>Local space (pivot-relative reference units) of a screen point.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen) => Vector2.Transform(screen, _screenToLocal);

    /// <summary>The centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter => LocalToScreenPoint(Rect.Center);

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocalPoint(screen));

    /// <summary>Screen-space bounding box of the (possibly rotated) rectangle.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            var r = Rect;
            var a = LocalToScreenPoint(new Vector2(r.X, r.Y));
            var b = LocalToScreenPoint(new Vector2(r.XMax, r.Y));
            var c = LocalToScreenPoint(new Vector2(r.XMax, r.YMax));
            var d = LocalToScreenPoint(new Vector2(r.X, r.YMax));
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Uniform scale from local units to screen pixels (canvas scale times element scales).</summary>
    public float ScreenScale => new Vector2(_localToScreen.M11, _localToScreen.M12).Length();

    /// <summary>The rectangle's size along each axis given the parent size (the anchors' span plus <see cref="SizeDelta"/>).</summary>
    public Vector2 SizeFor(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>Computes this element's rectangle and matrices inside its parent's rectangle.</summary>
    internal void Compute(UiRect parentRect, in Matrix3x2 parentToScreen, long frame)
    {
        var size = SizeFor(parentRect.Size);
        var anchorLo = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorHi = parentRect.Min + parentRect.Size * AnchorMax;
        var reference = Vector2.Lerp(anchorLo, anchorHi, Pivot);
        var offset = Transform.LocalPosition;
        var pos = reference + AnchoredPosition + new Vector2(offset.X, offset.Y);
        Rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        PositionInParent = pos;
        LayoutReference = pos - AnchoredPosition;

        var s = Transform.LocalScale;
        var q = Transform.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X * FeedbackScale, s.Y * FeedbackScale);
        if (q.Z != 0f || q.X != 0f || q.Y != 0f)
        {
            var axis = Vector3.Transform(Vector3.UnitX, q);
            m *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
        }

        m *= Matrix3x2.CreateTranslation(pos);
        SetMatrix(m * parentToScreen, frame);
    }

    /// <summary>Sets the root rectangle of a canvas directly.</summary>
    internal void SetRoot(UiRect rect, in Matrix3x2 localToScreen, long frame)
    {
        Rect = rect;
        PositionInParent = Vector2.Zero;
        SetMatrix(localToScreen, frame);
    }

    private void SetMatrix(in Matrix3x2 m, long frame)
    {
        _localToScreen = m;
        _screenToLocal = Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;
        LayoutFrame = frame;
    }
}
