using System.Numerics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// A shader of the fixed set with named properties. Well-known names: "_Color" (main colour), "_EmissionColor",
/// "_Alpha" (0–1 opacity multiplier), "_Fade" (0–1 dissolve/fade amount), "_RimColor", "_RimPower".
/// Materials are shared by reference; <see cref="Copy"/> makes an instance to change one renderer alone.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string AlphaProperty = "_Alpha";
    public const string FadeProperty = "_Fade";
    public const string RimColorProperty = "_RimColor";
    public const string RimPowerProperty = "_RimPower";

    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);

    public Material(ShaderKind shader, string name = "Material")
    {
        Shader = shader;
        Name = name;
        SetColor(ColorProperty, Color.White);
        SetFloat(AlphaProperty, 1f);
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Bumped on every property change (lets the renderer skip uniform uploads).</summary>
    public int Version { get; private set; }

    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.ParticleAdditive or ShaderKind.ParticleAlpha
        || GetFloat(AlphaProperty) < 0.999f || GetColor(ColorProperty).A < 0.999f;

    /// <summary>Draw order inside its pass; higher draws later.</summary>
    public int RenderQueue { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color c)
    {
        _vectors[name] = c.ToVector4();
        Version++;
    }

    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : Color.Black;

    public void SetVector(string name, Vector4 v)
    {
        _vectors[name] = v;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetFloat(string name, float f)
    {
        _floats[name] = f;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, object texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public object? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public Material Copy(string? name = null)
    {
        var m = new Material(Shader, name ?? Name) { RenderQueue = RenderQueue };
        foreach (var (k, v) in _vectors)
        {
            m._vectors[k] = v;
        }

        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            m._textures[k] = v;
        }

        return m;
    }

    /// <summary>
    /// Takes on <paramref name="source"/>'s shader, draw order and properties, dropping any it does not have (the
    /// name stays): a pooled copy made to look like a fresh <see cref="Copy"/> without allocating one.
    /// </summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        _vectors.Clear();
        _floats.Clear();
        _textures.Clear();
        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._textures)
        {
            _textures[k] = v;
        }

        Version++;
    }

    public override string ToString() => $"{Name} ({Shader})";
}
