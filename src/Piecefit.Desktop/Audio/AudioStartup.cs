using Engine;
using Raylib_cs;

namespace Piecefit.Desktop.Audio;

/// <summary>Opens the audio device, or falls back to silent audio (one log line) where there is none.</summary>
internal static class AudioStartup
{
    /// <summary>The backend to use, and whether the device was opened (and must be closed at the end).</summary>
    public static (IAudioBackend Backend, bool DeviceOpened) Open(ResourceStore resources, bool allowDevice)
    {
        if (allowDevice)
        {
            AlsaErrorSilencer.Install();
            // Raylib warns on its own when the device fails; the line below says it once, in our words.
            // Muted for this thread only: the window may be opening on another one meanwhile.
            using (RaylibLog.MuteWarningsOnThisThread()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return (new RaylibAudioBackend(resources.PathOf), true);
            Log.Info("[Audio] no audio device could be opened; sound is silent");
        }
        else
        {
            Log.Info("[Audio] sound is off; sound is silent");
        }
        return (new SilentAudioBackend(resources.PathOf), false);
    }
}
