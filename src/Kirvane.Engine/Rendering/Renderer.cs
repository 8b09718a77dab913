using Kirvane.Engine.Core;
using Kirvane.Engine.Mathematics;

namespace Kirvane.Engine.Rendering;

/// <summary>
/// Base of everything that draws a mesh. Enabled renderers on active objects are listed in <see cref="Active"/>
/// (main thread) for the drawing backend. Material i draws sub-mesh i; <see cref="Materials"/> are shared by
/// reference; <see cref="InstanceMaterials"/> gives this renderer its own copies.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> ActiveList = new();

    public Material[] Materials = [];
    public bool CastShadows = true;

    /// <summary>Draws a soft round shadow on the floor under this renderer instead of a cast shadow.</summary>
    public bool BlobShadow;

    /// <summary>When false the renderer is skipped without disabling it.</summary>
    [NotCopied]
    public bool Visible = true;

    private bool _instanced;

    public static IReadOnlyList<Renderer> Active => ActiveList;

    public Material? SharedMaterial
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null)
            {
                Materials = [];
            }
            else if (Materials.Length == 0)
            {
                Materials = [value];
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    /// <summary>Replaces the shared materials by copies owned by this renderer (once) and returns them.</summary>
    public Material[] InstanceMaterials()
    {
        if (!_instanced)
        {
            var copies = new Material[Materials.Length];
            for (var i = 0; i < copies.Length; i++)
            {
                copies[i] = Materials[i].Copy(Materials[i].Name + " (instance)");
            }

            Materials = copies;
            _instanced = true;
        }

        return Materials;
    }

    /// <summary>The mesh drawn this frame (for skinned renderers: the skinned pose).</summary>
    public abstract Mesh? CurrentMesh { get; }

    /// <summary>World-space bounds of what is drawn.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = CurrentMesh;
            return m == null ? new Bounds(Transform.Position, default) : m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>World-space bounds where it is drawn this frame (see <see cref="Transform.DrawMatrix"/>).</summary>
    public Bounds DrawBounds
    {
        get
        {
            var m = CurrentMesh;
            var world = Transform.DrawMatrix;
            return m == null ? new Bounds(world.Translation, default) : m.Bounds.Transformed(world);
        }
    }

    protected internal override void OnEnable() => ActiveList.Add(this);

    protected internal override void OnDisable() => ActiveList.Remove(this);
}
