namespace Dockside.Game.Tests.Levels;

/// <summary>
/// Every shipped level played from the loading screen through the game's own input (a press
/// and a release on each car as seen by the main camera): a planned order wins without a clash
/// and within the moves; on the levels with three ships or more a planned bad order loses.
/// </summary>
public sealed class ShippedLevelPlayTests : LevelTestBase
{
    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_planned_launch_order_wins_the_level(int level)
    {
        var player = StartAtLevel(level);
        var map = AutoPlayer.RunningLevel()!;
        int budget = map.levelMove;

        var result = player.PlayLevel();

        Assert.True(result.Won, AutoPlayer.Describe(level, result));
        Assert.Equal(0, result.Clashes);
        Assert.Equal(map.lstSet.Count, result.Taps);
        Assert.True(result.MovesUsed <= budget);
        Assert.All(map.lstSet, s => Assert.Equal(ContainerState.Ship, s.conController!.containerState));
        Assert.Empty(LevelController.Instance.lstShip);
    }

    [Theory]
    [MemberData(nameof(LaterLevelNumbers))]
    public void A_bad_launch_order_loses_the_level(int level)
    {
        var player = StartAtLevel(level);
        var puzzle = player.Analyze();
        var order = puzzle.FindTrayLosingOrder() ?? puzzle.FindClashLosingOrder();
        Assert.NotNull(order);
        var expected = puzzle.Play(order!, out _);
        Assert.NotNull(expected);
        Assert.NotEqual(PlanOutcome.Win, expected);

        var result = player.Play(order!);

        Assert.Equal(expected, result.Outcome);
        Assert.Null(result.Problem);
    }

    [Fact]
    public void The_first_level_teaches_with_one_ship_three_cars_and_the_hand()
    {
        StartAtLevel(1);
        var map = AutoPlayer.RunningLevel()!;
        Assert.Single(map.lstShipColor);
        Assert.Equal(3, map.lstSet.Count);
        Assert.True(map.levelMove > map.lstSet.Count, "the first level leaves moves to spare");
        Assert.NotNull(map.gobjHandTutorial);
        Assert.True(map.gobjHandTutorial!.activeInHierarchy);
    }
}
