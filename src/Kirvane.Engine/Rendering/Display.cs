namespace Kirvane.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels (the window's client area; 540×960 in headless runs). The window
/// backend updates it every frame before the engine ticks.
/// </summary>
public static class Display
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>True when a real window draws the frames (false in headless runs and tests).</summary>
    public static bool HasWindow { get; set; }

    /// <summary>Sets the surface size; sizes below one pixel are raised to one.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Back to the default size (tests).</summary>
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        HasWindow = false;
    }
}
