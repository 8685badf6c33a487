/*
 * Checks the state of a level right after it opens, before any car is tapped. The first theory
 * calls the template choice directly; the others go through OpenLevel, which stores a level
 * number, loads the scenes and runs one frame. They then read the level controller, ships, camera,
 * counters and screen texts. Templates come from FlowLevels and differ only in what the test looks
 * at.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

public class LevelStartTests : FlowTestBase
{
    /// <summary>
    /// Levels within the list map to their own template, level 8 to index 7. Past the end the
    /// choice is random from index 5 up: level 9 of 8 gives 5 to 7, while level 7 of 6 can only
    /// give 5.
    /// </summary>
    [Theory]
    // level, templates, lowest and highest index it may load
    [InlineData(1, 8, 0, 0)]
    [InlineData(8, 8, 7, 7)]
    [InlineData(9, 8, 5, 7)]
    [InlineData(40, 8, 5, 7)]
    [InlineData(7, 6, 5, 5)]
    [InlineData(100, 6, 5, 5)]
    [InlineData(4, 3, 2, 2)]   // five templates or fewer: past the end replays the last
    [InlineData(0, 3, 0, 0)]   // a record without a level reads 0: the first template
    public void Template_for_a_level(int levelNumber, int templates, int lowest, int highest)
    {
        // A fixed seed makes the draws repeatable, and 200 of them are ample to bring up each of
        // at most three indices.
        var random = new Random(1234);
        var seen = new HashSet<int>();
        for (int draw = 0; draw < 200; draw++)
        {
            int index = LevelController.ChooseTemplateIndex(levelNumber, templates, random);
            Assert.InRange(index, lowest, highest);
            seen.Add(index);
        }
        // Past the end every template from the sixth on comes up.
        Assert.Equal(highest - lowest + 1, seen.Count);
    }

    [Theory]
    // stored level, template played; multi-touch as the platform had it before the level (the tap input switches it off)
    [InlineData(1, "L1", false)]
    [InlineData(3, "L3", false)]
    [InlineData(2, "L2", true)]
    public void The_stored_level_picks_its_template(int stored, string expected, bool multiTouchBefore)
    {
        var templates = Enumerable.Range(1, 3).Select(i => FlowLevels.Level("L" + i, new[] { ColorType.Red }, 5, FlowLevels.Lanes(ColorType.Red))).ToArray();
        // Set before the level opens, so the case that starts with true shows that opening the
        // level switches it off.
        engine.Input.multiTouchEnabled = multiTouchBefore;
        OpenLevel(stored, templates);
        Assert.False(engine.Input.multiTouchEnabled);

        Assert.Equal(expected, level.levelMap.name);
        Assert.True(level.levelMap.gameObject.IsAlive());
        // The level in play is a separate object from its template, so playing it leaves the
        // template usable for a retry.
        Assert.NotSame(templates[stored - 1], level.levelMap);
        Assert.Null(level.levelMap.transform.parent);
    }

    [Fact]
    public void A_level_past_the_end_plays_one_of_the_templates_from_the_sixth_on()
    {
        var templates = Enumerable.Range(1, 8).Select(i => FlowLevels.Level("L" + i, new[] { ColorType.Red }, 5, FlowLevels.Lanes(ColorType.Red))).ToArray();
        OpenLevel(9, templates);
        // The pick is random, so the test accepts any of the three names that indices 5 to 7 stand
        // for.
        Assert.Contains(level.levelMap.name, new[] { "L6", "L7", "L8" });
    }

    [Fact]
    public void Ships_stand_at_their_queue_places_and_only_the_head_is_ready()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { ColorType.Red, ColorType.Blue, ColorType.Red }, 9, FlowLevels.Lanes(ColorType.Red)));

        var ships = level.lstShip;
        Assert.Equal(new[] { ColorType.Red, ColorType.Blue, ColorType.Red }, ships.Select(s => s.setColor));
        for (int i = 0; i < ships.Count; i++)
        {
            AssertNear(level.lstPosSpawnShip[i].position, ships[i].transform.position);
            // Ships hang under the lane object, while their world positions must still match the
            // spawn points.
            Assert.Same(level.tfmLane, ships[i].transform.parent);
        }
        Assert.Equal(new[] { true, false, false }, ships.Select(s => s.IsReady));
        // Both members must hand out the same list, so a change made through one is seen through
        // the other.
        Assert.Same(level.lstShip, level.LstShip);
    }

    [Fact]
    public void A_ship_wears_its_colours_meshes_from_the_catalogue()
    {
        OpenLevel(1, FlowLevels.Level("Q", new[] { ColorType.Red }, 9, FlowLevels.Lanes(ColorType.Red)));

        var catalogue = DataModelController.Instance!.dataModel!;
        var ship = level.lstShip[0];
        // Without this check, two missing meshes would count as the same and the next assertion
        // would prove nothing.
        Assert.NotNull(catalogue.GetMeshShip(ColorType.Red));
        Assert.Same(catalogue.GetMeshShip(ColorType.Red), ship.shipModel.meshFilter.mesh);
        Assert.Equal(3, ship.shipModel.lstMeshTray.Count);
        Assert.All(ship.shipModel.lstMeshTray, f => Assert.Same(catalogue.GetMeshTray(ColorType.Red), f.mesh));
        // Red and blue must have different meshes, otherwise a ship in the wrong colour would
        // pass.
        Assert.NotSame(catalogue.GetMeshShip(ColorType.Blue), ship.shipModel.meshFilter.mesh);
    }

    [Theory]
    [InlineData(null, 75f)]
    [InlineData(52f, 52f)]
    public void The_camera_takes_the_templates_field_of_view(float? templateFov, float expected)
    {
        var map = FlowLevels.Level("F", new[] { ColorType.Red }, 4, FlowLevels.Lanes(ColorType.Red));
        // With null the template keeps the 75 that FlowLevels gives it by default, which is the
        // first expected value.
        if (templateFov is float f) map.camFieldOfView = f;
        OpenLevel(1, map);
        Assert.Equal(expected, Camera.Main(engine)!.fieldOfView);
    }

    [Fact]
    public void The_level_start_sets_the_counters_and_leaves_retries_alone()
    {
        // Leftover values from an earlier level. The first two must be cleared by the level start,
        // while the retry count has to survive it, since a retry also opens the level anew.
        GamePlayState.setDoneCount = 5;
        GamePlayState.isAllSetDone = true;
        GamePlayState.retryCount = 4;
        OpenLevel(1, FlowLevels.Level("C", new[] { ColorType.Red }, 12, FlowLevels.Lanes(ColorType.Red)));

        Assert.Equal(12, GamePlayState.moveCount);
        Assert.Equal(0, GamePlayState.setDoneCount);
        Assert.False(GamePlayState.isAllSetDone);
        Assert.Equal(4, GamePlayState.retryCount);
        Assert.Equal("12", ScreenGamePlayUI.Instance.txtMove.text);
        Assert.Equal("Level 1", ScreenGamePlayUI.Instance.txtlevel.text);
        // The level session opens at the level start, on game time.
        Assert.Equal(engine.Time.time, GamePlayState.levelStartTime, 3);
    }
}
