using System.Numerics;
using Kirvane.Engine.Core;
using Kirvane.Engine.Rendering;

namespace Kirvane.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. The canvas is laid out for <see cref="ReferenceResolution"/>
/// and scaled to the window: the scale factor blends the width and height ratios logarithmically by
/// <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height), so a 540×960 window shows the
/// 1080×1920 layout at half size and other aspect ratios get a proportionally wider or taller canvas.
/// Canvases draw in ascending <see cref="SortOrder"/>; the object needs a <see cref="RectTransform"/>
/// (added when missing).
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> ActiveList = new();

    public Vector2 ReferenceResolution = new(1080f, 1920f);
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    /// <summary>Reference units → pixels, from the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public static IReadOnlyList<Canvas> AllCanvases => ActiveList;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor has a canvas (nested canvases draw as part of their root).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The scale factor for a surface of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(int width, int height)
    {
        var rx = ReferenceResolution.X > 0f ? width / ReferenceResolution.X : 1f;
        var ry = ReferenceResolution.Y > 0f ? height / ReferenceResolution.Y : 1f;
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var log = MathF.Log2(MathF.Max(rx, 1e-6f)) * (1f - m) + MathF.Log2(MathF.Max(ry, 1e-6f)) * m;
        return MathF.Pow(2f, log);
    }

    /// <summary>Lays out the root rectangle for the current display.</summary>
    internal void LayoutRoot(long frame)
    {
        var w = Display.Width;
        var h = Display.Height;
        ScaleFactor = ComputeScaleFactor(w, h);
        var size = new Vector2(w, h) / ScaleFactor;
        var rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        var m = Matrix3x2.CreateScale(ScaleFactor) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.SetRoot(rect, m, frame);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The engine that was running when this canvas was switched on.</summary>
    internal EngineLoop? Owner { get; private set; }

    protected internal override void OnEnable()
    {
        Owner = EngineLoop.Current;
        ActiveList.Add(this);
    }

    protected internal override void OnDisable() => ActiveList.Remove(this);
}
