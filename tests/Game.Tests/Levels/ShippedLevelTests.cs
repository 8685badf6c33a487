/*
 * Checks the level templates straight from the library, without loading a scene or playing: first
 * how the levels compare with one another, then, once per level number, that each one's ships,
 * sets, cars, containers and paths agree.
 */
namespace Dockside.Game.Tests.Levels;

/// <summary>What every shipped level template holds before it is played.</summary>
public sealed class ShippedLevelTests : LevelTestBase
{
    [Fact]
    public void At_least_twelve_levels_ship_and_they_grow_in_ships()
    {
        var levels = LevelLibrary.Shipped();
        Assert.True(levels.Count >= 12, $"{levels.Count} levels ship");
        // Equal neighbours pass, so the ship count may stay level but not drop.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].lstShipColor.Count >= levels[i - 1].lstShipColor.Count, $"level {i + 1} has fewer ships than level {i}");
        Assert.True(levels[^1].lstShipColor.Count >= 5);
        // Index 1 is level 2, which must carry no tutorial hand.
        Assert.Null(levels[1].gobjHandTutorial);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_shipped_level_is_ready_to_play(int level)
    {
        var map = LevelLibrary.Shipped()[level - 1];

        // Three sets of each ship's colour for every ship of that colour, and nothing else.
        var needed = map.lstShipColor.GroupBy(c => c).ToDictionary(g => g.Key, g => 3 * g.Count());
        var present = map.lstSet.GroupBy(s => s.setColor).ToDictionary(g => g.Key, g => g.Count());
        // Sorted by colour because the pairs are compared in sequence; two ships of one colour and
        // one of another need 6 and 3 sets.
        Assert.Equal(needed.OrderBy(kv => kv.Key), present.OrderBy(kv => kv.Key));
        Assert.True(map.levelMove >= map.lstSet.Count, "fewer moves than cars");
        Assert.InRange(map.camFieldOfView, 30f, 80f);
        foreach (var set in map.lstSet)
        {
            Assert.Equal(CarState.Idle, set.carController!.carState);
            Assert.Equal(ContainerState.Line, set.conController!.containerState);
            Assert.True(set.conController.boxCollider!.enabled);
            var path = set.curvedLine!;
            Assert.False(path.isOnTool);
            // With a resolution of 10, 4 nodes make 3 stretches and so 30 points.
            Assert.Equal(path.curveResolution * (path.nodeCount - 1), path.curvePoints!.Length);
            Assert.Equal(path.curvePoints, set.carController.curvePoints);
            Assert.Equal(set.setColor, set.conController.setColor);
        }
    }
}
