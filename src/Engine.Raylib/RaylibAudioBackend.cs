using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dockside.Engine.Raylib;

/// <summary>
/// Plays sources through Raylib's sound device. Each clip is loaded once; each source plays
/// through its own alias of the clip, so sources keep their own volume and pitch. Without a
/// sound device (a server, a virtual display) it runs silent after one warning.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class LoadedClip { public RaylibAudioBackend owner = null!; public Sound sound; }
    private sealed class Voice { public AudioClip clip = null!; public Sound alias; }

    private readonly bool _ready;
    private readonly List<LoadedClip> _loaded = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly HashSet<AudioSource> _looping = new();
    private bool _disposed;

    public RaylibAudioBackend()
    {
        if (SoundDeviceProbe.Present())
        {
            // Raylib reports a missing device itself at warning level; one line of our own is enough.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            _ready = RL.IsAudioDeviceReady();
        }
        if (!_ready) Debug.LogWarning("No sound device: running without sound.");
    }

    public bool IsDeviceReady => _ready;

    public void Play(AudioSource source)
    {
        if (!_ready || _disposed || source.clip is null || source.clip.samples == 0) return;
        var voice = VoiceFor(source, source.clip);
        Apply(source, voice);
        RL.PlaySound(voice.alias);
        if (source.loop) _looping.Add(source); else _looping.Remove(source);
    }

    public void Stop(AudioSource source)
    {
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var v)) RL.StopSound(v.alias);
    }

    public void Refresh(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v)) Apply(source, v);
    }

    public bool IsPlaying(AudioSource source) =>
        _looping.Contains(source) || (_voices.TryGetValue(source, out var v) && RL.IsSoundPlaying(v.alias));

    /// <summary>Once a frame: restarts looping sources that came to their end, drops gone ones.</summary>
    public void Update()
    {
        if (_looping.Count == 0) return;
        foreach (var s in _looping.ToArray())
        {
            if (!s.IsAlive() || !s.isActiveAndEnabled || !s.loop) { Stop(s); continue; }
            if (_voices.TryGetValue(s, out var v) && !RL.IsSoundPlaying(v.alias)) RL.PlaySound(v.alias);
        }
        foreach (var s in _voices.Keys.Where(static s => s.IsDestroyed).ToArray()) DropVoice(s);
    }

    private static void Apply(AudioSource s, Voice v)
    {
        RL.SetSoundVolume(v.alias, s.mute ? 0f : s.volume);
        RL.SetSoundPitch(v.alias, s.pitch <= 0 ? 0.01f : s.pitch);
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.clip == clip) return v;
            DropVoice(source);
        }
        v = new Voice { clip = clip, alias = RL.LoadSoundAlias(Load(clip)) };
        _voices[source] = v;
        return v;
    }

    private void DropVoice(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    private unsafe Sound Load(AudioClip clip)
    {
        if (clip.BackendHandle is LoadedClip known && known.owner == this) return known.sound;
        short[] pcm = RaylibConvert.ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                // Raylib counts frames here (one sample per channel).
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave); // copies the samples
        }
        var loaded = new LoadedClip { owner = this, sound = sound };
        _loaded.Add(loaded);
        clip.BackendHandle = loaded;
        return sound;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _voices.Keys.ToArray()) DropVoice(s);
        foreach (var l in _loaded) RL.UnloadSound(l.sound);
        _loaded.Clear();
        _looping.Clear();
        if (_ready) RL.CloseAudioDevice();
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
