/*
 * Loads sprite textures on demand and keeps them by path until disposal. TryGet answers from the
 * dictionary and calls Load only for a path it has not seen, so drawing code can ask every frame.
 * Loading and disposal both need raylib's graphics context.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.UI;

/// <summary>Textures of sprites, loaded from assets/ on first draw; paths that leave the assets folder are refused.</summary>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>
    /// A null value records a failed load, so a bad path is logged and tried once rather than on
    /// each draw.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!_textures.TryGetValue(sprite.Path, out var t))
        {
            t = Load(sprite.Path);
            _textures[sprite.Path] = t;
            if (t.HasValue)
            {
                sprite.PixelSize = new System.Numerics.Vector2(t.Value.Width, t.Value.Height);
            }
        }

        texture = t ?? default;
        return t.HasValue;
    }

    private static Texture2D? Load(string relative)
    {
        var root = Path.GetFullPath(DataPaths.Asset(string.Empty));
        // GetFullPath resolves ".." segments first, so the prefix test below sees the real target.
        var full = Path.GetFullPath(Path.Combine(root, relative));
        // Path.Combine discards root when the second part is rooted, so rooted paths are refused
        // outright, even ones pointing into the assets.
        if (Path.IsPathRooted(relative) || !full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error($"sprite '{relative}' is outside the assets folder; drawn as a plain rectangle");
            return null;
        }

        if (!File.Exists(full))
        {
            Log.Error($"sprite '{relative}' was not found in assets; drawn as a plain rectangle");
            return null;
        }

        var tex = RL.LoadTexture(full);
        if (!RL.IsTextureValid(tex))
        {
            Log.Error($"sprite '{relative}' could not be decoded; drawn as a plain rectangle");
            return null;
        }

        // Mipmaps must exist before trilinear filtering is set; ref updates the count in the copy
        // that gets cached.
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.HasValue)
            {
                RL.UnloadTexture(t.Value);
            }
        }

        _textures.Clear();
    }
}
