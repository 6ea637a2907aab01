using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Audio;

/// <summary>The few calls of ALSA's PCM interface the sound output needs (libasound.so.2).</summary>
internal static unsafe partial class Alsa
{
    private const string Lib = "libasound.so.2";

    public const int StreamPlayback = 0;
    public const int FormatFloatLe = 14;
    public const int AccessRwInterleaved = 3;

    [LibraryImport(Lib, EntryPoint = "snd_pcm_open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(out IntPtr pcm, string name, int stream, int mode);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_set_params")]
    public static partial int SetParams(IntPtr pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyUs);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_writei")]
    public static partial nint WriteInterleaved(IntPtr pcm, float* buffer, nuint frames);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_recover")]
    public static partial int Recover(IntPtr pcm, int error, int silent);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_prepare")]
    public static partial int Prepare(IntPtr pcm);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_drain")]
    public static partial int Drain(IntPtr pcm);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_drop")]
    public static partial int Drop(IntPtr pcm);

    [LibraryImport(Lib, EntryPoint = "snd_pcm_close")]
    public static partial int Close(IntPtr pcm);

    [LibraryImport(Lib, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    /// <summary>Stops ALSA printing its own lines (some forty when there is no sound card).</summary>
    /// <remarks>Should it fail, ALSA only stays as talkative as it was.</remarks>
    public static void Quiet() => _ = SetErrorHandler(&Ignore);

    // ALSA calls this with a printf format and its arguments; the fixed ones are all a quiet handler needs.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
