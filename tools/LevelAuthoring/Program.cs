using System.Diagnostics;
using System.Numerics;

namespace Dockside.LevelAuthoring;

public static class Program
{
    public static int Main(string[] args)
    {
        var sizes = new PieceSizes
        {
            carCenter = new Vector3(0, 0.4f, 0), carSize = new Vector3(0.9f, 0.8f, 1.7f),
            containerCenter = new Vector3(0, -1f, 0), containerSize = new Vector3(1.3f, 1.2f, 2f),
            triggerCenter = new Vector3(0, -1f, 0), triggerSize = new Vector3(1.5f, 1.4f, 2.3f),
            containerHeight = 1.6f, carRotateSpeed = 5f,
        };
        var designer = new LevelDesigner(sizes, Console.Out);
        var first = designer.FirstLevel();
        Console.WriteLine($"level 1 ok: {first.sets.Count} sets");
        foreach (var r in Recipes.All)
        {
            if (args.Length > 0 && r.Number.ToString() != args[0]) continue;
            var sw = Stopwatch.StartNew();
            LevelPlan plan;
            try { plan = designer.Design(r); }
            catch (Exception e) { Console.WriteLine(e.Message); Console.WriteLine(string.Join(",", LayoutGenerator.Reject) + " maxk " + LayoutGenerator.MaxK); return 1; }
            Console.WriteLine($"level {r.Number}: {plan.sets.Count} sets in {sw.ElapsedMilliseconds} ms");
        }
        return 0;
    }
}
