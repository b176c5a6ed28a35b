using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Caprivolt.Engine.RaylibBackend.Audio;

/// <summary>
/// Stops the ALSA library printing its configuration complaints to stderr on machines without a
/// sound card; the backend logs one clear line of its own instead.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // ALSA's handler is variadic; the extra arguments are the caller's to clean up, so a fixed
    // signature that ignores them is safe on the platforms we run on.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only quiets ALSA's messages: a refusal changes nothing the game relies on.
        try { _ = snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
