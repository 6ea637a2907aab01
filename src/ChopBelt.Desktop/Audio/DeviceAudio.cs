using System.Runtime.InteropServices;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Audio;

/// <summary>A sound output on a real device, which the window host keeps tidy and closes.</summary>
internal interface IDeviceAudioOutput : IAudioOutput, IDisposable
{
    bool IsReady { get; }

    /// <summary>Frees what destroyed sources held; the host calls it now and then.</summary>
    void ReleaseDeadSources();
}

/// <summary>
/// Picks the sound output: our own ALSA mixer on Linux, which costs nothing while idle even on a device that
/// never blocks; raylib's audio wherever ALSA's library is not there (Windows, macOS, a Linux without it).
/// </summary>
internal static class DeviceAudio
{
    public const string AlsaLibrary = "libasound.so.2";

    public static IDeviceAudioOutput Open(Log log, bool verbose = false) =>
        UsesAlsa(OperatingSystem.IsLinux(), HasLibrary(AlsaLibrary))
            ? AlsaAudioOutput.Open(log, verbose)
            : RaylibAudioOutput.Open(log, verbose);

    internal static bool UsesAlsa(bool linux, bool alsaPresent) => linux && alsaPresent;

    private static bool HasLibrary(string name)
    {
        if (!NativeLibrary.TryLoad(name, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }
}
