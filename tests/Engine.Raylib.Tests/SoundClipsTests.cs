/*
 * Judges the sound clips by their sample data alone, without playing them. The theory takes its
 * cases from SoundClips.Names and checks one clip at a time for format, length, range, loudness
 * and quiet ends. The facts then compare clips with each other, create them a second time, measure
 * pitch and ask for a name that does not exist. Tests share no clips: each creates what it needs,
 * so they can run in any order.
 */
using Dockside.Engine;

namespace Dockside.Engine.Raylib.Tests;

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
        // The range check alone would pass a clip of zeros. A steady sine of amplitude 0.03 has an
        // RMS of about 0.021 and just gets through.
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
            // The bounds are fractions of the clip, so the windows hold if its length changes.
            int a = (int)(s.Length * from), b = (int)(s.Length * to);
            int crossings = 0;
            // Starts at a + 1 so that s[i - 1] stays inside the window. Zero counts as positive,
            // and a sine crosses twice per cycle: 440 Hz gives about 880. The asserts compare only
            // ratios, so that factor cancels out.
            for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
            return crossings / ((b - a) / 44100.0);
        }

        Assert.True(Pitch("Win", 0.7f, 0.95f) > 1.5 * Pitch("Win", 0f, 0.12f));
        Assert.True(Pitch("Lose", 0.75f, 0.95f) < 0.75 * Pitch("Lose", 0.02f, 0.2f));
        Assert.True(Pitch("CarHit", 0f, 0.6f) < 0.5 * Pitch("Click", 0f, 0.6f));
    }

    [Fact]
    public void An_unknown_name_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => Dockside.SoundClips.Create("Boom"));
        Assert.Contains("Boom", e.Message);
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);
}
