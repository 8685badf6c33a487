using System.Numerics;
using System.Text.Json.Nodes;
using Dockside.Engine;

namespace Dockside.Game.Tests.Levels;

/// <summary>Level files: written from a level made with the authoring steps, read back into templates, refused when broken.</summary>
public sealed class LevelFileTests : LevelTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dockside-levels-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        base.Dispose();
    }

    private static string ShippedPath(int level) => Path.Combine(LevelLibrary.DefaultDirectory, $"level_{level:00}.json");

    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_shipped_file_built_into_a_template_writes_back_the_same_text(int level)
    {
        string text = File.ReadAllText(ShippedPath(level));
        var template = LevelLibrary.Build(LevelJson.Deserialize(text, $"level {level}"));

        string again = LevelJson.Serialize(LevelWriter.Capture(template.gameObject, LevelLibrary.Catalogue));

        Assert.Equal(text, again);
    }

    /// <summary>A one-set level made the way the authoring tool makes levels, saved and read back.</summary>
    [Fact]
    public void A_level_made_with_the_authoring_steps_loads_back_as_it_was_saved()
    {
        var holder = new GameObject("Catalogue");
        holder.AddComponent<DataModelController>().dataModel = LevelLibrary.Catalogue;
        engine.Add(holder);
        var root = new GameObject("Level 99");
        var map = root.AddComponent<LevelMap>();
        var tool = root.AddComponent<LevelToolSetup>();
        tool.levelController = map;
        engine.Add(root);
        var setObject = engine.Instantiate(GameTemplates.CreateSetTemplate());
        setObject.transform.SetParent(root.transform, true);
        var set = setObject.GetComponent<SetController>()!;
        set.setColor = ColorType.Green;
        set.curvedLine!.curveResolution = 8;
        host.Frame();
        set.CreateLine();
        var nodes = new[] { new Vector3(-2, 0, -4), new Vector3(-2, 0, -2), new Vector3(1, 0, 0), new Vector3(1, 0, 3) };
        for (int i = 0; i < 4; i++) set.curvedLine.nodes![i].position = nodes[i];
        set.curvedLine.UpdateCurve();
        set.SpawnCarAndContainer();
        host.RunFrames(30);
        set.curvedLine.isOnTool = false;
        map.lstShipColor = new List<ColorType> { ColorType.Green };
        map.levelMove = 4;
        map.camFieldOfView = 52f;
        var hand = HandTutorial.Create();
        hand.transform.SetParent(root.transform, false);
        hand.transform.localPosition = new Vector3(-1.75f, 0.9f, -4.35f);
        map.gobjHandTutorial = hand;
        tool.SaveLevel();
        var live = set.carController!;
        Vector3 carAt = live.transform.position;
        Quaternion carTurn = live.transform.rotation;
        var points = (Vector3[])set.curvedLine.curvePoints!.Clone();

        Directory.CreateDirectory(_dir);
        LevelWriter.Save(root, Path.Combine(_dir, "level_01.json"));
        var loaded = Assert.Single(LevelLibrary.LoadTemplates(_dir));

        Assert.Equal(new[] { ColorType.Green }, loaded.lstShipColor);
        Assert.Equal(4, loaded.levelMove);
        Assert.Equal(52f, loaded.camFieldOfView);
        Assert.Equal(new Vector3(-1.75f, 0.9f, -4.35f), loaded.gobjHandTutorial!.transform.localPosition);
        var s = Assert.Single(loaded.lstSet);
        Assert.Equal(ColorType.Green, s.setColor);
        Assert.Same(s.curvedLine, s.carController!.curvedLine);
        Assert.Equal(CarState.Idle, s.carController.carState);
        Assert.Equal(carAt, s.carController.transform.position);
        Assert.True(QuaternionExt.Angle(carTurn, s.carController.transform.rotation) < 0.01f);
        Assert.Equal(points, s.carController.curvePoints);
        Assert.Equal(points, s.curvedLine!.curvePoints);
        Assert.Equal(points, s.curvedLine.lineRenderer!.Positions.ToArray());
        Assert.False(s.curvedLine.isOnTool);
        Assert.Equal(nodes, s.curvedLine.nodes!.Select(n => n.position));
        Assert.Equal(ContainerState.Line, s.conController!.containerState);
        Assert.True(s.conController.boxCollider!.enabled);
        Assert.Equal(new Vector3(1, SetController.ContainerHeight, 3), s.conController.transform.position);
        Assert.Same(s.curvedLine, s.conController.curvedLine);

        // In play the stored path stays as it is: nothing resamples it.
        var copy = engine.Instantiate(loaded.gameObject).GetComponent<LevelMap>()!;
        var path = copy.lstSet[0].curvedLine!;
        path.nodes![2].position += new Vector3(3, 0, 0);
        host.RunFrames(3);
        Assert.Equal(points, path.curvePoints);
    }

    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        //     what                                      change                                                                              field named                            problem
        Broken("no ship colour",                         j => j["lstShipColor"] = new JsonArray(),                                           "lstShipColor",                         "lists no ship colour"),
        Broken("a set without colour",                   j => j["lstSet"]![0]!["setColor"] = "None",                                         "lstSet[0].setColor",                   "set 0 has no usable colour"),
        Broken("an unknown colour",                      j => j["lstSet"]![0]!["setColor"] = "Teal",                                         "$.lstSet[0].setColor",                 "not a level file"),
        Broken("a colour given as a number",             j => j["lstSet"]![0]!["setColor"] = 2,                                              "$.lstSet[0].setColor",                 "not a level file"),
        Broken("a colour given as a number in text",     j => j["lstSet"]![0]!["setColor"] = "2",                                            "$.lstSet[0].setColor",                 "not a level file"),
        Broken("a state given as a number",              j => j["lstSet"]![0]!["car"]!["carState"] = "0",                                    "$.lstSet[0].car.carState",             "not a level file"),
        Broken("an unknown field",                       j => j["speed"] = 3,                                                                "speed",                                "not a level file"),
        Broken("a number as text",                       j => j["levelMove"] = "6",                                                          "$.levelMove",                          "not a level file"),
        Broken("a point of two numbers",                 j => j["lstSet"]![0]!["car"]!["placement"]!["localPosition"] = new JsonArray(1, 2), "$.lstSet[0].car.placement.localPosition", "not a level file"),
        Broken("more nodes than the path is built for",  j => j["lstSet"]![1]!["path"]!["nodeCount"] = 3,                                    "lstSet[1].path.nodes",                 "more than its nodeCount"),
        Broken("a sample missing",                       j => j["lstSet"]![0]!["path"]!["curvePoints"]!.AsArray().RemoveAt(0),               "lstSet[0].path.curvePoints",           "curvePoints, expected"),
        Broken("a newer format",                         j => j["version"] = 2,                                                              "version",                              "format version 2"),
        Broken("a negative move budget",                 j => j["levelMove"] = -1,                                                           "levelMove",                            "levelMove: -1 is negative"),
        Broken("fewer moves than cars",                  j => j["levelMove"] = 2,                                                            "levelMove",                            "2 moves are fewer than the 3 cars"),
        Broken("an empty set",                           j => j["lstSet"]![0] = null,                                                        "lstSet[0]",                            "set 0 is empty"),
        Broken("a car without points",                   j => j["lstSet"]![2]!["car"]!["curvePoints"] = new JsonArray(),                     "lstSet[2].car.curvePoints",            "0 curve points"),
        Broken("a path point index far past the path",   j => j["lstSet"]![1]!["car"]!["currentPointIndex"] = 100000,                        "lstSet[1].car.currentPointIndex",      "100000 is outside the car's curve points 0..29"),
        Broken("a path point index just past the path",  j => j["lstSet"]![1]!["car"]!["currentPointIndex"] = 30,                            "lstSet[1].car.currentPointIndex",      "30 is outside"),
        Broken("a negative path point index",            j => j["lstSet"]![1]!["car"]!["currentPointIndex"] = -1,                            "lstSet[1].car.currentPointIndex",      "-1 is outside"),
        Broken("a node index past the nodes",            j => j["lstSet"]![0]!["car"]!["lstNodeIndex"] = new JsonArray(0, 4),                "lstSet[0].car.lstNodeIndex[1]",        "4 is outside the path's nodes 0..3"),
        Broken("a car point fewer than its path's",      j => j["lstSet"]![0]!["car"]!["curvePoints"]!.AsArray().RemoveAt(5),                "lstSet[0].car.curvePoints",            "29 curve points, its path 30"),
        Broken("a car variant that does not exist",      j => j["lstSet"]![2]!["car"]!["variant"] = 3,                                       "lstSet[2].car.variant",                "3 is outside the car variants 0..2"),
        Broken("a car already running",                  j => j["lstSet"]![0]!["car"]!["carState"] = "Run",                                  "lstSet[0].car.carState",               "not Run"),
        Broken("a container already on a ship",          j => j["lstSet"]![0]!["container"]!["containerState"] = "Ship",                     "lstSet[0].container.containerState",   "not Ship"),
        Broken("a car that cannot turn",                 j => j["lstSet"]![0]!["car"]!["rotateSpeed"] = 0,                                   "lstSet[0].car.rotateSpeed",            "0 is not a turning speed above 0 and at most 50"),
        Broken("a car that turns past its target",       j => j["lstSet"]![0]!["car"]!["rotateSpeed"] = 500,                                 "lstSet[0].car.rotateSpeed",            "500 is not a turning speed"),
        Broken("a path point far off the board",         j => j["lstSet"]![0]!["path"]!["curvePoints"]![7] = new JsonArray(1e6, 0, 0),       "lstSet[0].path.curvePoints[7]",        "is not a point within ±1000"),
        Broken("a container placed far off the board",   j => j["lstSet"]![0]!["container"]!["placement"]!["localPosition"] = new JsonArray(0, -5000, 0), "lstSet[0].container.placement.localPosition", "not a point"),
        Broken("a rotation of length two",               j => j["lstSet"]![0]!["car"]!["placement"]!["localRotation"] = new JsonArray(0, 0, 0, 2), "lstSet[0].car.placement.localRotation", "not a rotation"),
        Broken("a scale of nothing",                     j => j["root"]!["localScale"] = new JsonArray(1, 0, 1),                             "root.localScale",                      "not a scale"),
        Broken("a field of view all round",              j => j["camFieldOfView"] = 180,                                                     "camFieldOfView",                       "outside 0..180"),
    };

    private static object[] Broken(string what, Action<JsonNode> change, string field, string message) => new object[] { what, change, field, message };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_its_name_the_field_and_the_problem(string what, Action<JsonNode> change, string field, string message)
    {
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath(1)))!;
        change(json);

        var e = Assert.Throws<InvalidDataException>(() => LevelJson.Deserialize(json.ToJsonString(), "level_07.json"));

        Assert.StartsWith("level_07.json: ", e.Message);
        Assert.True(e.Message.Contains(field, StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Text_that_is_not_json_is_refused()
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelJson.Deserialize("{ \"name\": ", "level_03.json"));
        Assert.StartsWith("level_03.json: not a level file", e.Message);
    }

    /// <summary>Both ways of reading a folder: every template built at once, or built when first asked for (the game's).</summary>
    public static IEnumerable<object[]> Loaders() => new[]
    {
        new object[] { "built at once", (Func<string, IReadOnlyList<LevelMap>>)(dir => LevelLibrary.LoadTemplates(dir)) },
        new object[] { "built on first use", (Func<string, IReadOnlyList<LevelMap>>)LevelLibrary.LazyTemplates },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_missing_level_folder_is_named_in_the_error(string loader, Func<string, IReadOnlyList<LevelMap>> load)
    {
        var e = Assert.Throws<DirectoryNotFoundException>(() => load(_dir));
        Assert.True(e.Message.Contains(_dir, StringComparison.Ordinal), $"{loader}: {e.Message}");
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_folder_without_level_files_or_with_a_broken_one_is_refused(string loader, Func<string, IReadOnlyList<LevelMap>> load)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");
        Assert.Contains("holds no level file", Assert.Throws<InvalidDataException>(() => load(_dir)).Message);

        // The broken file is not the first level: it is refused all the same, before any level is played.
        File.Copy(ShippedPath(1), Path.Combine(_dir, "level_01.json"));
        File.WriteAllText(Path.Combine(_dir, "level_02.json"), "[]");
        var e = Assert.Throws<InvalidDataException>(() => load(_dir));
        Assert.True(e.Message.StartsWith("level_02.json: ", StringComparison.Ordinal), $"{loader}: {e.Message}");
    }

    [Theory]
    // stored level, lowest and highest level file it may play
    [InlineData(1, 1, 1)]
    [InlineData(12, 12, 12)]
    [InlineData(14, 6, 12)]   // past the end: one of the sixth template on, which needs the count only
    public void The_game_builds_only_the_template_it_plays(int stored, int lowest, int highest)
    {
        Directory.CreateDirectory(_dir);
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultDirectory, LevelLibrary.FilePattern))
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        var templates = (LevelTemplates)LevelLibrary.LazyTemplates(_dir);
        Assert.Equal(Directory.GetFiles(_dir).Length, templates.Count);

        StartAtLevel(stored, () => templates);

        int built = Assert.Single(Enumerable.Range(0, templates.Count), templates.IsBuilt);
        Assert.InRange(built + 1, lowest, highest);
        var file = LevelLibrary.ReadAll(_dir)[built];
        var live = LevelController.Instance.levelMap;
        Assert.Equal(file.lstShipColor, live.lstShipColor);
        Assert.Equal(file.lstSet.Count, live.lstSet.Count);
    }
}
