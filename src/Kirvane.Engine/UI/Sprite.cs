using System.Numerics;

namespace Kirvane.Engine.UI;

/// <summary>
/// A picture from the shipped assets folder (PNG), with optional 9-slice borders in pixels (left, bottom,
/// right, top). The backend loads the file once on first draw; a missing file is logged once and drawn as a
/// plain rectangle.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    private Sprite(string path, Vector4 border)
    {
        Path = path;
        Border = border;
    }

    /// <summary>Path relative to assets/ (forward slashes).</summary>
    public string Path { get; }

    /// <summary>9-slice borders in source pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Pixel size once the backend has loaded it (zero before).</summary>
    public Vector2 PixelSize { get; set; }

    /// <summary>Backend-owned texture handle.</summary>
    internal object? NativeHandle { get; set; }

    /// <summary>The shared sprite for a file (one instance per path and border).</summary>
    public static Sprite FromAsset(string path, Vector4 border = default)
    {
        var key = path + "|" + border;
        if (!Cache.TryGetValue(key, out var s))
        {
            s = new Sprite(path.Replace('\\', '/'), border);
            Cache[key] = s;
        }

        return s;
    }

    public override string ToString() => Path;
}
