using System.Runtime.InteropServices;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>The name of the OpenGL renderer behind the window (GL_RENDERER), for choosing a default quality.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>
    /// Asks the current GL context through raylib's own loaded entry point, else through the system's GL library;
    /// null when neither answers (then nothing is known about the renderer).
    /// </summary>
    public static string? Name()
    {
        try
        {
            void* getString = FromRaylib();
            if (getString is null) getString = FromSystemGl();
            if (getString is null) return null;
            byte* text = ((delegate* unmanaged<uint, byte*>)getString)(GlRendererName);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    // Raylib's GL loader keeps each entry point in an exported variable.
    private static void* FromRaylib()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot) || slot == 0) return null;
        return *(void**)slot;
    }

    private static void* FromSystemGl()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return null;
        return NativeLibrary.TryGetExport(gl, "glGetString", out var function) ? (void*)function : null;
    }
}
