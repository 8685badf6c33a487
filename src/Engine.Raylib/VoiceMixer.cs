namespace Dockside.Engine.Raylib;

/// <summary>
/// Mixes the playing clips into one stereo stream of float samples, the sound device's feed.
///
/// Each voice belongs to a key (the audio source that started it). Starting a key that is still
/// playing, or stopping it, does not cut its voice, which would click: the old voice fades out
/// over <see cref="FadeSeconds"/> while the new one starts. Volume and mute changes glide over
/// <see cref="GlideSeconds"/> for the same reason. Pitch plays the clip faster or slower (linear
/// interpolation between its samples); a clip at another sample rate is converted the same way.
///
/// The game's thread calls <see cref="Start"/>, <see cref="Stop"/>, <see cref="Set"/> and
/// <see cref="IsPlaying"/>; the sound device's thread calls <see cref="Mix"/>. One lock keeps
/// them apart, held only for a list edit or one block of mixing.
/// </summary>
internal sealed class VoiceMixer
{
    public const int OutputRate = 44100;

    /// <summary>How long a restarted or stopped voice takes to fade out.</summary>
    public const float FadeSeconds = 0.005f;

    /// <summary>How long a volume change takes to arrive.</summary>
    public const float GlideSeconds = 0.002f;

    private sealed class Voice
    {
        public object key = null!;
        public float[] samples = null!;
        public int channels;
        public int frames;
        public double step;       // clip frames per output frame at pitch 1
        public double position;
        public float pitch;
        public float gain;        // now
        public float target;      // where gain glides to
        public bool loop;
        public float fade = 1f;   // 1 while playing, falling to 0 once let go
        public bool letGo;
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly float _fadeStep = 1f / (FadeSeconds * OutputRate);
    private readonly float _glideStep = 1f / (GlideSeconds * OutputRate);

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _voices.Count; }
    }

    /// <summary>Plays a clip from its start for <paramref name="key"/>; a voice the key still has fades out.</summary>
    public void Start(object key, float[] samples, int channels, int frequency, float gain, float pitch, bool loop)
    {
        if (channels < 1 || samples.Length < channels) return;
        var voice = new Voice
        {
            key = key,
            samples = samples,
            channels = channels,
            frames = samples.Length / channels,
            step = frequency / (double)OutputRate,
            pitch = pitch,
            gain = gain,
            target = gain,
            loop = loop,
        };
        lock (_gate)
        {
            LetGo(key);
            _voices.Add(voice);
        }
    }

    /// <summary>Fades out what <paramref name="key"/> plays.</summary>
    public void Stop(object key)
    {
        lock (_gate) LetGo(key);
    }

    /// <summary>New volume, pitch and loop flag for the voice <paramref name="key"/> plays (if any).</summary>
    public void Set(object key, float gain, float pitch, bool loop)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                if (v.letGo || !ReferenceEquals(v.key, key)) continue;
                v.target = gain;
                v.pitch = pitch;
                v.loop = loop;
            }
        }
    }

    /// <summary>True while <paramref name="key"/> has a voice that is not fading out.</summary>
    public bool IsPlaying(object key)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (!v.letGo && ReferenceEquals(v.key, key)) return true;
            return false;
        }
    }

    /// <summary>Fades out every looping voice whose key the test picks (sources that went away).</summary>
    public void StopLooping(Func<object, bool> gone)
    {
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.loop && !v.letGo && gone(v.key)) v.letGo = true;
        }
    }

    private void LetGo(object key)
    {
        foreach (var v in _voices)
            if (ReferenceEquals(v.key, key)) v.letGo = true;
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the mix of every voice, held to -1 ... 1.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        lock (_gate)
        {
            for (int n = _voices.Count - 1; n >= 0; n--)
            {
                var v = _voices[n];
                if (MixVoice(v, stereo, frames)) continue;
                _voices.RemoveAt(n);
            }
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>Adds one voice into the block; false once it has ended.</summary>
    private bool MixVoice(Voice v, Span<float> stereo, int frames)
    {
        var s = v.samples;
        int ch = v.channels;
        for (int f = 0; f < frames; f++)
        {
            if (v.position >= v.frames)
            {
                if (!v.loop) return false;
                v.position -= v.frames;
            }
            if (v.letGo)
            {
                v.fade -= _fadeStep;
                if (v.fade <= 0f) return false;
            }
            if (v.gain != v.target)
                v.gain = v.gain < v.target ? MathF.Min(v.target, v.gain + _glideStep) : MathF.Max(v.target, v.gain - _glideStep);

            int i0 = (int)v.position;
            float t = (float)(v.position - i0);
            int i1 = i0 + 1 < v.frames ? i0 + 1 : (v.loop ? 0 : i0);
            float k = v.gain * v.fade;
            float left = Lerp(s[i0 * ch], s[i1 * ch], t);
            float right = ch > 1 ? Lerp(s[i0 * ch + 1], s[i1 * ch + 1], t) : left;
            stereo[2 * f] += left * k;
            stereo[2 * f + 1] += right * k;
            v.position += v.step * v.pitch;
        }
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
