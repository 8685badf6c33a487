/*
 * Designs levels by generate and test. One attempt seeds a random generator, asks a layout
 * generator for sets with paths, lists the sets in shuffled order, and then tries shuffled
 * colourings until one yields a winnable puzzle within the recipe's bounds. A failed step moves on
 * to the next attempt, and running out of attempts throws. The first level skips the search and
 * uses fixed paths that must fit and be unblocked. Blocking is held as bit masks in which bit i
 * stands for set i of the current list, so reordering sets means rewriting the masks.
 */
using System.Numerics;
using System.Globalization;

namespace Dockside.LevelAuthoring;

/// <summary>What a level should be like: its ships, its spare moves, and how hard its launch order is.</summary>
public sealed record Recipe(
    int Number,
    ColorType[] Ships,
    int SpareMoves,
    double BlockRate,
    double MinWinShare,
    double MaxWinShare,
    int MinTraysNeeded,
    bool NeedTrayLoss,
    bool NeedContainerBlock,
    int Seed,
    string Teaches,
    bool ParkingLot = false);

/// <summary>Turns recipes into level plans: lays out the sets, then picks which set gets which colour.</summary>
public sealed class LevelDesigner
{
    private readonly LayoutGenerator _layout;
    private readonly LayoutGenerator _lotLayout;
    private readonly TextWriter _log;

    public LevelDesigner(PieceSizes sizes, TextWriter log)
    {
        _layout = new LayoutGenerator(sizes);
        var lot = LayoutGenerator.ParkingLot();
        _lotLayout = new LayoutGenerator(sizes) { CarSpots = lot.cars, ContainerSlots = lot.containers, MinApart = 2.5f, MaxApart = 11f, Margin = 0.22f };
        _log = log;
    }

    /// <summary>The first level: one red ship, three cars that drive straight into their containers.</summary>
    public LevelPlan FirstLevel()
    {
        var nodes = new[]
        {
            new[] { P(-2.4f, -5.6f), P(-2.4f, -3.4f), P(-2.8f, 0.6f), P(-2.8f, 3.0f) },
            new[] { P(0f, -6.4f), P(0f, -4.2f), P(0f, 0.2f), P(0f, 3.0f) },
            new[] { P(2.4f, -5.6f), P(2.4f, -3.4f), P(2.8f, 0.6f), P(2.8f, 3.0f) },
        };
        var placed = new List<LayoutGenerator.Placed>();
        foreach (var n in nodes)
        {
            // Each path is tested against the ones accepted before it, so the order of the rows
            // matters.
            var p = _layout.TryPlace(n, placed) ?? throw new InvalidOperationException("The first level's layout does not fit.");
            if (p.blockedBy != 0) throw new InvalidOperationException("The first level's cars must all be free.");
            placed.Add(p);
        }
        // Three cars and six moves leave three to spare, and tutorialSet is a zero-based index, so
        // the hand points at the middle car.
        return new LevelPlan
        {
            number = 1,
            ships = new List<ColorType> { ColorType.Red },
            moves = 6,
            sets = placed.Select(p => new SetPlan { color = ColorType.Red, nodes = p.nodes, curveResolution = p.resolution }).ToList(),
            tutorialSet = 1,
            teaches = "tap a car: it drives into its container, which boards the ship",
        };
    }

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>Lays out and colours a level to its recipe; tries layouts from the recipe's seed on.</summary>
    public LevelPlan Design(Recipe recipe, int maxLayouts = 400)
    {
        // There is one car for each place aboard the ships. PuzzleReport allocates an array of
        // 2^count entries, so every extra ship multiplies its size by 2^ShipCapacity.
        int count = recipe.Ships.Length * LaunchPuzzle.ShipCapacity;
        int moves = count + recipe.SpareMoves;
        int noLayout = 0, noColours = 0;
        for (int attempt = 0; attempt < maxLayouts; attempt++)
        {
            // Seeds that differ by one start 7919 apart, so their attempts share no generator seed
            // while maxLayouts stays at or below 7919. Layout, list order and colours all draw
            // from this generator in turn, so an added or removed draw changes the resulting
            // levels.
            var rng = new Random(recipe.Seed * 7919 + attempt);
            var layout = (recipe.ParkingLot ? _lotLayout : _layout).Generate(rng, count, recipe.BlockRate);
            if (layout is null) { noLayout++; continue; }

            // List the sets in a shuffled order so that the list does not give the answer away.
            var order = Enumerable.Range(0, count).ToArray();
            rng.Shuffle(order);
            var sets = order.Select(i => layout[i]).ToList();
            // This is the inverse of order: it maps a layout index to its place in the shuffled
            // list.
            var position = new int[count];
            for (int k = 0; k < count; k++) position[order[k]] = k;
            var blockedBy = sets.Select(s => Remap(s.blockedBy, position)).ToArray();
            ulong byContainer = 0;
            foreach (var s in sets) byContainer |= s.blockedByContainer;
            // Layouts dropped here are counted in neither total, so the two numbers in the final
            // message may add up to less than maxLayouts.
            if (recipe.NeedContainerBlock && byContainer == 0) continue;

            var colours = PickColours(recipe, rng, blockedBy, moves, out var report);
            if (colours is null) { noColours++; continue; }

            _log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {recipe.Number}: layout {attempt} of seed {recipe.Seed}; {report}"));
            return new LevelPlan
            {
                number = recipe.Number,
                ships = recipe.Ships.ToList(),
                moves = moves,
                sets = sets.Select((s, k) => new SetPlan { color = colours[k], nodes = s.nodes, curveResolution = s.resolution }).ToList(),
                teaches = recipe.Teaches,
            };
        }
        throw new InvalidOperationException(
            string.Create(CultureInfo.InvariantCulture, $"No layout for level {recipe.Number} met its recipe in {maxLayouts} tries ({noLayout} did not fit the board, {noColours} found no colouring)."));
    }

    /// <summary>
    /// Moves each set bit i to bit position[i]. With order {2, 0, 1}, position is {1, 2, 0}, so
    /// mask 101 (sets 0 and 2) becomes 011 (places 1 and 0).
    /// </summary>
    private static ulong Remap(ulong mask, int[] position)
    {
        ulong m = 0;
        for (int i = 0; i < position.Length; i++)
            if ((mask & (1UL << i)) != 0) m |= 1UL << position[i];
        return m;
    }

    /// <summary>
    /// Returns colours by list place, or null with a null report once the tries run out.
    /// </summary>
    private static ColorType[]? PickColours(Recipe recipe, Random rng, ulong[] blockedBy, int moves, out PuzzleReport? report, int tries = 120)
    {
        // A colour listed for two ships enters the pool twice over, so any shuffle still fills
        // every ship.
        var pool = recipe.Ships.SelectMany(c => Enumerable.Repeat(c, LaunchPuzzle.ShipCapacity)).ToArray();
        for (int t = 0; t < tries; t++)
        {
            var colours = (ColorType[])pool.Clone();
            rng.Shuffle(colours);
            var puzzle = new LaunchPuzzle(recipe.Ships, colours, blockedBy, moves);
            // Unwinnable colourings are dropped before the report, which has to count all launch
            // orders.
            if (puzzle.FindWinningOrder() is null) continue;
            var r = PuzzleReport.Of(puzzle);
            if (r.WinShare < recipe.MinWinShare || r.WinShare > recipe.MaxWinShare) continue;
            if (r.MinPeakParked < recipe.MinTraysNeeded) continue;
            if (recipe.NeedTrayLoss && !r.TrayLossPossible) continue;
            report = r;
            return colours;
        }
        report = null;
        return null;
    }
}
