using System.Globalization;

namespace Dockside.LevelAuthoring;

/// <summary>What the launch orders of a level look like: how many are safe, how many win, how full the trays must get.</summary>
public sealed class PuzzleReport
{
    /// <summary>Launch orders without a clash.</summary>
    public double ClashFree;
    /// <summary>Of those, the ones that win.</summary>
    public double Winning;
    /// <summary>Fewest parked containers a winning order must reach at its fullest; -1 when nothing wins.</summary>
    public int MinPeakParked = -1;
    /// <summary>Cars that can drive at the start without a clash.</summary>
    public int FreeAtStart;
    /// <summary>Longest chain of cars that must leave one after another.</summary>
    public int Depth;
    public bool TrayLossPossible;

    public double WinShare => ClashFree > 0 ? Winning / ClashFree : 0;

    public static PuzzleReport Of(LaunchPuzzle puzzle)
    {
        var (free, win) = puzzle.CountOrders();
        var r = new PuzzleReport
        {
            ClashFree = free,
            Winning = win,
            MinPeakParked = MinPeak(puzzle),
            FreeAtStart = puzzle.Free(0).Count(),
            Depth = ChainLength(puzzle),
            TrayLossPossible = puzzle.FindTrayLosingOrder() is not null,
        };
        return r;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"orders: {ClashFree:0} clash-free, {Winning:0} win ({WinShare:P1}); free at start {FreeAtStart}; chain {Depth}; ") +
        string.Create(CultureInfo.InvariantCulture, $"trays needed {MinPeakParked}; tray loss {(TrayLossPossible ? "possible" : "impossible")}");

    /// <summary>Over all winning orders, the least that the trays must hold at their fullest.</summary>
    private static int MinPeak(LaunchPuzzle p)
    {
        if (!p.ColoursMatchShips() || p.Moves < p.SetCount) return -1;
        int n = p.SetCount;
        int size = 1 << n;
        var peak = new int[size];
        Array.Fill(peak, int.MaxValue);
        peak[0] = 0;
        for (int mask = 0; mask < size; mask++)
        {
            if (peak[mask] == int.MaxValue) continue;
            ulong m = (ulong)mask;
            for (int s = 0; s < n; s++)
            {
                if ((m & (1UL << s)) != 0 || p.IsBlocked(s, m) || p.Overflows(m, s)) continue;
                int next = mask | (1 << s);
                int value = Math.Max(peak[mask], p.Settle((ulong)next).Parked);
                if (value < peak[next]) peak[next] = value;
            }
        }
        return peak[size - 1] == int.MaxValue ? -1 : peak[size - 1];
    }

    private static int ChainLength(LaunchPuzzle p)
    {
        var memo = new int[p.SetCount];
        int Chain(int s)
        {
            if (memo[s] > 0) return memo[s];
            int best = 0;
            for (int j = 0; j < p.SetCount; j++)
                if ((p.BlockedBy[s] & (1UL << j)) != 0) best = Math.Max(best, Chain(j));
            return memo[s] = best + 1;
        }
        int depth = 0;
        for (int s = 0; s < p.SetCount; s++) depth = Math.Max(depth, Chain(s));
        return depth;
    }
}
