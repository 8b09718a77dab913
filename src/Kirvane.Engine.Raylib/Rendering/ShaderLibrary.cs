/*
 * Reads GLSL sources from the assets, compiles four programs that share one vertex shader, and
 * maps each ShaderKind to one of them. The constructor does the loading, passing each fragment
 * file through Read and Load, so it needs a live raylib graphics context. Get then serves lookups
 * during drawing, and Dispose frees the programs while that context still exists.
 */
using Kirvane.Engine.Diagnostics;
using Kirvane.Engine.Hosting;
using Kirvane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>Loads the fixed mesh shader set from assets/shaders (resolving #include lines) once per window.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly MeshShader[] _byKind = new MeshShader[6];
    private readonly List<Shader> _loaded = new();
    /// <summary>
    /// The unlit program fills three slots of _byKind, so walking that array would visit it three
    /// times; this list holds it once.
    /// </summary>
    private readonly List<MeshShader> _distinct = new();

    public ShaderLibrary()
    {
        var vs = Read("mesh.vs");
        var lit = Load(vs, "lit.fs");
        var transparent = Load(vs, "transparent.fs");
        var unlit = Load(vs, "unlit.fs");
        var cut = Load(vs, "cutface.fs");
        _byKind[(int)ShaderKind.Lit] = lit;
        _byKind[(int)ShaderKind.Transparent] = transparent;
        _byKind[(int)ShaderKind.Unlit] = unlit;
        _byKind[(int)ShaderKind.CutFace] = cut;
        _distinct.AddRange([lit, transparent, unlit, cut]);
        // Particle materials on meshes draw like unlit ones (particles themselves use the sprite path).
        _byKind[(int)ShaderKind.ParticleAdditive] = unlit;
        _byKind[(int)ShaderKind.ParticleAlpha] = unlit;
    }

    /// <summary>
    /// The uint cast turns a negative kind into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range. Rejected kinds get slot 0.
    /// </summary>
    public MeshShader Get(ShaderKind kind) => (uint)kind < (uint)_byKind.Length ? _byKind[(int)kind] : _byKind[0];

    /// <summary>Each compiled shader once (for per-frame uniforms).</summary>
    public IReadOnlyList<MeshShader> Distinct => _distinct;

    private MeshShader Load(string vs, string fsName)
    {
        var fs = Read(fsName);
        var shader = RL.LoadShaderFromMemory(vs, fs);
        // raylib hands back its default shader when compilation fails, so a matching id counts as
        // failure too.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{fsName}' did not compile; meshes with it draw with the default shader");
        }

        _loaded.Add(shader);
        return new MeshShader(shader);
    }

    private static string Read(string name)
    {
        var path = DataPaths.Asset(Path.Combine("shaders", name));
        try
        {
            var text = File.ReadAllText(path);
            var inc = "#include \"common.glsl\"";
            if (text.Contains(inc, StringComparison.Ordinal))
            {
                text = text.Replace(inc, File.ReadAllText(DataPaths.Asset(Path.Combine("shaders", "common.glsl"))), StringComparison.Ordinal);
            }

            return text;
        }
        catch (Exception e)
        {
            Log.Error($"shader file '{path}' could not be read: {e.Message}");
            return string.Empty;
        }
    }

    public void Dispose()
    {
        foreach (var s in _loaded)
        {
            // The default shader belongs to raylib and may sit in the list after a failed compile,
            // so it is skipped.
            if (s.Id != Rlgl.GetShaderIdDefault())
            {
                RL.UnloadShader(s);
            }
        }

        _loaded.Clear();
    }
}
