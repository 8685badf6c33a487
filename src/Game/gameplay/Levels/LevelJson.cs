using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dockside;

/// <summary>
/// Reads and writes <see cref="LevelFile"/> as JSON text. Vectors and rotations are written as
/// short number arrays (<c>[x, y, z]</c>, <c>[x, y, z, w]</c>), enumerations by name. Reading
/// checks what play relies on and names the first problem it finds.
/// </summary>
public static class LevelJson
{
    public const int CurrentVersion = 1;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            WriteIndented = true,
            IndentSize = 2,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            NumberHandling = JsonNumberHandling.Strict,
            // Compiled-in descriptions of the file's classes: no reflection over them at run time.
            TypeInfoResolver = LevelJsonContext.Default,
        };
        o.Converters.Add(new EnumNameConverter<ColorType>());
        o.Converters.Add(new EnumNameConverter<CarState>());
        o.Converters.Add(new EnumNameConverter<ContainerState>());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new QuaternionConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return JsonSerializer.Serialize(level, Options) + "\n";
    }

    /// <summary>Parses and checks one level file. <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a usable level.</exception>
    public static LevelFile Deserialize(string json, string source = "level")
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            // The reader's own messages name the field ("Path: $.levelMove"); those of our converters get it added.
            string where = e.Path is { } path && !e.Message.Contains(path, StringComparison.Ordinal) ? $"; Path: {path}" : "";
            throw new InvalidDataException($"{source}: not a level file ({e.Message}{where})", e);
        }
        if (level is null) throw new InvalidDataException($"{source}: empty level file");
        Validate(level, source);
        return level;
    }

    /// <summary>No coordinate of a level lies further than this from the world's origin (the board spans about ±10).</summary>
    public const float WorldLimit = 1000f;

    /// <summary>Largest turning speed of a car: at most a whole turn toward its next point in one physics step of 0.02 s.</summary>
    public const float MaxRotateSpeed = 50f;

    /// <summary>
    /// Most sets a level may have. The automatic player's launch planner keeps a choice of sets
    /// as the bits of one 64-bit mask, so this cannot go past 64.
    /// </summary>
    public const int MaxSets = 64;

    /// <summary>Most ships a level may queue: each leaves with three containers, so the most sets fill this many (21).</summary>
    public const int MaxShips = MaxSets / ShipController.ContainersToLeave;

    /// <summary>Most nodes a path may be built for (the shipped paths have 4).</summary>
    public const int MaxPathNodes = 64;

    /// <summary>
    /// Most samples a path may ask for, and the longest of its point lists: the default 50 a
    /// segment over the most nodes (3150) fits; the layout generator makes at most 150.
    /// </summary>
    public const int MaxPathSamples = 4096;

    /// <summary>
    /// Checks every value of a level against what the game needs to load and play it. Each
    /// problem names its field as a path into the file (<c>lstSet[2].car.currentPointIndex</c>).
    /// </summary>
    /// <exception cref="InvalidDataException">With the first problem found: "{source}: {field} …".</exception>
    public static void Validate(LevelFile level, string source = "level")
    {
        void Fail(string what) => throw new InvalidDataException($"{source}: {what}");

        if (level.version != CurrentVersion) Fail(string.Create(CultureInfo.InvariantCulture, $"version: format version {level.version} is not supported (expected {CurrentVersion})"));
        if (level.lstShipColor is null || level.lstShipColor.Count == 0) Fail("lstShipColor: lists no ship colour");
        if (level.lstShipColor!.Count > MaxShips) Fail(string.Create(CultureInfo.InvariantCulture, $"lstShipColor: {level.lstShipColor.Count} ships (at most {MaxShips})"));
        for (int i = 0; i < level.lstShipColor.Count; i++)
            if (!IsPlayableColor(level.lstShipColor[i])) Fail(string.Create(CultureInfo.InvariantCulture, $"lstShipColor[{i}]: ship {i} has no usable colour ({level.lstShipColor[i]})"));
        if (level.lstSet is null || level.lstSet.Count == 0) Fail("lstSet: has no sets");
        if (level.lstSet!.Count > MaxSets) Fail(string.Create(CultureInfo.InvariantCulture, $"lstSet: {level.lstSet.Count} sets (at most {MaxSets})"));
        if (level.levelMove < 0) Fail(string.Create(CultureInfo.InvariantCulture, $"levelMove: {level.levelMove} is negative"));
        if (level.levelMove < level.lstSet.Count)
            Fail(string.Create(CultureInfo.InvariantCulture, $"levelMove: {level.levelMove} moves are fewer than the {level.lstSet.Count} cars, each of which needs one"));
        if (!float.IsFinite(level.camFieldOfView) || level.camFieldOfView <= 0f || level.camFieldOfView >= 180f)
            Fail($"camFieldOfView: {Number(level.camFieldOfView)} is outside 0..180 degrees");
        CheckPlacement(level.root, "root", Fail);
        if (level.handTutorial is not null) CheckPlacement(level.handTutorial.placement, "handTutorial.placement", Fail);

        for (int s = 0; s < level.lstSet.Count; s++)
        {
            var set = level.lstSet[s];
            string where = string.Create(CultureInfo.InvariantCulture, $"lstSet[{s}]");
            if (set is null) Fail(string.Create(CultureInfo.InvariantCulture, $"{where}: set {s} is empty"));
            if (!IsPlayableColor(set!.setColor)) Fail(string.Create(CultureInfo.InvariantCulture, $"{where}.setColor: set {s} has no usable colour ({set.setColor})"));
            if (set.car is null) Fail(string.Create(CultureInfo.InvariantCulture, $"{where}.car: set {s} has no car"));
            if (set.path is null) Fail(string.Create(CultureInfo.InvariantCulture, $"{where}.path: set {s} has no path"));
            if (set.container is null) Fail(string.Create(CultureInfo.InvariantCulture, $"{where}.container: set {s} has no container"));
            CheckPlacement(set.placement, where + ".placement", Fail);
            CheckPlacement(set.car!.placement, where + ".car.placement", Fail);
            CheckPlacement(set.path!.placement, where + ".path.placement", Fail);
            CheckPlacement(set.container!.placement, where + ".container.placement", Fail);

            var path = set.path;
            string p = where + ".path";
            if (path.nodeCount < 2 || path.nodeCount > MaxPathNodes) Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.nodeCount: {path.nodeCount} is outside 2..{MaxPathNodes}"));
            if (path.curveResolution < 1) Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.curveResolution: {path.curveResolution} (at least 1)"));
            long samples = (long)path.curveResolution * (path.nodeCount - 1);
            if (samples > MaxPathSamples) Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.curveResolution: the path asks for {samples} samples (at most {MaxPathSamples})"));
            CheckPoints(path.nodes, p + ".nodes", Fail, MaxPathNodes);
            if (path.nodes.Length > path.nodeCount) Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.nodes: the path has {path.nodes.Length} nodes, more than its nodeCount {path.nodeCount}"));
            CheckPoints(path.curvePoints, p + ".curvePoints", Fail, MaxPathSamples);
            CheckPoints(path.linePositions, p + ".linePositions", Fail, MaxPathSamples);
            CheckPoints(path.startNodesPos, p + ".startNodesPos", Fail, MaxPathNodes);
            CheckPoints(path.startCurvePoints, p + ".startCurvePoints", Fail, MaxPathSamples);
            if (path.curvePoints.Length != samples)
                Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.curvePoints: {path.curvePoints.Length} curvePoints, expected {samples} ({path.curveResolution} x {path.nodeCount - 1})"));
            if (path.linePositions.Length != samples)
                Fail(string.Create(CultureInfo.InvariantCulture, $"{p}.linePositions: {path.linePositions.Length} line positions, expected {samples}"));
            CheckRange(path.lineWidth, 0f, WorldLimit, p + ".lineWidth", Fail);
            CheckRange(path.retractSpeed, -WorldLimit, WorldLimit, p + ".retractSpeed", Fail);
            CheckRange(path.nodeSpacing, -WorldLimit, WorldLimit, p + ".nodeSpacing", Fail);

            var car = set.car;
            string c = where + ".car";
            CheckPoints(car.curvePoints, c + ".curvePoints", Fail, MaxPathSamples);
            if (car.curvePoints.Length < 2) Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.curvePoints: the car has {car.curvePoints.Length} curve points (at least 2)"));
            if (car.curvePoints.Length != path.curvePoints.Length)
                Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.curvePoints: the car has {car.curvePoints.Length} curve points, its path {path.curvePoints.Length}"));
            if (car.currentPointIndex < 0 || car.currentPointIndex >= car.curvePoints.Length)
                Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.currentPointIndex: {car.currentPointIndex} is outside the car's curve points 0..{car.curvePoints.Length - 1}"));
            if (car.lstNodeIndex is null) Fail($"{c}.lstNodeIndex: the car has no lstNodeIndex");
            if (car.lstNodeIndex!.Count > MaxPathNodes) Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.lstNodeIndex: {car.lstNodeIndex.Count} node indexes (at most {MaxPathNodes})"));
            for (int i = 0; i < car.lstNodeIndex.Count; i++)
                if (car.lstNodeIndex[i] < 0 || car.lstNodeIndex[i] >= Math.Max(path.nodes.Length, 1))
                    Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.lstNodeIndex[{i}]: {car.lstNodeIndex[i]} is outside the path's nodes 0..{path.nodes.Length - 1}"));
            if (car.carState != CarState.Idle) Fail($"{c}.carState: a car starts a level standing (Idle), not {car.carState}");
            CheckRange(car.carSpeed, -CarController.RunSpeed, CarController.RunSpeed, c + ".carSpeed", Fail);
            if (!float.IsFinite(car.rotateSpeed) || car.rotateSpeed <= 0f || car.rotateSpeed > MaxRotateSpeed)
                Fail($"{c}.rotateSpeed: {Number(car.rotateSpeed)} is not a turning speed above 0 and at most {Number(MaxRotateSpeed)}");
            if (car.variant < 0 || car.variant >= BoardVisuals.CarVariantCount)
                Fail(string.Create(CultureInfo.InvariantCulture, $"{c}.variant: {car.variant} is outside the car variants 0..{BoardVisuals.CarVariantCount - 1}"));

            var con = set.container;
            string k = where + ".container";
            CheckPoints(con.curvePoints, k + ".curvePoints", Fail, MaxPathSamples);
            if (con.containerState != ContainerState.Line) Fail($"{k}.containerState: a container starts a level at the end of its path (Line), not {con.containerState}");
        }
    }

    /// <summary>A colour a ship, car or container can have in play (any named colour but None).</summary>
    public static bool IsPlayableColor(ColorType c) => c != ColorType.None && Enum.IsDefined(c);

    private static void CheckPlacement(Placement? p, string where, Action<string> fail)
    {
        if (p is null) { fail($"{where}: has no placement"); return; }
        if (!IsInWorld(p.localPosition)) fail($"{where}.localPosition: {Text(p.localPosition)} is not a point within ±{Number(WorldLimit)}");
        var q = p.localRotation;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || Math.Abs(q.LengthSquared() - 1f) > 1e-3f)
            fail($"{where}.localRotation: [{Number(q.X)}, {Number(q.Y)}, {Number(q.Z)}, {Number(q.W)}] is not a rotation (a quaternion of length 1)");
        var s = p.localScale;
        if (!IsInWorld(s) || Math.Abs(s.X) < 1e-4f || Math.Abs(s.Y) < 1e-4f || Math.Abs(s.Z) < 1e-4f)
            fail($"{where}.localScale: {Text(s)} is not a scale (each part non-zero, within ±{Number(WorldLimit)})");
    }

    /// <summary>At most <paramref name="most"/> points, each within the world.</summary>
    private static void CheckPoints(Vector3[]? points, string where, Action<string> fail, int most)
    {
        if (points is null) { fail($"{where}: is missing"); return; }
        if (points.Length > most) { fail(string.Create(CultureInfo.InvariantCulture, $"{where}: {points.Length} points (at most {most})")); return; }
        for (int i = 0; i < points.Length; i++)
            if (!IsInWorld(points[i])) { fail(string.Create(CultureInfo.InvariantCulture, $"{where}[{i}]: {Text(points[i])} is not a point within ±{Number(WorldLimit)}")); return; }
    }

    private static void CheckRange(float value, float min, float max, string where, Action<string> fail)
    {
        if (!float.IsFinite(value) || value < min || value > max) fail($"{where}: {Number(value)} is outside {Number(min)}..{Number(max)}");
    }

    private static bool IsInWorld(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) &&
        Math.Abs(v.X) <= WorldLimit && Math.Abs(v.Y) <= WorldLimit && Math.Abs(v.Z) <= WorldLimit;

    private static string Text(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"{what} must be an array of {count} numbers"));
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"{what} must be an array of {count} numbers"));
            values[i] = reader.GetSingle();
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"{what} must be an array of {count} numbers"));
        return values;
    }

    /// <summary>
    /// An enumeration by name only: a number, or a name that is not one of its values, is refused.
    /// A name matches exactly, or else ignoring case. (The serializer's own converter for this
    /// loads the regular-expression library to refuse numbers written as text.)
    /// </summary>
    private sealed class EnumNameConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        private static readonly T[] Values = Enum.GetValues<T>();
        private static readonly string[] Names = Array.ConvertAll(Values, static v => v.ToString());

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"a {typeof(T).Name} must be given by name");
            string name = reader.GetString()!;
            int at = Array.IndexOf(Names, name);
            if (at < 0) at = Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (at < 0) throw new JsonException($"\"{name}\" is not a {typeof(T).Name}");
            return Values[at];
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            int at = Array.IndexOf(Values, value);
            if (at < 0) throw new JsonException($"{value} is not a named {typeof(T).Name}");
            writer.WriteStringValue(Names[at]);
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, "a point");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            var sb = new StringBuilder(40);
            sb.Append('[').Append(Number(value.X)).Append(", ").Append(Number(value.Y)).Append(", ").Append(Number(value.Z)).Append(']');
            writer.WriteRawValue(sb.ToString(), skipInputValidation: true);
        }
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 4, "a rotation");
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            var sb = new StringBuilder(56);
            sb.Append('[').Append(Number(value.X)).Append(", ").Append(Number(value.Y)).Append(", ")
              .Append(Number(value.Z)).Append(", ").Append(Number(value.W)).Append(']');
            writer.WriteRawValue(sb.ToString(), skipInputValidation: true);
        }
    }
}

/// <summary>The level file's classes as the JSON serializer sees them, made when the game is built.</summary>
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
