/*
 * Exercises the way of a level between its JSON file and the game: LevelJson turns text into a
 * checked file object, LevelLibrary builds a LevelMap template from it, and LevelWriter captures a
 * level back into a file. The refusal and limit cases parse shipped level 1 afresh and change its
 * JSON tree, with Sets, Ships, Reshape, Points and Zeros making the larger changes. Folder tests
 * work in _dir, which they create themselves. Many expected messages rely on level 1 having three
 * sets, and on set 0 having four path nodes and 30 samples.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Dockside.Engine;

namespace Dockside.Game.Tests.Levels;

/// <summary>Level files: written from a level made with the authoring steps, read back into templates, refused when broken.</summary>
public sealed class LevelFileTests : LevelTestBase
{
    /// <summary>
    /// Only a path at this point: no folder is made here. The missing-folder test depends on that,
    /// and Dispose checks for existence because many tests never create it. xUnit makes a new
    /// instance for each test case, so each case gets its own name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dockside-levels-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>
    /// The number is padded to two digits, so level 1 is level_01.json and level 12 is
    /// level_12.json.
    /// </summary>
    private static string ShippedPath(int level) => Path.Combine(LevelLibrary.DefaultDirectory, $"level_{level:00}.json");

    [Theory]
    [MemberData(nameof(ShippedLevelNumbers))]
    public void A_shipped_file_built_into_a_template_writes_back_the_same_text(int level)
    {
        string text = File.ReadAllText(ShippedPath(level));
        var template = LevelLibrary.Build(LevelJson.Deserialize(text, $"level {level}"));

        // The comparison is of the whole text, so field order, number formatting and line breaks
        // count as well as the values. A field that the template does not carry, or that the
        // writer formats differently, fails here even if the level would play the same.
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
        // CreateLine has made the nodes at places of its own, so they are moved to known points
        // and UpdateCurve then samples the path again. This must come before SpawnCarAndContainer,
        // because the car and the container are expected on the final path. Four nodes at a
        // resolution of 8 give 3 segments of 8, or 24 samples.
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
        // The expected pose and points are read after SaveLevel, so they describe the level in the
        // state the file is written from.
        var live = set.carController!;
        Vector3 carAt = live.transform.position;
        Quaternion carTurn = live.transform.rotation;
        // The array is cloned so that the expected points cannot change along with the live path.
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
        // Sameness matters here, not equal content: the loaded car, and the container further
        // down, must refer to their set's own path object. Two equal copies would pass a value
        // comparison and still drift apart once one of them changed.
        Assert.Same(s.curvedLine, s.carController!.curvedLine);
        Assert.Equal(CarState.Idle, s.carController.carState);
        Assert.Equal(carAt, s.carController.transform.position);
        // Position and points are compared exactly, the rotation with a small tolerance.
        Assert.True(QuaternionExt.Angle(carTurn, s.carController.transform.rotation) < 0.01f);
        // One list of samples is held in three places, by the car, by the path and by its line
        // renderer, and all three must come back identical.
        Assert.Equal(points, s.carController.curvePoints);
        Assert.Equal(points, s.curvedLine!.curvePoints);
        Assert.Equal(points, s.curvedLine.lineRenderer!.Positions.ToArray());
        Assert.False(s.curvedLine.isOnTool);
        Assert.Equal(nodes, s.curvedLine.nodes!.Select(n => n.position));
        Assert.Equal(ContainerState.Line, s.conController!.containerState);
        Assert.True(s.conController.boxCollider!.enabled);
        // The container stands at the last node, (1, 0, 3), raised to ContainerHeight.
        Assert.Equal(new Vector3(1, SetController.ContainerHeight, 3), s.conController.transform.position);
        Assert.Same(s.curvedLine, s.conController.curvedLine);

        // In play the stored path stays as it is: nothing resamples it.
        var copy = engine.Instantiate(loaded.gameObject).GetComponent<LevelMap>()!;
        var path = copy.lstSet[0].curvedLine!;
        // A node of a live copy is moved by 3 in X. If anything rebuilt the path from its nodes
        // during the next three frames, the samples would differ from the saved ones.
        path.nodes![2].position += new Vector3(3, 0, 0);
        host.RunFrames(3);
        Assert.Equal(points, path.curvePoints);
    }

    /// <summary>
    /// Each row holds a label, one change to level 1, and two texts the error must contain: the
    /// field and the problem. A value of the wrong JSON type or an unknown enum name is reported by
    /// its JSON path, starting with "$.", as "not a level file". A value that can be read but
    /// breaks a rule is reported by its plain field path with the rule. When a case needs several
    /// fields changed, the helpers keep the others consistent, so the intended rule is the one that
    /// refuses the file.
    /// </summary>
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
        // Counts past what the game and the automatic player handle.
        Broken("more sets than the player can plan",     j => Sets(j, LevelJson.MaxSets + 1),                                                "lstSet",                               "lstSet: 65 sets (at most 64)"),
        Broken("more ships than the sets can fill",      j => Ships(j, LevelJson.MaxShips + 1),                                              "lstShipColor",                         "lstShipColor: 22 ships (at most 21)"),
        Broken("a path built for too many nodes",        j => Reshape(j, 0, LevelJson.MaxPathNodes + 1, 1),                                  "lstSet[0].path.nodeCount",             "65 is outside 2..64"),
        Broken("a path built for one node",              j => j["lstSet"]![0]!["path"]!["nodeCount"] = 1,                                    "lstSet[0].path.nodeCount",             "1 is outside 2..64"),
        Broken("a path of too many samples",             j => Reshape(j, 0, 2, LevelJson.MaxPathSamples + 1),                                "lstSet[0].path.curveResolution",       "the path asks for 4097 samples (at most 4096)"),
        Broken("a resolution whose samples overflow",    j => j["lstSet"]![0]!["path"]!["curveResolution"] = int.MaxValue,                   "lstSet[0].path.curveResolution",       "at most 4096"),
        Broken("too many saved node positions",          j => j["lstSet"]![0]!["path"]!["startNodesPos"] = Points(LevelJson.MaxPathNodes + 1), "lstSet[0].path.startNodesPos",        "65 points (at most 64)"),
        Broken("too many saved curve points",            j => j["lstSet"]![1]!["path"]!["startCurvePoints"] = Points(LevelJson.MaxPathSamples + 1), "lstSet[1].path.startCurvePoints", "4097 points (at most 4096)"),
        Broken("a container of too many curve points",   j => j["lstSet"]![2]!["container"]!["curvePoints"] = Points(LevelJson.MaxPathSamples + 1), "lstSet[2].container.curvePoints", "4097 points (at most 4096)"),
        Broken("too many node indexes",                  j => j["lstSet"]![0]!["car"]!["lstNodeIndex"] = Zeros(LevelJson.MaxPathNodes + 1),   "lstSet[0].car.lstNodeIndex",           "65 node indexes (at most 64)"),
        // Values out of range name the range.
        Broken("a car far too fast",                     j => j["lstSet"]![0]!["car"]!["carSpeed"] = 1e9,                                    "lstSet[0].car.carSpeed",               "1E+09 is outside -250..250"),
        Broken("a car just too fast backwards",          j => j["lstSet"]![0]!["car"]!["carSpeed"] = -251,                                   "lstSet[0].car.carSpeed",               "-251 is outside -250..250"),
        Broken("a line of negative width",               j => j["lstSet"]![1]!["path"]!["lineWidth"] = -1,                                   "lstSet[1].path.lineWidth",             "-1 is outside 0..1000"),
        Broken("a retraction too fast",                  j => j["lstSet"]![1]!["path"]!["retractSpeed"] = 5000,                              "lstSet[1].path.retractSpeed",          "5000 is outside -1000..1000"),
        Broken("nodes spaced too far apart",             j => j["lstSet"]![2]!["path"]!["nodeSpacing"] = -10000,                             "lstSet[2].path.nodeSpacing",           "-10000 is outside -1000..1000"),
    };

    /// <summary>Files at every limit: each count exactly at its largest, each range at its ends.</summary>
    public static IEnumerable<object[]> FilesAtTheLimits() => new[]
    {
        new object[] { "the most sets", (Action<JsonNode>)(j => Sets(j, LevelJson.MaxSets)) },
        new object[] { "the most ships", (Action<JsonNode>)(j => Ships(j, LevelJson.MaxShips)) },
        new object[] { "a path of the most nodes", (Action<JsonNode>)(j =>
        {
            // A resolution of 1 gives 63 samples for 64 nodes, far below the sample limit, so the
            // node count is the value at its edge. The two sample cases below reach 4096 in
            // different ways: 4 segments of 1024, and 1 segment of 4096.
            Reshape(j, 0, LevelJson.MaxPathNodes, 1);
            // Reshape leaves lstNodeIndex alone, so this case fills it itself, to its own limit of
            // 64. Index 0 exists in any path that has nodes.
            j["lstSet"]![0]!["car"]!["lstNodeIndex"] = Zeros(LevelJson.MaxPathNodes);
        }) },
        new object[] { "a path of the most samples", (Action<JsonNode>)(j => Reshape(j, 1, 5, LevelJson.MaxPathSamples / 4)) },
        new object[] { "a path of the most samples in one segment", (Action<JsonNode>)(j => Reshape(j, 2, 2, LevelJson.MaxPathSamples)) },
        new object[] { "speeds and widths at their largest", (Action<JsonNode>)(j =>
        {
            // These are the upper ends of the ranges; the rows above go past the same ranges, for
            // example with a retraction of 5000 against 1000. The limits themselves are allowed
            // values.
            var set = j["lstSet"]![0]!;
            set["car"]!["carSpeed"] = 250;
            set["path"]!["lineWidth"] = 1000;
            set["path"]!["retractSpeed"] = 1000;
            set["path"]!["nodeSpacing"] = 1000;
        }) },
        new object[] { "speeds and widths at their smallest", (Action<JsonNode>)(j =>
        {
            // The lower ends: the speeds and the spacing may be negative, down to the mirror of
            // their largest value, while a width stops at 0.
            var set = j["lstSet"]![0]!;
            set["car"]!["carSpeed"] = -250;
            set["path"]!["lineWidth"] = 0;
            set["path"]!["retractSpeed"] = -1000;
            set["path"]!["nodeSpacing"] = -1000;
        }) },
    };

    /// <summary>A file at a limit is read, built into a template and taken by the launch planner as a puzzle.</summary>
    [Theory]
    [MemberData(nameof(FilesAtTheLimits))]
    public void A_file_at_a_limit_is_read_built_and_planned(string what, Action<JsonNode> change)
    {
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath(1)))!;
        change(json);

        // The name passed in is a label for error messages and does not have to match the content,
        // which is level 1 here.
        var file = LevelJson.Deserialize(json.ToJsonString(), "level_07.json");
        var map = LevelLibrary.Build(file);
        // Reading alone would not show that the limits suit the planner, so the file goes on
        // through building and measuring. The counts must survive unshortened. With 64 sets, the
        // blocked-by masks of the puzzle use the full width of a ulong, one bit per set.
        var puzzle = LevelGeometry.Measure(map).ToPuzzle(map);

        Assert.True(puzzle.SetCount == file.lstSet.Count && puzzle.Ships.Length == file.lstShipColor.Count, what);
    }

    /// <summary>As many sets as asked for, copies of the first; one move per car.</summary>
    private static void Sets(JsonNode j, int count)
    {
        // Extra sets are deep clones because a JsonNode can have only one parent: adding the same
        // node to the array a second time would throw.
        var sets = j["lstSet"]!.AsArray();
        while (sets.Count > count) sets.RemoveAt(sets.Count - 1);
        while (sets.Count < count) sets.Add(sets[0]!.DeepClone());
        // A budget below the number of cars is refused, so the moves follow the count. With 65
        // sets and 65 moves, the number of sets is the rule that is broken.
        j["levelMove"] = count;
    }

    private static void Ships(JsonNode j, int count)
    {
        // The sets stay as they are, so 21 ships face the three sets of level 1. Such a file is
        // still read and built, which shows that reading does not ask whether a level can be won.
        // The limit of 21 fits 64 sets at three containers a ship: 21 ships take 63, and a 22nd
        // would need 66.
        var ships = new JsonArray();
        for (int i = 0; i < count; i++) ships.Add("Red");
        j["lstShipColor"] = ships;
    }

    /// <summary>Gives set <paramref name="set"/> a path of <paramref name="nodes"/> nodes sampled <paramref name="resolution"/> times a segment, with every list sized to match.</summary>
    private static void Reshape(JsonNode j, int set, int nodes, int resolution)
    {
        var s = j["lstSet"]![set]!;
        var path = s["path"]!;
        // Samples count per segment, and a path has one segment fewer than nodes: 4 nodes with 30
        // samples, as in level 1, means 10 a segment, and 2 nodes at 4097 give 4097.
        int samples = resolution * (nodes - 1);
        path["nodeCount"] = nodes;
        path["curveResolution"] = resolution;
        path["nodes"] = Points(nodes);
        path["startNodesPos"] = Points(nodes);
        // The lists of the path, the car and the container must agree with the new sample count,
        // because a car with 29 points on a path of 30 is refused. Resizing only some of them
        // would make a limit case fail for another reason.
        foreach (var field in new[] { "curvePoints", "linePositions", "startCurvePoints" }) path[field] = Points(samples);
        s["car"]!["curvePoints"] = Points(samples);
        // The shipped index could lie past the end of a shorter path. Index 1 is inside whenever
        // there are at least two samples, as in the calls above.
        s["car"]!["currentPointIndex"] = 1;
        s["container"]!["curvePoints"] = Points(samples);
    }

    /// <summary><paramref name="count"/> points on a short line across the board.</summary>
    private static JsonArray Points(int count)
    {
        var a = new JsonArray();
        // X runs from -4 to 4 in even steps: five points give -4, -2, 0, 2 and 4. Math.Max keeps a
        // single point from dividing by zero and puts it at -4. All stay well within the ±1000
        // that a point may have, so only the length of the list can be at fault.
        for (int i = 0; i < count; i++) a.Add(new JsonArray(-4 + 8.0 * i / Math.Max(count - 1, 1), 0, 1));
        return a;
    }

    private static JsonArray Zeros(int count)
    {
        // A zero is a valid node index in itself, so a list that is too long is refused for its
        // length and not for its content.
        var a = new JsonArray();
        for (int i = 0; i < count; i++) a.Add(0);
        return a;
    }

    /// <summary>
    /// The parameter type turns the lambda into an Action&lt;JsonNode&gt;; placed straight into an
    /// object array, a lambda with untyped parameters would not compile. The limit cases use a cast
    /// for the same purpose.
    /// </summary>
    private static object[] Broken(string what, Action<JsonNode> change, string field, string message) => new object[] { what, change, field, message };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_its_name_the_field_and_the_problem(string what, Action<JsonNode> change, string field, string message)
    {
        // The JSON tree is parsed anew for each case, so one change cannot leak into the next. As
        // the unchanged file is valid, a refusal comes from the change alone.
        var json = JsonNode.Parse(File.ReadAllText(ShippedPath(1)))!;
        change(json);

        var e = Assert.Throws<InvalidDataException>(() => LevelJson.Deserialize(json.ToJsonString(), "level_07.json"));

        Assert.StartsWith("level_07.json: ", e.Message);
        // Field and problem are looked for separately, so their order and the words between them
        // are free. On failure the row's label and the whole message are shown, since the data row
        // itself is hard to recognise.
        Assert.True(e.Message.Contains(field, StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Text_that_is_not_json_is_refused()
    {
        // The text breaks off after a key. The parser's failure must surface as
        // InvalidDataException with the file name in front, so a caller handles bad syntax and bad
        // values in the same way.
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
        // A folder that does not exist gives a different exception type from one that exists
        // without level files, which is tested next. Both loaders must throw from the call itself
        // and not when a template is first asked for.
        var e = Assert.Throws<DirectoryNotFoundException>(() => load(_dir));
        Assert.True(e.Message.Contains(_dir, StringComparison.Ordinal), $"{loader}: {e.Message}");
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_folder_without_level_files_or_with_a_broken_one_is_refused(string loader, Func<string, IReadOnlyList<LevelMap>> load)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");
        // The text file does not count as a level, so the folder is treated as empty and not as
        // broken.
        Assert.Contains("holds no level file", Assert.Throws<InvalidDataException>(() => load(_dir)).Message);

        // The broken file is not the first level: it is refused all the same, before any level is played.
        File.Copy(ShippedPath(1), Path.Combine(_dir, "level_01.json"));
        // An empty array is valid JSON but not a level object. Since the loader that builds on
        // first use must refuse it too, that loader puts off only the building: the files are read
        // and checked at the call.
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
        // The shipped files are copied into the test's own folder, so the loader is shown to work
        // from the folder it is given.
        Directory.CreateDirectory(_dir);
        foreach (var f in Directory.GetFiles(LevelLibrary.DefaultDirectory, LevelLibrary.FilePattern))
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
        // The cast gives access to IsBuilt, which tells whether a template has been built without
        // building it.
        var templates = (LevelTemplates)LevelLibrary.LazyTemplates(_dir);
        Assert.Equal(Directory.GetFiles(_dir).Length, templates.Count);

        StartAtLevel(stored, () => templates);

        // The single match is a zero-based index, so 1 is added to get the level number. Counting
        // the templates beforehand must not have built any. For stored level 14, any one template
        // from 6 to 12 is accepted.
        int built = Assert.Single(Enumerable.Range(0, templates.Count), templates.IsBuilt);
        Assert.InRange(built + 1, lowest, highest);
        // Reads the file at the built index and compares it with the live level, which shows that
        // the one template built is the one in play and that the list follows the order of the
        // files.
        var file = LevelLibrary.ReadAll(_dir)[built];
        var live = LevelController.Instance.levelMap;
        Assert.Equal(file.lstShipColor, live.lstShipColor);
        Assert.Equal(file.lstSet.Count, live.lstSet.Count);
    }
}
