using System.Runtime.InteropServices;

namespace Kirvane.Engine.Raylib.Rendering;

/// <summary>
/// The two OpenGL calls the drawing library does not expose: finishing the frame's commands (so frame timing
/// measures the frame's own work and not the swap's wait for vsync) and clearing depth alone (overlay cameras).
/// Without an OpenGL library to call into, <see cref="Available"/> is false and both do nothing.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<void> GlFinish;
    private static readonly delegate* unmanaged<uint, void> GlClear;

    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, out var lib)
                && NativeLibrary.TryGetExport(lib, "glFinish", out var finish)
                && NativeLibrary.TryGetExport(lib, "glClear", out var clear))
            {
                GlFinish = (delegate* unmanaged<void>)finish;
                GlClear = (delegate* unmanaged<uint, void>)clear;
                return;
            }
        }
    }

    public static bool Available => GlFinish != null;

    /// <summary>Blocks until the GPU has executed every command issued so far.</summary>
    public static void Finish()
    {
        if (GlFinish != null)
        {
            GlFinish();
        }
    }

    /// <summary>Clears the depth buffer of the current target, keeping its colour.</summary>
    public static void ClearDepth()
    {
        if (GlClear != null)
        {
            GlClear(DepthBufferBit);
        }
    }
}
