using System.Numerics;
using Kirvane.Engine.Core;

namespace Kirvane.Engine.Diagnostics;

/// <summary>
/// A fingerprint of the simulation: every object of the persistent and the active scene, parents before
/// children, by name, activation, local pose, and the components' enabled flags. Two runs with the same fixed
/// delta and seed give the same value every frame; where they part, the first differing frame shows the cause.
/// Debugging aid: it walks the whole tree, so it is not for per-frame use in ordinary runs.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint of both scenes of <paramref name="loop"/>; <paramref name="objects"/> is how many objects it covered.</summary>
    public static ulong Of(EngineLoop loop, out int objects)
    {
        var h = Offset;
        objects = 0;
        h = OfScene(loop.Scenes.Persistent, h, ref objects, null);
        h = OfScene(loop.Scenes.Active, h, ref objects, null);
        return h;
    }

    /// <summary>Writes one line per object (path, activation, pose) to <paramref name="output"/> in the order the hash covers them.</summary>
    public static void Dump(EngineLoop loop, TextWriter output)
    {
        var n = 0;
        OfScene(loop.Scenes.Persistent, Offset, ref n, output);
        OfScene(loop.Scenes.Active, Offset, ref n, output);
    }

    private static ulong OfScene(Scene scene, ulong h, ref int objects, TextWriter? output)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            h = OfObject(roots[i], h, ref objects, output, scene.Name);
        }

        return h;
    }

    private static ulong OfObject(SceneObject o, ulong h, ref int objects, TextWriter? output, string parentPath)
    {
        if (o.IsDestroyed)
        {
            return h;
        }

        objects++;
        var t = o.Transform;
        h = Mix(h, o.Name);
        h = Mix(h, o.ActiveSelf ? 1u : 0u);
        h = Mix(h, t.LocalPosition);
        var r = t.LocalRotation;
        h = Mix(h, new Vector3(r.X, r.Y, r.Z));
        h = Mix(h, BitConverter.SingleToUInt32Bits(r.W));
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            h = Mix(h, components[i] is Behaviour { Enabled: false } ? 2u : 3u);
        }

        string? path = null;
        if (output != null)
        {
            path = parentPath + "/" + o.Name;
            output.Write(path);
            output.Write(o.ActiveSelf ? " on " : " off ");
            output.Write(Format(t.LocalPosition));
            output.Write(' ');
            output.Write(Format(new Vector3(r.X, r.Y, r.Z)));
            output.Write(' ');
            output.WriteLine(r.W.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            h = OfObject(children[i].GameObject, h, ref objects, output, path ?? parentPath);
        }

        return h;
    }

    private static string Format(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");

    private static ulong Mix(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * Prime;
            v >>= 8;
        }

        return h;
    }

    private static ulong Mix(ulong h, Vector3 v) =>
        Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong h, string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            h = (h ^ s[i]) * Prime;
        }

        return h;
    }
}
