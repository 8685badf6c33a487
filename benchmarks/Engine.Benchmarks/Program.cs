using BenchmarkDotNet.Running;

namespace Dockside.Engine.Benchmarks;

public static class Program
{
    /// <summary>
    /// <c>--alloc</c>: a quick look (seconds, not minutes) at the bytes one frame allocates with
    /// 1000 running tweens of each kind. Anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc") return AllocationReport();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int AllocationReport()
    {
        const int frames = 100;
        int failures = 0;
        Console.WriteLine($"{"kind",-12} {"bytes in " + frames + " frames",20}");
        foreach (var kind in Enum.GetValues<TweenKind>())
        {
            var scene = new TweenScene(kind, 1000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) scene.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{kind,-12} {bytes,20}");
            if (bytes != 0) failures++;
        }
        return failures == 0 ? 0 : 1;
    }
}
