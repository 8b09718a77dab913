using System.Runtime.InteropServices;

namespace Kirvane.Engine.Raylib.Hosting;

/// <summary>
/// Waits until the GPU (or the software rasterizer) has finished the frame's commands, so frame timing measures
/// the frame's own work and not the wait for vsync in the buffer swap. Without an OpenGL library to call into,
/// <see cref="Available"/> is false and timing includes the swap.
/// </summary>
internal static unsafe class GpuFence
{
    private static readonly delegate* unmanaged<void> GlFinish = Load();

    public static bool Available => GlFinish != null;

    public static void Finish()
    {
        if (GlFinish != null)
        {
            GlFinish();
        }
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
            {
                return (delegate* unmanaged<void>)f;
            }
        }

        return null;
    }
}
