using System.Globalization;

namespace Dockside;

/// <summary>How a planned or played launch order ends.</summary>
public enum PlanOutcome
{
    /// <summary>Every ship left full.</summary>
    Win,
    /// <summary>The moves ran out with cars still standing.</summary>
    OutOfMoves,
    /// <summary>A parked container filled the last parking tray and none of them fits the head ship.</summary>
    OutOfTrays,
}

/// <summary>
/// The rules of a level reduced to what the launch order changes, with every car and container
/// settled between two launches: the ship queue, the parking trays, the move budget, and which
/// sets stand in the way of each car (its path meets their standing car or their container
/// while it waits at the end of its path). A launched set is gone from the board: its car has
/// driven into its container and the container has jumped away.
/// </summary>
public sealed class LaunchPuzzle
{
    public const int ShipCapacity = 3;

    public LaunchPuzzle(IReadOnlyList<ColorType> ships, IReadOnlyList<ColorType> setColors, IReadOnlyList<ulong> blockedBy, int moves, int trays = 6)
    {
        // A choice of sets is one 64-bit mask; the level files are held to the same limit.
        if (setColors.Count > LevelJson.MaxSets) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"At most {LevelJson.MaxSets} sets."), nameof(setColors));
        if (blockedBy.Count != setColors.Count) throw new ArgumentException("One blocker mask per set.", nameof(blockedBy));
        Ships = ships.ToArray();
        SetColors = setColors.ToArray();
        BlockedBy = blockedBy.ToArray();
        for (int i = 0; i < BlockedBy.Length; i++) BlockedBy[i] &= ~(1UL << i);
        Moves = moves;
        Trays = trays;
        _colourMask = new ulong[ColourSlots];
        for (int i = 0; i < SetColors.Length; i++) _colourMask[ColourIndex(SetColors[i])] |= 1UL << i;
        foreach (var c in Ships) ColourIndex(c);
    }

    private const int ColourSlots = 16;
    private readonly ulong[] _colourMask;

    private static int ColourIndex(ColorType c) =>
        (int)c is >= 0 and < ColourSlots ? (int)c : throw new ArgumentException($"Colour {c} is not a level colour.");

    public ColorType[] Ships { get; }
    public ColorType[] SetColors { get; }

    /// <summary>For each set, the sets (bit j = set j) that must be gone before its car can drive through.</summary>
    public ulong[] BlockedBy { get; }
    public int Moves { get; }
    public int Trays { get; }
    public int SetCount => SetColors.Length;
    public ulong AllSets => SetCount == 64 ? ulong.MaxValue : (1UL << SetCount) - 1;

    /// <summary>True when the car of <paramref name="set"/> would clash with something still standing.</summary>
    public bool IsBlocked(int set, ulong launched) => (BlockedBy[set] & ~launched) != 0;

    /// <summary>Sets whose cars may drive now without a clash.</summary>
    public IEnumerable<int> Free(ulong launched)
    {
        for (int i = 0; i < SetCount; i++)
            if ((launched & (1UL << i)) == 0 && !IsBlocked(i, launched)) yield return i;
    }

    /// <summary>Three sets of each ship's colour per ship and nothing else: the precondition of a win.</summary>
    public bool ColoursMatchShips()
    {
        var need = new Dictionary<ColorType, int>();
        foreach (var c in Ships) need[c] = need.GetValueOrDefault(c) + ShipCapacity;
        var have = new Dictionary<ColorType, int>();
        foreach (var c in SetColors) have[c] = have.GetValueOrDefault(c) + 1;
        return need.Count == have.Count && need.All(kv => have.GetValueOrDefault(kv.Key) == kv.Value);
    }

    /// <summary>The board once the sets in <paramref name="launched"/> have gone and everything has settled.</summary>
    public Board Settle(ulong launched)
    {
        // With every container settled, where the launched containers are does not depend on
        // the order they came in: each ship in turn takes three of its colour that are not on
        // an earlier ship, and the rest wait on the trays.
        Span<int> count = stackalloc int[ColourSlots];
        for (int c = 0; c < ColourSlots; c++) count[c] = System.Numerics.BitOperations.PopCount(launched & _colourMask[c]);
        int total = System.Numerics.BitOperations.PopCount(launched);
        var board = new Board();
        int head = 0;
        while (head < Ships.Length)
        {
            int c = (int)Ships[head];
            if (count[c] < ShipCapacity) { board.HeadLoad = count[c]; break; }
            count[c] -= ShipCapacity;
            total -= ShipCapacity;
            head++;
        }
        board.Head = head;
        board.Parked = head < Ships.Length ? total - board.HeadLoad : 0;
        return board;
    }

    /// <summary>Where the ships and trays stand.</summary>
    public struct Board
    {
        /// <summary>Index of the head ship; equal to the number of ships once all have left.</summary>
        public int Head;
        /// <summary>Containers on (or bound for) the head ship.</summary>
        public int HeadLoad;
        /// <summary>Containers waiting on parking trays.</summary>
        public int Parked;
    }

    /// <summary>
    /// Plays a launch order on the model. A launch of a blocked car clashes: the move is spent
    /// and nothing changes. Returns the outcome, or null when the order ends with the level
    /// still open; <paramref name="stepsPlayed"/> tells how many launches were used.
    /// </summary>
    public PlanOutcome? Play(IReadOnlyList<int> order, out int stepsPlayed)
    {
        ulong launched = 0;
        int moves = Moves;
        stepsPlayed = 0;
        foreach (int set in order)
        {
            if ((launched & (1UL << set)) != 0) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Set {set} is launched twice; its car is gone after the first launch."), nameof(order));
            if (moves <= 0) return PlanOutcome.OutOfMoves;
            stepsPlayed++;
            moves--;
            if (!IsBlocked(set, launched))
            {
                var before = Settle(launched);
                launched |= 1UL << set;
                var after = Settle(launched);
                if (after.Head >= Ships.Length) return PlanOutcome.Win;
                if (after.Parked > before.Parked && after.Parked >= Trays) return PlanOutcome.OutOfTrays;
            }
            if (moves == 0 && launched != AllSets) return PlanOutcome.OutOfMoves;
        }
        return null;
    }

    /// <summary>True when launching <paramref name="set"/> after <paramref name="launched"/> fills the trays.</summary>
    public bool Overflows(ulong launched, int set)
    {
        var before = Settle(launched);
        var after = Settle(launched | (1UL << set));
        return after.Head < Ships.Length && after.Parked > before.Parked && after.Parked >= Trays;
    }

    /// <summary>A clash-free order that wins within the moves, preferring sets in list order; null if none.</summary>
    public List<int>? FindWinningOrder()
    {
        if (!ColoursMatchShips() || Moves < SetCount) return null;
        var dead = new HashSet<ulong>();
        var order = new List<int>();
        return Search(0, order, dead) ? order : null;
    }

    private bool Search(ulong launched, List<int> order, HashSet<ulong> dead)
    {
        if (launched == AllSets) return Settle(launched).Head >= Ships.Length;
        if (dead.Contains(launched)) return false;
        // Prefer launches that put a container straight onto the head ship, then the rest.
        var board = Settle(launched);
        var free = Free(launched).ToList();
        free.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        int Rank(int s) => board.Head < Ships.Length && SetColors[s] == Ships[board.Head] ? 0 : 1;
        foreach (int s in free)
        {
            if (Overflows(launched, s)) continue;
            order.Add(s);
            if (Search(launched | (1UL << s), order, dead)) return true;
            order.RemoveAt(order.Count - 1);
        }
        dead.Add(launched);
        return false;
    }

    /// <summary>
    /// A clash-free order of launches that ends in full trays; null when no such order exists
    /// (then only clashes that use up the moves can lose the level).
    /// </summary>
    public List<int>? FindTrayLosingOrder()
    {
        var seen = new HashSet<ulong>();
        var order = new List<int>();
        return SearchOverflow(0, order, seen) ? order : null;
    }

    private bool SearchOverflow(ulong launched, List<int> order, HashSet<ulong> seen)
    {
        if (!seen.Add(launched)) return false;
        if (order.Count >= Moves) return false;
        // Prefer launches that park: they head for the loss soonest.
        var board = Settle(launched);
        var free = Free(launched).ToList();
        free.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        int Rank(int s) => board.Head < Ships.Length && SetColors[s] == Ships[board.Head] ? 1 : 0;
        foreach (int s in free)
        {
            order.Add(s);
            if (Overflows(launched, s)) return true;
            var next = launched | (1UL << s);
            if (Settle(next).Head < Ships.Length && SearchOverflow(next, order, seen)) return true;
            order.RemoveAt(order.Count - 1);
        }
        return false;
    }

    /// <summary>
    /// An order that loses by clashes: a winning order with one blocked car launched first, as
    /// many times as there are spare moves plus one. Null when no car is blocked at the start
    /// or the level cannot be won at all.
    /// </summary>
    public List<int>? FindClashLosingOrder()
    {
        var win = FindWinningOrder();
        if (win is null) return null;
        int blocked = -1;
        for (int i = 0; i < SetCount && blocked < 0; i++) if (IsBlocked(i, 0)) blocked = i;
        if (blocked < 0) return null;
        var order = new List<int>();
        for (int k = 0; k <= Moves - SetCount; k++) order.Add(blocked);
        order.AddRange(win);
        return order;
    }

    /// <summary>Counts of launch orders: clash-free ones, and those of them that win.</summary>
    public (double clashFree, double winning) CountOrders()
    {
        int n = SetCount;
        if (n > 20) throw new InvalidOperationException("Too many sets to count orders.");
        int size = 1 << n;
        var free = new double[size];
        var win = new double[size];
        free[0] = 1;
        win[0] = ColoursMatchShips() ? 1 : 0;
        for (int mask = 0; mask < size; mask++)
        {
            if (free[mask] == 0 && win[mask] == 0) continue;
            ulong m = (ulong)mask;
            for (int s = 0; s < n; s++)
            {
                if ((m & (1UL << s)) != 0 || IsBlocked(s, m)) continue;
                int next = mask | (1 << s);
                free[next] += free[mask];
                if (win[mask] > 0 && !Overflows(m, s)) win[next] += win[mask];
            }
        }
        return (free[size - 1], Moves >= n ? win[size - 1] : 0);
    }
}
