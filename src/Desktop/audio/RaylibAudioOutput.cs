namespace HazardRide.Desktop.Audio;

using Raylib_cs;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;

/// <summary>
/// The mixer's sound through a Raylib audio stream (push style): every frame the stream's free
/// buffers are refilled from <see cref="AudioMixer.Render"/>. Without a sound device nothing is
/// opened, that is logged once, and the game runs silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;
    // About 43 ms per buffer at 48 kHz; Raylib double-buffers, so a frame may take up to ~85 ms without a gap.
    private const int FramesPerBuffer = 2048;

    private readonly AudioStream stream;
    private readonly AudioMixer mixer;
    private readonly float[] buffer = new float[FramesPerBuffer * 2];

    private RaylibAudioOutput(AudioStream stream, AudioMixer mixer) { this.stream = stream; this.mixer = mixer; }

    public int SampleRate => Rate;

    /// <summary>Opens the sound device and attaches it to the engine's mixer; null (logged) when there is no device.</summary>
    public static RaylibAudioOutput? Open(Engine engine)
    {
        if (!SoundSystemPresent())
        {
            engine.Log.Warning("No sound device found: the game runs silent.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No sound device could be opened: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        var stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            engine.Log.Warning("The sound device refused a stereo stream: the game runs silent.");
            return null;
        }
        var output = new RaylibAudioOutput(stream, AudioMixer.Of(engine));
        output.mixer.AttachOutput(output);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    /// <summary>
    /// On Linux, whether any sound system is there to ask: ALSA devices or a PulseAudio/PipeWire
    /// socket. Asking ALSA on a machine without one fills the console with its complaints.
    /// </summary>
    private static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Update(AudioMixer mixer)
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            mixer.Render(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        mixer.AttachOutput(null);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
