using System.Globalization;
using Dockside.Engine;

namespace Dockside.LevelAuthoring;

/// <summary>
/// Makes the shipped level files: designs every level (the first by hand, the rest laid out
/// from their recipes with fixed seeds), builds each in a headless engine with the authoring
/// operations, checks it (every car reaches its container, every path clearly meets or clearly
/// misses each piece, a launch order wins), and writes it as level_NN.json.
///
///   dotnet run --project tools/LevelAuthoring -- --out src/Game/Levels [--only N]
/// </summary>
public static class Program
{
    /// <summary>Live pieces must clear a path by this much, or be met by it this deep.</summary>
    private const float LiveMargin = 0.15f;

    public static int Main(string[] args)
    {
        string outDir = Path.Combine("src", "Game", "Levels");
        int? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--only" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n): only = n; i++; break;
                case "--help" or "-h":
                    Console.WriteLine("usage: dotnet run --project tools/LevelAuthoring -- [--out DIR] [--only N]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        Debug.logEnabled = false;
        var sizes = LevelBuilder.MeasurePieces();
        var designer = new LevelDesigner(sizes, Console.Out);
        var host = new HeadlessHost();
        var builder = new LevelBuilder(host, LevelLibrary.Catalogue);

        var numbers = new[] { 1 }.Concat(Recipes.All.Select(r => r.Number)).Where(n => only is null || n == only).ToList();
        if (numbers.Count == 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"no level {only}"));
            return 2;
        }
        foreach (int number in numbers)
        {
            var plan = number == 1 ? designer.FirstLevel() : designer.Design(Recipes.All.First(r => r.Number == number));
            var root = builder.Build(plan, new Random(number));
            var map = root.GetComponent<LevelMap>()!;
            var problem = Check(map, host.Engine.Time.fixedDeltaTime, out var puzzle, out var geometry);
            if (problem is not null)
            {
                Console.Error.WriteLine($"{plan.FileName}: {problem}");
                return 1;
            }
            var path = Path.Combine(outDir, plan.FileName);
            LevelWriter.Save(root, path, LevelLibrary.Catalogue);
            int blocked = puzzle.BlockedBy.Count(b => b != 0);
            int byContainer = 0;
            for (int i = 0; i < geometry.SetCount; i++)
                for (int j = 0; j < geometry.SetCount; j++)
                    if (geometry.ContainerSeparation[i, j] < 0f) byContainer++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{plan.FileName}: ships {string.Join(" ", plan.ships)}; {plan.sets.Count} cars, {blocked} blocked at the start ") +
                              string.Create(CultureInfo.InvariantCulture, $"(paths through another set's container: {byContainer}); ") +
                              string.Create(CultureInfo.InvariantCulture, $"{plan.moves} moves; field of view {map.camFieldOfView:0}; {plan.teaches}"));
            Component.Destroy(root);
            host.Frame();
        }
        return 0;
    }

    /// <summary>What is wrong with a built level, or null.</summary>
    private static string? Check(LevelMap map, float step, out LaunchPuzzle puzzle, out LevelGeometry geometry)
    {
        geometry = LevelGeometry.Measure(map, step);
        puzzle = geometry.ToPuzzle(map);
        for (int i = 0; i < geometry.SetCount; i++)
        {
            if (!geometry.Arrives[i]) return string.Create(CultureInfo.InvariantCulture, $"the car of set {i + 1} does not reach its container");
            for (int j = 0; j < geometry.SetCount; j++)
            {
                float s = geometry.Separation[i, j];
                if (s > -LiveMargin && s < LiveMargin)
                    return string.Create(CultureInfo.InvariantCulture, $"the path of set {i + 1} passes set {j + 1} too closely to tell a clash ({s:0.00})");
            }
        }
        if (!puzzle.ColoursMatchShips()) return "the sets' colours do not give each ship three containers";
        if (puzzle.FindWinningOrder() is null) return "no launch order wins";
        return null;
    }
}
