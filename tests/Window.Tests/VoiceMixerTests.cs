using Dockside.Engine.Raylib;

namespace Dockside.Window.Tests;

/// <summary>The window's sound mixer, fed and read block by block as the sound device would.</summary>
public class VoiceMixerTests
{
    private const int Rate = VoiceMixer.OutputRate;
    private static readonly object A = new(), B = new();

    /// <summary>A steady sine of <paramref name="seconds"/>, full scale 0.8, starting at zero.</summary>
    private static float[] Tone(float hz, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.8f * MathF.Sin(MathF.Tau * hz * i / Rate);
        return s;
    }

    /// <summary>The left channel of exactly <paramref name="frames"/> frames, mixed in blocks of at most 256.</summary>
    private static float[] Run(VoiceMixer mixer, int frames)
    {
        var left = new float[frames];
        var block = new float[512];
        for (int at = 0; at < frames; at += 256)
        {
            int n = Math.Min(256, frames - at);
            mixer.Mix(block.AsSpan(0, 2 * n));
            for (int f = 0; f < n; f++) left[at + f] = block[2 * f];
        }
        return left;
    }

    private static float LargestStep(float[] s)
    {
        float max = 0;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    public enum Change { Restart, Stop }

    /// <summary>
    /// A restart or a stop lands on the tone's crest: the old voice glides out, so no step between
    /// two samples is larger than the tone's own steepest step (a cut would jump by its full height),
    /// and it is silent within the fade.
    /// </summary>
    [Theory]
    [InlineData(Change.Restart)]
    [InlineData(Change.Stop)]
    public void A_playing_voice_fades_out_instead_of_breaking_off(Change change)
    {
        var mixer = new VoiceMixer();
        var tone = Tone(441f, 1f);
        mixer.Start(A, tone, 1, Rate, 1f, 1f, false);
        var before = Run(mixer, 25);                   // a quarter period: the crest, +0.8
        Assert.True(before[^1] > 0.75f);

        if (change == Change.Restart) mixer.Start(A, tone, 1, Rate, 1f, 1f, false);
        else mixer.Stop(A);
        Assert.Equal(change == Change.Restart, mixer.IsPlaying(A));
        var after = Run(mixer, 2048);

        float natural = MathF.Tau * 441f / Rate * 0.8f;
        var joined = before.Concat(after).ToArray();
        Assert.True(LargestStep(joined) <= natural * 1.3f, $"step {LargestStep(joined):F3}, the tone's own {natural:F3}");

        // Past the fade only the new voice sounds (or nothing).
        int fadeEnd = (int)(VoiceMixer.FadeSeconds * Rate) + 1;
        for (int i = fadeEnd; i < after.Length; i++)
        {
            float expected = change == Change.Restart ? tone[i] : 0f;
            Assert.True(MathF.Abs(after[i] - expected) < 1e-4f, $"sample {i}: {after[i]} not {expected}");
        }
        Assert.Equal(change == Change.Restart ? 1 : 0, mixer.VoiceCount);
    }

    public static TheoryData<string, float, float, bool, int, float> Plays => new()
    {
        // name,                       volume, pitch, loop, frames mixed, expected RMS (the 0.8 sine throughout: 0.566)
        { "full volume",               1f,     1f,    false, 4500,  0.560f },
        { "half volume",               0.5f,   1f,    false, 4500,  0.280f },
        { "a clip ends",               1f,     1f,    false, 8820,  0.400f },   // 0.1 s clip in 0.2 s: half the energy
        { "double pitch ends sooner",  1f,     2f,    false, 4410,  0.400f },
        { "a loop goes on",            1f,     1f,    true,  17640, 0.566f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Volume_pitch_and_loop_shape_what_sounds(string name, float volume, float pitch, bool loop, int frames, float rms)
    {
        var mixer = new VoiceMixer();
        mixer.Start(A, Tone(441f, 0.1f), 1, Rate, volume, pitch, loop);
        var s = Run(mixer, frames);
        double measured = Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);
        Assert.True(Math.Abs(measured - rms) < 0.02, $"{name}: RMS {measured:F3}, expected {rms:F3}");
        Assert.Equal(loop, mixer.IsPlaying(A));
    }

    [Fact]
    public void Muting_glides_to_silence_and_other_keys_play_on()
    {
        var mixer = new VoiceMixer();
        mixer.Start(A, Tone(441f, 1f), 1, Rate, 1f, 1f, false);
        mixer.Start(B, Tone(441f, 1f), 1, Rate, 1f, 1f, false);
        Run(mixer, 25);
        mixer.Set(A, 0f, 1f, false);
        var after = Run(mixer, 1024);

        Assert.True(LargestStep(after) <= 2 * MathF.Tau * 441f / Rate * 0.8f * 1.3f);
        int glide = (int)(VoiceMixer.GlideSeconds * Rate) + 1;
        for (int i = glide; i < after.Length; i++)
            Assert.True(MathF.Abs(after[i] - 0.8f * MathF.Sin(MathF.Tau * 441f * (i + 25) / Rate)) < 1e-3f, $"sample {i}");
        Assert.True(mixer.IsPlaying(A));   // muted, still running
    }

    [Fact]
    public void Loud_voices_together_are_held_to_full_scale()
    {
        var mixer = new VoiceMixer();
        for (int i = 0; i < 3; i++) mixer.Start(new object(), Tone(441f, 0.1f), 1, Rate, 1f, 1f, false);
        var s = Run(mixer, 2000);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        Assert.Contains(s, v => v == 1f);
    }
}
