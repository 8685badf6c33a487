using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Dockside.Engine;

/// <summary>
/// The checked values of every declared setting of one run, read by name. Every value was
/// checked against its <see cref="SettingDefinition"/> when the settings were loaded, so reading one
/// never fails; a setting that was not given reads as null.
/// </summary>
public sealed class SettingsValues
{
    private readonly Dictionary<string, object> _values;

    internal SettingsValues(Dictionary<string, object> values, ProductInfo? product = null)
    {
        _values = values;
        Product = product;
    }

    /// <summary>The program whose settings these are; null for values given in code.</summary>
    public ProductInfo? Product { get; }

    /// <summary>No setting given: every read is null (the declared defaults apply).</summary>
    public static SettingsValues Empty { get; } = new(new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase));

    /// <summary>Values given in code, e.g. by tests: name → bool, int, double or string.</summary>
    public static SettingsValues Of(params (string name, object value)[] values)
    {
        var d = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in values) d[name] = value;
        return new SettingsValues(d);
    }

    public bool? Flag(string name) => _values.TryGetValue(name, out var v) ? (bool)v : null;
    public int? Int(string name) => _values.TryGetValue(name, out var v) ? (int)v : null;
    public double? Number(string name) => _values.TryGetValue(name, out var v) ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : null;
    public string? Text(string name) => _values.TryGetValue(name, out var v) ? (string)v : null;

    /// <summary>How an error message names one of these settings (<see cref="SettingDefinition.Describe"/>).</summary>
    public string Describe(SettingDefinition definition) => definition.Describe(Product);

    /// <summary>Reads and checks every declared setting from the merged sources.</summary>
    /// <exception cref="SettingsException">A value is malformed or out of range.</exception>
    internal static SettingsValues Read(IConfiguration config, IReadOnlyList<SettingDefinition> definitions, ProductInfo product)
    {
        var values = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var definition in definitions)
        {
            string? raw = config[definition.Name];
            if (string.IsNullOrEmpty(raw)) continue;
            values[definition.Name] = Parse(definition, raw, product);
        }
        return new SettingsValues(values, product);
    }

    internal static bool? ParseFlag(string raw) => raw.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };

    private static object Parse(SettingDefinition definition, string raw, ProductInfo product)
    {
        switch (definition.Kind)
        {
            case SettingKind.Flag:
                return ParseFlag(raw) ?? throw new SettingsException(definition.Refusal(raw, product));
            case SettingKind.Int:
                if (!int.TryParse(raw.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) || !InRange(definition, i))
                    throw new SettingsException(definition.Refusal(raw, product));
                return i;
            case SettingKind.Number:
                if (!double.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || !InRange(definition, d))
                    throw new SettingsException(definition.Refusal(raw, product));
                return d;
            default:
                if (definition.Accepts is { } accepts && !accepts(raw)) throw new SettingsException(definition.Refusal(raw, product));
                return raw;
        }
    }

    private static bool InRange(SettingDefinition definition, double v) =>
        (definition.MinExclusive ? v > definition.Min : v >= definition.Min) && v <= definition.Max;
}
