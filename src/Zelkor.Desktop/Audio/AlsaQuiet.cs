using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelkor.Desktop.Audio;

/// <summary>
/// ALSA prints a screenful of lines to standard error when it finds no sound card. The host says "no
/// sound device" once itself, so ALSA's own error printer is replaced by one that prints nothing.
/// Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The same library the sound backend opens later: the handler is the library's, not the caller's.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
