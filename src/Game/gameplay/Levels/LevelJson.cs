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
        };
        o.Converters.Add(new JsonStringEnumConverter<ColorType>(allowIntegerValues: false));
        o.Converters.Add(new JsonStringEnumConverter<CarState>(allowIntegerValues: false));
        o.Converters.Add(new JsonStringEnumConverter<ContainerState>(allowIntegerValues: false));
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
            throw new InvalidDataException($"{source}: not a level file ({e.Message})", e);
        }
        if (level is null) throw new InvalidDataException($"{source}: empty level file");
        Validate(level, source);
        return level;
    }

    /// <summary>Checks a level against what the game needs to load and play it.</summary>
    /// <exception cref="InvalidDataException">With the first problem found.</exception>
    public static void Validate(LevelFile level, string source = "level")
    {
        void Fail(string what) => throw new InvalidDataException($"{source}: {what}");

        if (level.version != CurrentVersion) Fail($"format version {level.version} is not supported (expected {CurrentVersion})");
        if (level.lstShipColor is null || level.lstShipColor.Count == 0) Fail("lists no ship colour");
        for (int i = 0; i < level.lstShipColor!.Count; i++)
            if (!IsPlayableColor(level.lstShipColor[i])) Fail($"ship {i} has no usable colour ({level.lstShipColor[i]})");
        if (level.levelMove < 0) Fail($"levelMove {level.levelMove} is negative");
        if (!float.IsFinite(level.camFieldOfView) || level.camFieldOfView <= 0f || level.camFieldOfView >= 180f)
            Fail($"camFieldOfView {level.camFieldOfView} is outside 0..180 degrees");
        CheckPlacement(level.root, "root", Fail);
        if (level.handTutorial is not null) CheckPlacement(level.handTutorial.placement, "tutorial hand", Fail);
        if (level.lstSet is null || level.lstSet.Count == 0) Fail("has no sets");

        for (int s = 0; s < level.lstSet!.Count; s++)
        {
            var set = level.lstSet[s];
            string where = $"set {s}";
            if (set is null) Fail($"{where} is empty");
            if (!IsPlayableColor(set!.setColor)) Fail($"{where} has no usable colour ({set.setColor})");
            if (set.car is null) Fail($"{where} has no car");
            if (set.path is null) Fail($"{where} has no path");
            if (set.container is null) Fail($"{where} has no container");
            CheckPlacement(set.placement, where, Fail);
            CheckPlacement(set.car!.placement, where + " car", Fail);
            CheckPlacement(set.path!.placement, where + " path", Fail);
            CheckPlacement(set.container!.placement, where + " container", Fail);

            var path = set.path;
            if (path.nodeCount < 2) Fail($"{where} path has nodeCount {path.nodeCount} (at least 2)");
            if (path.curveResolution < 1) Fail($"{where} path has curveResolution {path.curveResolution} (at least 1)");
            CheckPoints(path.nodes, where + " path nodes", Fail);
            if (path.nodes.Length > path.nodeCount) Fail($"{where} path has {path.nodes.Length} nodes, more than its nodeCount {path.nodeCount}");
            long samples = (long)path.curveResolution * (path.nodeCount - 1);
            if (samples > 100_000) Fail($"{where} path asks for {samples} samples");
            CheckPoints(path.curvePoints, where + " path curvePoints", Fail);
            CheckPoints(path.linePositions, where + " path linePositions", Fail);
            CheckPoints(path.startNodesPos, where + " path startNodesPos", Fail);
            CheckPoints(path.startCurvePoints, where + " path startCurvePoints", Fail);
            if (path.curvePoints.Length != samples)
                Fail($"{where} path has {path.curvePoints.Length} curvePoints, expected {samples} ({path.curveResolution} x {path.nodeCount - 1})");
            if (path.linePositions.Length != samples)
                Fail($"{where} path has {path.linePositions.Length} line positions, expected {samples}");
            if (!float.IsFinite(path.lineWidth) || path.lineWidth < 0f) Fail($"{where} path has line width {path.lineWidth}");
            if (!float.IsFinite(path.retractSpeed)) Fail($"{where} path has retractSpeed {path.retractSpeed}");
            if (!float.IsFinite(path.nodeSpacing)) Fail($"{where} path has nodeSpacing {path.nodeSpacing}");

            var car = set.car;
            CheckPoints(car.curvePoints, where + " car curvePoints", Fail);
            if (car.curvePoints.Length < 2) Fail($"{where} car has {car.curvePoints.Length} curve points (at least 2)");
            if (car.currentPointIndex < 0) Fail($"{where} car has currentPointIndex {car.currentPointIndex}");
            if (!Enum.IsDefined(car.carState)) Fail($"{where} car has state {car.carState}");
            if (!float.IsFinite(car.rotateSpeed) || !float.IsFinite(car.carSpeed)) Fail($"{where} car has a speed that is not a number");
            if (car.variant < 0) Fail($"{where} car has variant {car.variant}");
            if (car.lstNodeIndex is null) Fail($"{where} car has no lstNodeIndex");

            var con = set.container;
            CheckPoints(con.curvePoints, where + " container curvePoints", Fail);
            if (!Enum.IsDefined(con.containerState)) Fail($"{where} container has state {con.containerState}");
        }
    }

    /// <summary>A colour a ship, car or container can have in play (any named colour but None).</summary>
    public static bool IsPlayableColor(ColorType c) => c != ColorType.None && Enum.IsDefined(c);

    private static void CheckPlacement(Placement? p, string where, Action<string> fail)
    {
        if (p is null) { fail($"{where} has no placement"); return; }
        if (!IsFinite(p.localPosition) || !IsFinite(p.localScale)) fail($"{where} placement is not a number");
        var q = p.localRotation;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-6f)
            fail($"{where} rotation is not a rotation");
    }

    private static void CheckPoints(Vector3[]? points, string where, Action<string> fail)
    {
        if (points is null) { fail($"{where} is missing"); return; }
        foreach (var v in points)
            if (!IsFinite(v)) { fail($"{where} holds a point that is not a number"); return; }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static float[] ReadNumbers(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of {count} numbers");
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"{what} must be an array of {count} numbers");
            values[i] = reader.GetSingle();
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException($"{what} must be an array of {count} numbers");
        return values;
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
