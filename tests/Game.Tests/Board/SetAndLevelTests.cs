/*
 * Covers the set, its authoring tools, the level saver, trays and level defaults. The authoring
 * tests call the tool methods directly, in the order an editor session needs: first the line, then
 * the car and container that stand on its ends. Where time matters, the tests step the host by
 * hand and read positions between frames. SaveLevel is tested on a hierarchy that mixes active,
 * nested and hidden sets.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class SetAndLevelTests : BoardTestBase
{
    [Fact]
    public void A_set_speeds_play_up_to_two_and_a_half_at_its_first_frame()
    {
        var set = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(Vector3.Zero, new Vector3(0, 0, 5)));
        engine.Add(set.gameObject);
        // Adding the set does not change the scale yet; the first frame does. Tests that measure
        // seconds must therefore reset it after that frame.
        Assert.Equal(1f, engine.Time.timeScale);
        host.Frame();
        Assert.Equal(2.5f, engine.Time.timeScale);
    }

    [Fact]
    public void Authoring_a_set_builds_its_line_then_places_car_and_container_on_the_path_ends()
    {
        // The catalogue has to be in the scene before spawning, because the car and container take
        // their meshes from it by colour.
        BoardFixtures.AddCatalogue(engine);
        var go = GameTemplates.CreateSetTemplate();
        go.transform.position = new Vector3(-2, 0, 1);
        var set = go.GetComponent<SetController>()!;
        set.setColor = ColorType.Green;
        engine.Add(go);

        // The line comes first: spawning reads the path's nodes to place the car and container and
        // hands its curvePoints to both. No frame is run, so these calls must do their work at
        // once.
        set.CreateLine();
        set.SpawnCarAndContainer();

        var path = set.curvedLine!;
        Assert.Equal(150, path.curvePoints!.Length);
        Assert.Equal(Palette.Line(ColorType.Green), path.lineRenderer!.color);

        var car = set.carController!;
        Assert.Same(go.transform, car.transform.parent);
        AssertNear(path.nodes![0].position, car.transform.position);
        Assert.True(car.gameObject.activeSelf);
        Assert.Equal(CarState.Tool, car.carState);
        Assert.Same(path.curvePoints, car.curvePoints);
        Assert.Same(path, car.curvedLine);
        Assert.NotNull(car.carModel!.meshFilter!.mesh);

        var con = set.conController!;
        Assert.Same(go.transform, con.transform.parent);
        Vector3 last = path.nodes[^1].position;
        // Only X and Z come from the last node; the container keeps its own height of 1.6. The
        // node is used for the comparison because the sampled points stop short of it.
        AssertNear(new Vector3(last.X, 1.6f, last.Z), con.transform.position);
        Assert.Equal(ContainerState.Tool, con.containerState);
        Assert.Equal(ColorType.Green, con.setColor);
        Assert.False(con.boxCollider!.enabled);
        Assert.Same(path.curvePoints, con.curvePoints);
        Assert.NotNull(DataModelController.Instance);
        Assert.NotNull(con.containerModel);
        Assert.NotNull(con.containerModel.meshFilter);
        Assert.Same(DataModelController.Instance.dataModel!.GetMeshContainer(ColorType.Green), con.containerModel.meshFilter.mesh);

        // A second spawn keeps what the set has.
        set.SpawnCarAndContainer();
        // The three children are the path, the car and the container; a repeated spawn that
        // ignored the existing ones would leave five.
        Assert.Equal(3, go.transform.childCount);
    }

    [Fact]
    public void Authoring_jump_of_a_container_lands_on_the_target_after_two_seconds_high_over_the_board()
    {
        var set = BoardFixtures.Set("A", ColorType.Red, BoardFixtures.Straight(Vector3.Zero, new Vector3(0, 0, 5)), containerAt: new Vector3(0, 1.6f, 5));
        engine.Add(set.gameObject);
        host.Frame(0.001);
        // The set's first frame raised the scale to 2.5, at which a two-second jump would end
        // after 0.8 s of frame time. Resetting it to 1 makes frame seconds equal game seconds.
        engine.Time.timeScale = 1f;
        var target = new GameObject("Target");
        target.transform.position = new Vector3(4, 1.6f, 9);
        engine.Add(target);

        set.MoveContainerToTray(target.transform);
        var con = set.conController!.transform;
        float highest = 0f;
        host.Frame(0.001);
        // Nineteen steps of 0.1 s bring the clock to about 1.9 s, so the container must still be
        // short of the target. The one further step below passes two seconds and lands it.
        for (int i = 0; i < 19; i++)
        {
            host.Frame(0.1);
            highest = MathF.Max(highest, con.position.Y);
        }
        Assert.True(Vector3.Distance(target.transform.position, con.position) > 0.01f);
        host.Frame(0.1);
        AssertNear(target.transform.position, con.position);
        // The jump starts and ends at height 1.6, so this asks for an arc that rises more than 5
        // units above both.
        Assert.True(highest > 1.6f + 5f, $"peak {highest}");
    }

    [Fact]
    public void Saving_a_level_lists_its_active_sets_in_hierarchy_order_in_the_shipping_pose()
    {
        var root = new GameObject("Level");
        var map = root.AddComponent<LevelMap>();
        var tool = root.AddComponent<LevelToolSetup>();
        tool.levelController = map;
        var points = BoardFixtures.Straight(Vector3.Zero, new Vector3(0, 0, 5));

        // Sets start in the Tool states with the box off, so the Idle, Line and enabled values
        // checked after saving can only come from SaveLevel.
        SetController MakeSet(string name, Transform parent)
        {
            var s = BoardFixtures.Set(name, ColorType.Blue, points, containerAt: new Vector3(0, 1.6f, 5));
            s.carController!.carState = CarState.Tool;
            s.conController!.containerState = ContainerState.Tool;
            s.conController.boxCollider!.enabled = false;
            s.transform.SetParent(parent, false);
            return s;
        }

        var first = MakeSet("First", root.transform);
        var group = new GameObject("Group");
        group.transform.SetParent(root.transform, false);
        var nested = MakeSet("Nested", group.transform);
        var hidden = MakeSet("Hidden", root.transform);
        hidden.gameObject.SetActive(false);
        var last = MakeSet("Last", root.transform);
        // This covers a set that is active itself but sits under an inactive parent; it must be
        // left out just like one switched off directly.
        var hiddenGroup = new GameObject("HiddenGroup");
        hiddenGroup.SetActive(false);
        hiddenGroup.transform.SetParent(root.transform, false);
        MakeSet("UnderHidden", hiddenGroup.transform);
        // A hidden set is listed twice beforehand, so the check also shows that saving replaces
        // the old list instead of adding to it.
        map.lstSet.Add(hidden);
        map.lstSet.Add(hidden);

        tool.SaveLevel();

        // The order is depth first: Nested comes between First and Last because its group sits
        // between them under the root.
        Assert.Equal(new[] { first, nested, last }, map.lstSet);
        foreach (var s in map.lstSet)
        {
            Assert.Equal(CarState.Idle, s.carController!.carState);
            Assert.Equal(ContainerState.Line, s.conController!.containerState);
            Assert.True(s.conController.boxCollider!.enabled);
        }
        // A set that is left out is not modified either, so it keeps its authoring state.
        Assert.Equal(CarState.Tool, hidden.carController!.carState);
    }

    [Fact]
    public void A_set_on_the_level_root_itself_is_listed_too()
    {
        var set = BoardFixtures.Set("Solo", ColorType.Red, BoardFixtures.Straight(Vector3.Zero, new Vector3(0, 0, 5)));
        var map = set.gameObject.AddComponent<LevelMap>();
        // Set, map and tool share one object here, so the search has to include the root's own
        // components and not just its children.
        set.gameObject.AddComponent<LevelToolSetup>().levelController = map;
        set.gameObject.GetComponent<LevelToolSetup>()!.SaveLevel();
        Assert.Equal(new[] { set }, map.lstSet);
    }

    [Fact]
    public void Trays_report_what_they_are_filled_with()
    {
        var tray = new GameObject("Tray").AddComponent<Tray>();
        Assert.False(tray.IsFill);
        tray.Fill(true);
        Assert.True(tray.IsFill);
        tray.Fill(false);
        // This reads the field, not the property, to show that both report the same state.
        Assert.False(tray.isFill);
    }

    [Fact]
    public void A_level_template_left_at_its_defaults_shows_a_field_of_view_of_75()
    {
        // No frame runs and the object never joins the engine, so these values come from the
        // component's defaults alone. Assert.Empty also requires the lists to exist rather than be
        // null.
        var map = new GameObject("Level").AddComponent<LevelMap>();
        Assert.Equal(75f, map.CamFieldOfView);
        Assert.Equal(0, map.LevelMove);
        Assert.Empty(map.LstSet);
        Assert.Empty(map.LstShipColor);
        Assert.Null(map.GobjHandTutorial);
    }
}
