using System.Numerics;
using static Dockside.Engine.Tests.PhysicsScene;

namespace Dockside.Engine.Tests;

public class PhysicsBoxOverlapTests
{
    private static readonly Vector3 Half = new(0.5f);

    public static TheoryData<string, Vector3, Vector3, Vector3, float, bool, Vector3, float> Cases => new()
    {
        // name, euler of b (a is not turned unless said), b's centre, euler of a, margin, overlap?, normal (b → a), depth
        { "side by side, apart", Vector3.Zero, new Vector3(1.2f, 0, 0), Vector3.Zero, 0f, false, default, 0f },
        { "side by side, 0.2 in", Vector3.Zero, new Vector3(0.8f, 0, 0), Vector3.Zero, 0f, true, -Vector3.UnitX, 0.2f },
        { "stacked, 0.1 in", Vector3.Zero, new Vector3(0.3f, -0.9f, 0.2f), Vector3.Zero, 0f, true, Vector3.UnitY, 0.1f },
        { "small gap inside the margin", Vector3.Zero, new Vector3(0, 0, 1.005f), Vector3.Zero, 0.01f, true, -Vector3.UnitZ, -0.005f },
        { "small gap, no margin", Vector3.Zero, new Vector3(0, 0, 1.005f), Vector3.Zero, 0f, false, default, 0f },
        { "turned corner into a face", new Vector3(0, 45, 0), new Vector3(1.1f, 0, 0), Vector3.Zero, 0f, true, -Vector3.UnitX, 0.5f + MathF.Sqrt(0.5f) - 1.1f },
        { "turned corner short of a face", new Vector3(0, 45, 0), new Vector3(1.25f, 0, 0), Vector3.Zero, 0f, false, default, 0f },
        // Ridges crossing at right angles: no face separates these, only the ridge-pair direction (Y) does.
        { "crossed ridges, apart", new Vector3(45, 0, 0), new Vector3(0, 1.45f, 0), new Vector3(0, 0, 45), 0f, false, default, 0f },
        { "crossed ridges, touching", new Vector3(45, 0, 0), new Vector3(0, 1.38f, 0), new Vector3(0, 0, 45), 0f, true, -Vector3.UnitY, 2 * MathF.Sqrt(0.5f) - 1.38f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Separating_axis_test(string name, Vector3 eulerB, Vector3 centerB, Vector3 eulerA, float margin, bool overlap, Vector3 normal, float depth)
    {
        var a = OrientedBox.FromPose(Vector3.Zero, QuaternionExt.Euler(eulerA), Half);
        var b = OrientedBox.FromPose(centerB, QuaternionExt.Euler(eulerB), Half);

        Assert.True(overlap == OrientedBox.Overlap(in a, in b, margin, out var n, out var d), name);
        if (!overlap) return;
        AssertNear(normal, n);
        Assert.Equal(depth, d, 3);

        // The same pair seen the other way round gives the opposite normal.
        Assert.True(OrientedBox.Overlap(in b, in a, margin, out var back, out var d2));
        AssertNear(-normal, back);
        Assert.Equal(d, d2, 4);
    }
}
