using System.Globalization;
using System.Text;

namespace Dockside.Engine;

/// <summary>What kind of value a setting holds.</summary>
public enum SettingKind
{
    /// <summary>On/off: true/false, 1/0, yes/no, on/off; a bare command-line option means on.</summary>
    Flag,
    /// <summary>A whole number within <see cref="SettingDefinition.Min"/> … <see cref="SettingDefinition.Max"/>.</summary>
    Int,
    /// <summary>A finite number within <see cref="SettingDefinition.Min"/> … <see cref="SettingDefinition.Max"/>.</summary>
    Number,
    /// <summary>Any text but empty text (an empty environment variable counts as not given).</summary>
    Text,
}

/// <summary>
/// One setting of the program, declared by the subsystem that reads it. Its name is the key of the
/// settings file; the command-line option and the environment variable follow from it:
/// <c>DataDir</c> is <c>--data-dir</c> and the product's prefix before <c>DATA_DIR</c>.
/// </summary>
/// <param name="Name">PascalCase name, the settings file's key (any case there).</param>
/// <param name="Kind">The kind of value.</param>
/// <param name="Help">One line for <c>--help</c>, with the default.</param>
/// <param name="Arg">The value's placeholder in <c>--help</c> (" N", " FILE"); empty for flags.</param>
/// <param name="Min">Smallest accepted value of a number.</param>
/// <param name="Max">Largest accepted value of a number.</param>
/// <param name="MinExclusive">The number must be above <paramref name="Min"/>, not equal to it.</param>
/// <param name="Accepts">For text: the check a value must pass at start-up (null: any text).</param>
/// <param name="Form">For text with <paramref name="Accepts"/>: what a value must be, as error messages say it.</param>
/// <param name="Secret">The value is never part of a message, not even when it is refused (a key; an address that may hold a password).</param>
public sealed record SettingDefinition(string Name, SettingKind Kind, string Help, string Arg = "",
    double Min = int.MinValue, double Max = int.MaxValue, bool MinExclusive = false,
    Func<string, bool>? Accepts = null, string? Form = null, bool Secret = false)
{
    /// <summary>The command-line option, e.g. <c>--data-dir</c>.</summary>
    public string Option => "--" + Words('-').ToLowerInvariant();

    /// <summary>The environment variable: the product's prefix and the name's words, e.g. <c>APP_DATA_DIR</c>.</summary>
    public string Env(ProductInfo product) => product.EnvironmentPrefix + Words('_').ToUpperInvariant();

    /// <summary>
    /// "--data-dir (APP_DATA_DIR, "DataDir")", the way error messages name a setting. Without a
    /// product (values given in code) there is no variable to name: "--data-dir ("DataDir")".
    /// </summary>
    public string Describe(ProductInfo? product) => product is null ? $"{Option} (\"{Name}\")" : $"{Option} ({Env(product)}, \"{Name}\")";

    private string Words(char separator)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Name.Length; i++)
        {
            if (i > 0 && char.IsUpper(Name[i]) && !char.IsUpper(Name[i - 1])) sb.Append(separator);
            sb.Append(Name[i]);
        }
        return sb.ToString();
    }

    /// <summary>What a value of this setting must be, as error messages say it.</summary>
    internal string Expected() => Kind switch
    {
        SettingKind.Flag => "true or false",
        SettingKind.Text => Form ?? "text",
        _ => RangeText(),
    };

    /// <summary>The message for a value of the wrong form; a secret's value is left out.</summary>
    internal string Refusal(string raw, ProductInfo product) => Secret
        ? $"Setting {Describe(product)} must be {Expected()}; the value is not shown."
        : $"Setting {Describe(product)} must be {Expected()}, not '{raw}'.";

    internal string RangeText()
    {
        string low = Min.ToString(CultureInfo.InvariantCulture), high = Max.ToString(CultureInfo.InvariantCulture);
        string what = Kind == SettingKind.Int ? "a whole number" : "a number";
        bool noMax = Max >= int.MaxValue;
        if (MinExclusive) return noMax ? $"{what} above {low}" : $"{what} above {low} and at most {high}";
        return noMax ? $"{what} of at least {low}" : $"{what} from {low} to {high}";
    }
}

/// <summary>
/// An option of the command line only, not a setting (no environment variable, no key of the
/// settings file), for <c>--help</c>.
/// </summary>
/// <param name="Option">The option, e.g. <c>--level</c>.</param>
/// <param name="Arg">The value's placeholder (" N"); empty for an option without a value.</param>
/// <param name="Help">One line for <c>--help</c>.</param>
public sealed record CommandLineOption(string Option, string Arg, string Help);
