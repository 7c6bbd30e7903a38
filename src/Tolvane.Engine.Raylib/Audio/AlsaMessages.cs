using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the console: on a machine without a sound card it prints a
/// screenful while the device is probed, and the audio manager already says it in one line.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: the device probe will not use it either.
        }
    }

    // ALSA's handler also takes C varargs after these; a handler that ignores them may leave them out.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
