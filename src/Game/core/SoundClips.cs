using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The game's sound effects, made by code so no sound file ships: short mono clips at
/// 44100 Hz built from tones and seeded noise (the same samples on every run). Every clip dies
/// away on its own envelope before its end, and all are brought to one loudness
/// (<see cref="TargetLoudnessDb"/>, measured by <see cref="Loudness"/>) with their peaks held
/// under <see cref="PeakCap"/>, so no effect stands out above the others.
/// </summary>
public static class SoundClips
{
    public const int Frequency = 44100;

    /// <summary>The loudness every clip is brought to, in dB of full scale (see <see cref="Loudness"/>).</summary>
    public const float TargetLoudnessDb = -15f;

    /// <summary>No sample of a clip goes beyond this.</summary>
    public const float PeakCap = 0.9f;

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
        Edges(samples);
        Level(samples);
        return new AudioClip(name, samples, Frequency);
    }

    // ------------------------------------------------------------------ the effects

    /// <summary>A soft, short tick.</summary>
    private static float[] Click()
    {
        var s = Buffer(0.07f);
        var noise = new Noise(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = MathF.Sin(MathF.Tau * 1500f * t) * MathF.Exp(-t * 90f) + 0.25f * noise.Next() * MathF.Exp(-t * 400f);
        }
        return s;
    }

    /// <summary>A rising four-note jingle, the last note ringing out.</summary>
    private static float[] Win()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f;
        var s = Buffer(step * 3 + 0.6f);
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            AddTone(s, n * step, last ? 0.6f : step * 1.6f, notes[n], decay: last ? 8f : 14f);
        }
        return s;
    }

    /// <summary>Two notes stepping down, the second sliding lower as it fades: a gentle "oh no".</summary>
    private static float[] Lose()
    {
        var s = Buffer(0.85f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            bool second = t >= 0.22f;
            float local = second ? t - 0.22f : t;
            float f = second ? 311.13f * MathF.Pow(0.5f, local / 1.6f) : 392f;
            phase += f / Frequency;
            float p = (float)(phase % 1.0);
            float tone = MathF.Sin(MathF.Tau * p) + 0.25f * MathF.Sin(2 * MathF.Tau * p) + 0.08f * MathF.Sin(3 * MathF.Tau * p);
            float attack = Math.Min(1f, local / 0.008f);
            float decay = second ? MathF.Exp(-local * 6.5f) : MathF.Exp(-local * 9f) * Math.Min(1f, (0.22f - local) / 0.015f);
            s[i] = tone * attack * decay;
        }
        return s;
    }

    /// <summary>A dull thud: a low thump sliding from 150 Hz to 90 Hz (with its overtones, so small speakers play it) under muffled noise.</summary>
    private static float[] CarHit()
    {
        const float length = 0.3f;
        var s = Buffer(length);
        var noise = new Noise(23);
        float low = 0;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            low += (noise.Next() - low) * 0.08f;   // one-pole low-pass
            // The pitch slides by its own rate; the phase adds it up sample by sample.
            float f = 150f - 60f * t / length;
            phase += f / Frequency;
            float p = (float)(phase % 1.0);
            float thump = MathF.Sin(MathF.Tau * p) + 0.5f * MathF.Sin(2 * MathF.Tau * p) + 0.25f * MathF.Sin(3 * MathF.Tau * p);
            s[i] = thump * MathF.Exp(-t * 18f) + 1.6f * low * MathF.Exp(-t * 45f);
        }
        return s;
    }

    /// <summary>A metallic clang: ringing partials that are not in tune with each other, dying away.</summary>
    private static float[] DropShip()
    {
        var s = Buffer(0.9f);
        (float f, float a, float d)[] partials = { (310f, 1f, 8f), (793f, 0.6f, 10f), (1372f, 0.45f, 13f), (2011f, 0.3f, 17f), (2890f, 0.2f, 22f) };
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
        var s = Buffer(0.22f);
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

    /// <summary>The tap on a car (heard on every tap): a soft, round "bop" rising a little, nearly a pure tone.</summary>
    private static float[] ClickCar()
    {
        var s = Buffer(0.12f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float f = 620f + 260f * MathF.Min(1f, t / 0.03f);
            phase += f / Frequency;
            float p = (float)(phase % 1.0);
            float tone = MathF.Sin(MathF.Tau * p) + 0.12f * MathF.Sin(2 * MathF.Tau * p);
            float attack = Math.Min(1f, t / 0.005f);
            s[i] = tone * attack * MathF.Exp(-t * 45f);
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

    /// <summary>
    /// How loud a clip sounds, in dB of full scale: the loudest 100 ms of the clip (about the time
    /// over which the ear adds up a short sound, so a click shorter than that counts as quieter),
    /// by RMS, after a high-pass at 120 Hz (what small speakers and the ear make of the lows).
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> samples, int frequency = Frequency)
    {
        int window = Math.Max(1, frequency / 10);
        float k = MathF.Exp(-MathF.Tau * 120f / frequency);
        var squares = new double[samples.Length];
        float prevIn = 0, prevOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float y = k * (prevOut + samples[i] - prevIn);   // one-pole high-pass
            prevIn = samples[i];
            prevOut = y;
            squares[i] = (double)y * y;
        }
        double sum = 0, best = 0;
        for (int i = 0; i < squares.Length; i++)
        {
            sum += squares[i];
            if (i >= window) sum -= squares[i - window];
            best = Math.Max(best, sum / window);
        }
        return best <= 0 ? float.NegativeInfinity : (float)(10 * Math.Log10(best));
    }

    /// <summary>Brings the clip to the target loudness; a clip whose peak would pass the cap stops there.</summary>
    private static void Level(float[] s)
    {
        float loudness = Loudness(s);
        if (float.IsNegativeInfinity(loudness)) return;
        float peak = 0;
        foreach (float v in s) peak = Math.Max(peak, MathF.Abs(v));
        float gain = MathF.Min(MathF.Pow(10f, (TargetLoudnessDb - loudness) / 20f), PeakCap / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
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
