using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Propwash.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing off stderr. On a machine without a sound card, opening the audio device
/// makes libasound print some thirty "ALSA lib ..." lines while it walks its configuration; the game says the
/// one thing that matters (it runs silent) in its log instead. Installed once, before the audio device opens;
/// the handler counts what ALSA reports for the log line. Elsewhere than Linux, or without libasound, nothing
/// is installed.
/// </summary>
internal static unsafe class AlsaErrors
{
    // ALSA's handler takes no user data, so what it reports can only land in a static; it is only counted.
    private static int _count;
    private static bool _installed;

    /// <summary>Installs the handler; true when ALSA's printing is now off.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return false;
        // The C type is variadic (file, line, function, err, fmt, ...); a handler that reads none of the
        // variable arguments can be called as if it took only the fixed ones on the ABIs Linux uses.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        _installed = set(&Count) == 0;
        return _installed;
    }

    /// <summary>How many errors ALSA reported since the handler went in.</summary>
    public static int Reported => Volatile.Read(ref _count);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Count(byte* file, int line, byte* function, int error, byte* format) => Interlocked.Increment(ref _count);
}
