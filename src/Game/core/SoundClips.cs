using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The game's sound effects, made by code so no sound file ships: short mono clips at
/// 44100 Hz built from tones and seeded noise (the same samples on every run).
/// </summary>
public static class SoundClips
{
    public const int Frequency = 44100;

    /// <summary>Every clip name <see cref="Create"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "Click", "Win", "Lose", "CarHit", "DropShip", "DropTray", "ClickCar" };

    /// <summary>A new clip of the named sound effect.</summary>
    public static AudioClip Create(string name)
    {
        float[] samples = name switch
        {
            "Click" => Click(),
            "Win" => Win(),
            "Lose" => Lose(),
            "CarHit" => CarHit(),
            "DropShip" => DropShip(),
            "DropTray" => DropTray(),
            "ClickCar" => ClickCar(),
            _ => throw new ArgumentException($"No sound effect named '{name}'. Known: {string.Join(", ", Names)}.", nameof(name)),
        };
        Normalize(samples, 0.8f);
        Edges(samples);
        return new AudioClip(name, samples, Frequency);
    }

    // ------------------------------------------------------------------ the effects

    /// <summary>A soft, short tick.</summary>
    private static float[] Click()
    {
        var s = Buffer(0.06f);
        var noise = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Sin(MathF.Tau * 1500f * t) * MathF.Exp(-t * 90f) + 0.25f * noise.Next() * MathF.Exp(-t * 400f);
        }
        return s;
    }

    /// <summary>A rising four-note jingle, the last note held.</summary>
    private static float[] Win()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f;
        var s = Buffer(step * 3 + 0.45f);
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * step;
            float length = n == notes.Length - 1 ? 0.45f : step * 1.6f;
            AddTone(s, start, length, notes[n], decay: n == notes.Length - 1 ? 5f : 14f);
        }
        return s;
    }

    /// <summary>A tone sliding down an octave, wobbling a little.</summary>
    private static float[] Lose()
    {
        var s = Buffer(0.9f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 440f * MathF.Pow(0.5f, t / 0.9f) * (1f + 0.012f * MathF.Sin(MathF.Tau * 6f * t));
            phase += f / Frequency;
            float p = (float)(phase % 1.0);
            float tone = MathF.Sin(MathF.Tau * p) + 0.3f * MathF.Sin(2 * MathF.Tau * p);
            s[i] = tone * Envelope(t, 0.9f, 0.01f, 0.25f);
        }
        return s;
    }

    /// <summary>A dull thud: a low thump under a burst of muffled noise.</summary>
    private static float[] CarHit()
    {
        var s = Buffer(0.3f);
        var noise = new Noise(23);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            low += (noise.Next() - low) * 0.06f;   // one-pole low-pass
            float thump = MathF.Sin(MathF.Tau * (95f - 40f * t / 0.3f) * t);
            s[i] = (0.9f * thump + 2.2f * low) * MathF.Exp(-t * 16f);
        }
        return s;
    }

    /// <summary>A metallic clang: ringing partials that are not in tune with each other.</summary>
    private static float[] DropShip()
    {
        var s = Buffer(0.7f);
        (float f, float a, float d)[] partials = { (310f, 1f, 5f), (793f, 0.6f, 7f), (1372f, 0.45f, 9f), (2011f, 0.3f, 12f), (2890f, 0.2f, 16f) };
        var noise = new Noise(37);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float v = 0;
            foreach (var (f, a, d) in partials) v += a * MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * d);
            s[i] = v + 0.4f * noise.Next() * MathF.Exp(-t * 120f);
        }
        return s;
    }

    /// <summary>A short wooden knock, twice: a hollow body tone with a dry attack.</summary>
    private static float[] DropTray()
    {
        var s = Buffer(0.2f);
        var noise = new Noise(41);
        float band = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float n = noise.Next();
            band += (n - prev - band) * 0.3f;   // rough band-pass of the noise
            prev = n;
            float knock = Knock(t) + 0.45f * Knock(t - 0.07f);
            s[i] = knock + 0.5f * band * (MathF.Exp(-t * 150f) + 0.45f * Gate(t - 0.07f) * MathF.Exp(-(t - 0.07f) * 150f));
        }
        return s;

        static float Knock(float t) => t < 0 ? 0 : (MathF.Sin(MathF.Tau * 240f * t) + 0.6f * MathF.Sin(MathF.Tau * 610f * t)) * MathF.Exp(-t * 45f);
        static float Gate(float t) => t < 0 ? 0 : 1;
    }

    /// <summary>A quick upward blip.</summary>
    private static float[] ClickCar()
    {
        var s = Buffer(0.08f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 880f + 700f * t / 0.08f;
            phase += f / Frequency;
            float p = (float)(phase % 1.0);
            // A rounded square: bright but not harsh.
            float tone = MathF.Tanh(3f * MathF.Sin(MathF.Tau * p));
            s[i] = tone * Envelope(t, 0.08f, 0.004f, 0.03f);
        }
        return s;
    }

    // ------------------------------------------------------------------ helpers

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Frequency)];

    private static float T(int i) => i / (float)Frequency;

    private static void AddTone(float[] s, float start, float length, float freq, float decay)
    {
        int from = (int)(start * Frequency);
        int to = Math.Min(s.Length, from + (int)(length * Frequency));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Frequency;
            float tone = MathF.Sin(MathF.Tau * freq * t) + 0.35f * MathF.Sin(2 * MathF.Tau * freq * t) + 0.1f * MathF.Sin(3 * MathF.Tau * freq * t);
            float attack = Math.Min(1f, t / 0.006f);
            float release = Math.Min(1f, (length - t) / 0.03f);
            s[i] += tone * attack * release * MathF.Exp(-t * decay);
        }
    }

    /// <summary>Linear attack, flat, linear release.</summary>
    private static float Envelope(float t, float length, float attack, float release) =>
        Math.Clamp(Math.Min(t / attack, (length - t) / release), 0f, 1f);

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = Math.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a pop.</summary>
    private static void Edges(float[] s)
    {
        int n = Math.Min(s.Length / 4, Frequency / 500);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }

    /// <summary>A small seeded noise source (xorshift), the same on every platform and run.</summary>
    private struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed * 2654435761u | 1u;

        /// <summary>The next value, uniform in -1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
