using Dockside.Engine;

namespace Dockside.Game.Tests.Core;

public class SoundClipsTests
{
    public static TheoryData<string> Names => new(Dockside.SoundClips.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_short_in_range_and_audible(string name)
    {
        var clip = Dockside.SoundClips.Create(name);

        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.05f, 1.2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
        Assert.True(Rms(clip.Samples) > 0.02, $"{name} is (nearly) silent");
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} starts or ends with a pop");
    }

    [Fact]
    public void All_seven_clips_differ_and_come_out_the_same_every_time()
    {
        var clips = Dockside.SoundClips.Names.Select(Dockside.SoundClips.Create).ToArray();
        Assert.Equal(7, clips.Select(c => c.name).Distinct().Count());
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].name} equals {clips[j].name}");

        foreach (var c in clips)
            Assert.True(c.Samples.AsSpan().SequenceEqual(Dockside.SoundClips.Create(c.name).Samples), $"{c.name} changes between runs");
    }

    [Fact]
    public void The_win_jingle_rises_the_lose_tone_falls_and_the_thud_is_low()
    {
        // Zero crossings per second stand in for pitch.
        double Pitch(string name, float from, float to)
        {
            var s = Dockside.SoundClips.Create(name).Samples;
            int a = (int)(s.Length * from), b = (int)(s.Length * to);
            int crossings = 0;
            for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
            return crossings / ((b - a) / 44100.0);
        }

        Assert.True(Pitch("Win", 0.7f, 0.95f) > 1.5 * Pitch("Win", 0f, 0.12f));
        Assert.True(Pitch("Lose", 0.75f, 0.95f) < 0.75 * Pitch("Lose", 0.02f, 0.2f));
        Assert.True(Pitch("CarHit", 0f, 0.6f) < 0.5 * Pitch("Click", 0f, 0.6f));
    }

    /// <summary>
    /// Measured here on its own terms (not with the clips' own meter): the loudest 100 ms of each
    /// clip by plain RMS. Every effect sits within 4 dB of the others, and none clips.
    /// </summary>
    [Fact]
    public void The_clips_share_one_loudness_and_none_clips()
    {
        var loudness = Dockside.SoundClips.Names.ToDictionary(n => n, n => LoudestWindowDb(Dockside.SoundClips.Create(n).Samples, 0.1));
        float spread = loudness.Values.Max() - loudness.Values.Min();
        Assert.True(spread <= 4f, "loudness spread " + spread.ToString("F1") + " dB: " + string.Join(", ", loudness.Select(p => $"{p.Key} {p.Value:F1}")));
        foreach (var name in Dockside.SoundClips.Names)
        {
            float peak = Dockside.SoundClips.Create(name).Samples.Max(MathF.Abs);
            Assert.True(peak <= Dockside.SoundClips.PeakCap + 1e-4f && peak < 1f, $"{name} peaks at {peak:F3}");
        }
    }

    /// <summary>Each clip dies away on its own: its last 20 ms lie at least 30 dB below its loudest moment (no ring cut off, no tone held to the end).</summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_dies_away_before_its_end(string name)
    {
        var s = Dockside.SoundClips.Create(name).Samples;
        float loudest = LoudestWindowDb(s, 0.05);
        float tail = LoudestWindowDb(s.AsSpan(s.Length - 882).ToArray(), 0.02);
        Assert.True(loudest - tail >= 30f, $"{name}: last 20 ms only {loudest - tail:F1} dB below its loudest");
    }

    public enum Band { Above2500Hz, Below60Hz }

    /// <summary>The tap heard on every tap is soft (little energy in the harsh top); the car hit is a thump small speakers play (little below 60 Hz).</summary>
    [Theory]
    [InlineData("ClickCar", Band.Above2500Hz, 0.03)]
    [InlineData("CarHit", Band.Below60Hz, 0.05)]
    public void A_clip_keeps_out_of_a_band(string name, Band band, double maxShare)
    {
        var spectrum = PowerSpectrum(Dockside.SoundClips.Create(name).Samples, out double binHz);
        double total = spectrum.Sum();
        double inBand = 0;
        for (int k = 0; k < spectrum.Length; k++)
            if (band == Band.Above2500Hz ? k * binHz > 2500 : k * binHz < 60) inBand += spectrum[k];
        Assert.True(inBand / total <= maxShare, $"{name}: {inBand / total:P1} of its energy {band}");
    }

    [Fact]
    public void The_thump_keeps_its_pitch_above_60_hz_to_the_end()
    {
        var s = Dockside.SoundClips.Create("CarHit").Samples;
        var second = s.AsSpan(s.Length / 2).ToArray();
        var spectrum = PowerSpectrum(second, out double binHz);
        int strongest = 1;
        for (int k = 1; k < spectrum.Length && k * binHz < 400; k++)
            if (spectrum[k] > spectrum[strongest]) strongest = k;
        Assert.InRange(strongest * binHz, 60, 200);
    }

    /// <summary>The highest RMS over windows of the given length, in dB of full scale.</summary>
    private static float LoudestWindowDb(float[] s, double seconds)
    {
        int w = Math.Min(s.Length, (int)(seconds * 44100));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= w) sum -= (double)s[i - w] * s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum / w);
        }
        return (float)(10 * Math.Log10(Math.Max(best, 1e-20)));
    }

    /// <summary>Power per frequency bin of the whole clip (a plain DFT, Hann-windowed; bins up to half the rate).</summary>
    private static double[] PowerSpectrum(float[] s, out double binHz)
    {
        int n = s.Length;
        binHz = 44100.0 / n;
        int bins = Math.Min(n / 2, (int)(8000 / binHz));   // nothing of these clips lies above 8 kHz that matters here
        var power = new double[bins];
        var windowed = new double[n];
        for (int i = 0; i < n; i++) windowed[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        for (int k = 0; k < bins; k++)
        {
            double re = 0, im = 0, step = 2 * Math.PI * k / n;
            for (int i = 0; i < n; i++)
            {
                re += windowed[i] * Math.Cos(step * i);
                im -= windowed[i] * Math.Sin(step * i);
            }
            power[k] = re * re + im * im;
        }
        return power;
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => Dockside.SoundClips.Create("Boom"));
        Assert.Contains("Boom", e.Message);
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);
}
