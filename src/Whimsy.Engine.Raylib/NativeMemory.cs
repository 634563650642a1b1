using System.Runtime.InteropServices;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The C heap under the window: textures and rasterised pictures freed by the driver and the
/// rasteriser stay in the process until the heap is told to hand free pages back.
/// </summary>
internal static partial class NativeMemory
{
    /// <summary>Hands the C heap's free pages back to the system where the C library can (glibc); elsewhere does nothing.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to hand back this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
