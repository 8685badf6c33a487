using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Dockside.Engine.Raylib;

/// <summary>Conversions between the engine's values and Raylib's (colours, samples, matrices).</summary>
public static class RaylibConvert
{
    /// <summary>A 0..1 channel as a byte: rounded, out-of-range values clamped, NaN as 0.</summary>
    public static byte ToByte(float channel)
    {
        if (float.IsNaN(channel)) return 0;
        return (byte)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.AwayFromZero), 0f, 255f);
    }

    public static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The colour with its red, green and blue multiplied by <paramref name="k"/> (alpha kept).</summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Float samples (-1..1) as 16-bit PCM, clamped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>
    /// An engine matrix (row vectors, translation in the last row) in the layout Raylib's
    /// drawing calls take (column vectors).
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
