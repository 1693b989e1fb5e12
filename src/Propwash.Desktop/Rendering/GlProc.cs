using System.Runtime.InteropServices;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>OpenGL entry points that raylib's own API does not reach.</summary>
internal static unsafe class GlProc
{
    /// <summary>
    /// The entry point <paramref name="name"/> (e.g. "glGetString") from raylib's own GL loader, else from the
    /// system's GL library; null when neither has it.
    /// </summary>
    public static void* Find(string name)
    {
        try
        {
            void* function = FromRaylib(name);
            return function is not null ? function : FromSystemGl(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // Raylib's GL loader keeps each entry point in an exported variable.
    private static void* FromRaylib(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) || slot == 0) return null;
        return *(void**)slot;
    }

    private static void* FromSystemGl(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return null;
        return NativeLibrary.TryGetExport(gl, name, out var function) ? (void*)function : null;
    }
}
