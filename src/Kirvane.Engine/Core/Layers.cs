namespace Kirvane.Engine.Core;

/// <summary>
/// The 32 named layers and the layer collision matrix that filters physics contacts, triggers and queries.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = new string[32];
    private static readonly uint[] Matrix = new uint[32];

    static Layers() => Reset();

    /// <summary>Restores the built-in names and a matrix where every layer meets every other.</summary>
    public static void Reset()
    {
        Array.Fill(Names, string.Empty);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Array.Fill(Matrix, uint.MaxValue);
    }

    /// <summary>Names a layer (index 0–31).</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            Diagnostics.Log.Warning($"Layers.SetName: layer {layer} is out of range 0..31");
            return;
        }

        Names[layer] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (Names[i] == name && name.Length > 0)
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : string.Empty;

    /// <summary>A mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l < 0)
            {
                Diagnostics.Log.Warning($"Layers.GetMask: no layer is named '{n}'");
                continue;
            }

            mask |= 1 << l;
        }

        return mask;
    }

    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            return;
        }

        if (ignore)
        {
            Matrix[a] &= ~(1u << b);
            Matrix[b] &= ~(1u << a);
        }
        else
        {
            Matrix[a] |= 1u << b;
            Matrix[b] |= 1u << a;
        }
    }

    public static bool Collide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (Matrix[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that meet <paramref name="layer"/>.</summary>
    public static int CollisionMask(int layer) => (uint)layer < 32 ? (int)Matrix[layer] : 0;

    public static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
