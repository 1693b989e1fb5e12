using System.Runtime.InteropServices;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>The name of the OpenGL renderer behind the window (GL_RENDERER), for choosing a default quality.</summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>Asks the current GL context; null when it cannot be asked (then nothing is known about the renderer).</summary>
    public static string? Name()
    {
        void* getString = GlProc.Find("glGetString");
        if (getString is null) return null;
        byte* text = ((delegate* unmanaged<uint, byte*>)getString)(GlRendererName);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
