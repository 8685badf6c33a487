/*
 * Plays launch orders through LaunchPuzzle without an engine and checks the outcome, then checks
 * the orders its searches find. A puzzle is given as ship colours in queue order, set colours, one
 * blocked-by mask per set, a move budget and a tray count. Bit k of a set's mask means that set k
 * must be gone first, and positions in an order are set indexes. FindWinningOrder and
 * FindTrayLosingOrder are verified by feeding their result back to Play.
 */
namespace Dockside.Game.Tests.Levels;

/// <summary>The launch rules the automatic player plans with: ship queue, parking trays, moves and blocked cars.</summary>
public sealed class LaunchPuzzleTests
{
    /// <summary>
    /// These must be constants because the InlineData attributes below use them.
    /// </summary>
    private const ColorType R = ColorType.Red, B = ColorType.Blue, G = ColorType.Green;

    /// <summary>
    /// In the clash rows set 1 waits for set 0. Order 1, 0, 2 spends its first of three moves on
    /// the clash, so two containers are aboard when the moves end; a fourth move lets set 1 go
    /// again and win. A null outcome means neither won nor lost.
    /// </summary>
    public static IEnumerable<object?[]> Orders() => new[]
    {
        // ships, set colours, blocked-by masks, moves, trays, order, outcome
        Row("one ship, three free cars", new[] { R }, new[] { R, R, R }, null, 3, 6, new[] { 0, 1, 2 }, PlanOutcome.Win),
        Row("parked blue goes on to its ship", new[] { R, B }, new[] { B, R, B, R, B, R }, null, 6, 6, new[] { 0, 2, 4, 1, 3, 5 }, PlanOutcome.Win),
        Row("the last tray filled with no match", new[] { R, B, G }, new[] { B, B, G, R, R, R, B, G, G }, null, 9, 3, new[] { 0, 1, 2 }, PlanOutcome.OutOfTrays),
        Row("a tray filled while the head colour waits elsewhere", new[] { R, B }, new[] { B, B, B, R, R, R }, null, 6, 3, new[] { 0, 1, 2 }, PlanOutcome.OutOfTrays),
        Row("a blocked car clashes and the moves run out", new[] { R }, new[] { R, R, R }, new ulong[] { 0, 0b001, 0 }, 3, 6, new[] { 1, 0, 2 }, PlanOutcome.OutOfMoves),
        Row("a spare move pays for a clash", new[] { R }, new[] { R, R, R }, new ulong[] { 0, 0b001, 0 }, 4, 6, new[] { 1, 0, 1, 2 }, PlanOutcome.Win),
        Row("a colour twice in the queue", new[] { R, B, R }, new[] { R, R, R, R, B, B, B, R, R }, null, 9, 6, new[] { 0, 1, 2, 3, 7, 8, 4, 5, 6 }, PlanOutcome.Win),
        Row("unfinished while moves are left", new[] { R }, new[] { R, R, R }, null, 5, 6, new[] { 0 }, null),
    };

    private static object?[] Row(string name, ColorType[] ships, ColorType[] sets, ulong[]? blocked, int moves, int trays, int[] order, PlanOutcome? outcome) =>
        new object?[] { name, ships, sets, blocked ?? new ulong[sets.Length], moves, trays, order, outcome };

    [Theory]
    [MemberData(nameof(Orders))]
    public void An_order_plays_out_by_the_rules(string name, ColorType[] ships, ColorType[] sets, ulong[] blocked, int moves, int trays, int[] order, PlanOutcome? outcome)
    {
        var puzzle = new LaunchPuzzle(ships, sets, blocked, moves, trays);
        Assert.True(outcome == puzzle.Play(order, out _), name);
    }

    [Fact]
    public void A_winning_order_launches_blockers_first_and_keeps_a_tray_free()
    {
        // Red first, but every red car stands behind a blue or green one, which must wait on a tray.
        var ships = new[] { R, B, G };
        var sets = new[] { R, R, R, B, B, B, G, G, G };
        var blocked = new ulong[9];
        blocked[0] = 1UL << 3;             // red 0 waits for blue 3
        blocked[1] = 1UL << 6;             // red 1 waits for green 6
        blocked[2] = 1UL << 7 | 1UL << 4;  // red 2 waits for green 7 and blue 4
        // Sets 3, 4, 6 and 7 must park before the red ship can fill: four of the five trays.
        // Filling the fifth as well would lose.
        var puzzle = new LaunchPuzzle(ships, sets, blocked, 9, trays: 5);

        var order = puzzle.FindWinningOrder();

        Assert.NotNull(order);
        Assert.Equal(PlanOutcome.Win, puzzle.Play(order!, out int steps));
        Assert.Equal(9, steps);
        // The fold builds the mask of sets launched before step k; at k = 0 it is empty.
        for (int k = 0; k < order!.Count; k++)
            Assert.False(puzzle.IsBlocked(order[k], order.Take(k).Aggregate(0UL, (m, s) => m | 1UL << s)), $"launch {k} clashes");
    }

    [Fact]
    public void No_order_wins_when_the_trays_cannot_hold_the_cars_in_the_way()
    {
        // Every red stands behind all three blues and all three greens: six must wait on five trays.
        var sets = new[] { R, R, R, B, B, B, G, G, G };
        var blocked = new ulong[9];
        for (int r = 0; r < 3; r++) blocked[r] = 0b111111000;
        // Filling the last tray loses, so six trays hold only five waiting containers.
        var puzzle = new LaunchPuzzle(new[] { R, B, G }, sets, blocked, 9, trays: 6);

        Assert.Null(puzzle.FindWinningOrder());
        var losing = puzzle.FindTrayLosingOrder();
        Assert.NotNull(losing);
        Assert.Equal(PlanOutcome.OutOfTrays, puzzle.Play(losing!, out _));
    }

    [Theory]
    [InlineData(new[] { R, R, B }, false)]
    [InlineData(new[] { R, R, R, B, B }, false)]
    [InlineData(new[] { R, R, R }, true)]
    public void Three_sets_of_each_ship_colour_are_needed(ColorType[] sets, bool expected)
    {
        // Nine moves and no blocking leave the colours to decide: two reds are too few, and blues
        // without a blue ship are too many.
        var puzzle = new LaunchPuzzle(new[] { R }, sets, new ulong[sets.Length], 9);
        Assert.Equal(expected, puzzle.ColoursMatchShips());
        Assert.Equal(expected, puzzle.FindWinningOrder() is not null);
    }

    [Fact]
    public void A_set_launched_twice_is_refused()
    {
        var puzzle = new LaunchPuzzle(new[] { R }, new[] { R, R, R }, new ulong[3], 6);
        // Set 0 is free, so its first launch succeeds and the repeat is an error. A set may recur
        // in an order after a clash, as in the spare-move row above.
        Assert.Throws<ArgumentException>(() => puzzle.Play(new[] { 0, 0 }, out _));
    }
}
