using BenchmarkDotNet.Attributes;

namespace Dockside.Engine.Benchmarks;

/// <summary>One engine frame (1/60 s of clock time) of a full board.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private BoardScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BoardScene();
        for (int i = 0; i < Program.WarmUpFrames; i++) _scene.Frame();
    }

    [Benchmark]
    public void Frame() => _scene.Frame();
}
