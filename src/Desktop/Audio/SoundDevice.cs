using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Opens the sound device when there is one; otherwise the game stays silent and says so once.</summary>
public static class SoundDevice
{
    /// <summary>A backend for the machine: Raylib's when a device opened, the silent one otherwise.</summary>
    public static IAudioBackend Open()
    {
        if (!LikelyPresent())
        {
            Engine.Debug.Log("No sound device: the game runs silent.");
            return new SilentAudioBackend();
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Engine.Debug.Log("The sound device could not be opened: the game runs silent.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    public static void Close(IAudioBackend backend)
    {
        if (backend is RaylibAudioBackend raylib)
        {
            raylib.Dispose();
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>
    /// On Linux, probing a machine without sound cards makes the sound library print pages of errors, so
    /// look first: a sound server's socket or a playback device.
    /// </summary>
    private static bool LikelyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
