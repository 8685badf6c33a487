using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Plays sources through Raylib's sound device: our own <see cref="VoiceMixer"/> fills one
/// stereo stream, so each source keeps its own volume and pitch, and a restarted or stopped
/// effect fades out in a few milliseconds instead of breaking off with a click. Without a sound
/// device (a server, a virtual display) it runs silent after one warning.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames the device asks for at a time, about 12 ms: short enough that a tap is heard at once.</summary>
    private const int BufferFrames = 512;

    // Raylib's stream callback carries no pointer of our own, so the one open device's mixer is
    // found here. There is at most one sound device per process.
    private static VoiceMixer? _deviceMixer;

    private readonly VoiceMixer _mixer = new();
    private readonly bool _ready;
    private readonly AudioStream _stream;
    private readonly Func<object, bool> _gone = static key => key is AudioSource s && (!s.IsAlive() || !s.isActiveAndEnabled);
    private bool _disposed;

    public RaylibAudioBackend()
    {
        if (SoundDeviceProbe.Present() && _deviceMixer is null)
        {
            // Raylib reports a missing device itself at warning level; one line of our own is enough.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (RL.IsAudioDeviceReady())
            {
                RL.SetAudioStreamBufferSizeDefault(BufferFrames);
                _stream = RL.LoadAudioStream(VoiceMixer.OutputRate, 32, 2);
                _ready = RL.IsAudioStreamValid(_stream);
                if (_ready)
                {
                    _deviceMixer = _mixer;
                    RL.SetAudioStreamCallback(_stream, &FillFromMixer);
                    RL.PlayAudioStream(_stream);
                }
                else RL.CloseAudioDevice();
            }
        }
        if (!_ready) Debug.LogWarning("No sound device: running without sound.");
    }

    public bool IsDeviceReady => _ready;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillFromMixer(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        if (_deviceMixer is { } mixer) mixer.Mix(out_);
        else out_.Clear();
    }

    public void Play(AudioSource source)
    {
        if (!_ready || _disposed || source.clip is null || source.clip.samples == 0) return;
        var clip = source.clip;
        _mixer.Start(source, clip.Samples, clip.channels, clip.frequency, Gain(source), Pitch(source), source.loop);
    }

    public void Stop(AudioSource source) => _mixer.Stop(source);

    public void Refresh(AudioSource source) => _mixer.Set(source, Gain(source), Pitch(source), source.loop);

    public bool IsPlaying(AudioSource source) => _mixer.IsPlaying(source);

    /// <summary>Once a frame: looping sources that went away or were switched off fall silent.</summary>
    public void Update()
    {
        if (_ready) _mixer.StopLooping(_gone);
    }

    private static float Gain(AudioSource s) => s.mute ? 0f : s.volume;

    private static float Pitch(AudioSource s) => s.pitch <= 0 ? 0.01f : s.pitch;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) return;
        RL.StopAudioStream(_stream);
        _deviceMixer = null;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}

/// <summary>
/// Whether a sound device may exist. On Linux with neither a sound card (/dev/snd/pcm*) nor a
/// sound server socket, opening the device only fills the console with the sound library's
/// complaints, so the backend does not try.
/// </summary>
public static class SoundDeviceProbe
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string[] cards = Directory.Exists("/dev/snd") ? Directory.GetFiles("/dev/snd") : Array.Empty<string>();
        return Present(cards, Environment.GetEnvironmentVariable("PULSE_SERVER"), runtime, File.Exists);
    }

    public static bool Present(IEnumerable<string> soundDeviceFiles, string? pulseServer, string? runtimeDir, Func<string, bool> exists)
    {
        if (soundDeviceFiles.Any(static f => Path.GetFileName(f).StartsWith("pcm", StringComparison.Ordinal))) return true;
        if (!string.IsNullOrEmpty(pulseServer)) return true;
        if (string.IsNullOrEmpty(runtimeDir)) return false;
        return exists(Path.Combine(runtimeDir, "pulse", "native")) || exists(Path.Combine(runtimeDir, "pipewire-0"));
    }
}
