using System.Reflection;

namespace Dockside;

/// <summary>
/// The developer unlock's two values, fixed when the game is built (see <c>DevMode.targets</c>):
/// the nine-tap sequence and the 21-character access code. They are never read from settings or
/// files at run time. A build given none (or a malformed one) has an empty sequence and an empty
/// code, and then the unlock cannot complete.
/// </summary>
internal static class DevModeBuildValues
{
    public const int SequenceLength = 9;
    public const int CodeLength = 21;

    internal const string SequenceKey = "Dockside.DevUnlockSequence";
    internal const string CodeKey = "Dockside.DevAccessCode";

    /// <summary>The tap sequence built into this assembly, or an empty list.</summary>
    public static List<int> UnlockSequence() => ParseSequence(Metadata(SequenceKey));

    /// <summary>The access code built into this assembly, or an empty text.</summary>
    public static string AccessCode() => ParseCode(Metadata(CodeKey));

    /// <summary>Nine digits, each 0 or 1 (a button index), written together; anything else gives an empty list.</summary>
    internal static List<int> ParseSequence(string? text)
    {
        if (text is null || text.Length != SequenceLength) return new List<int>();
        var steps = new List<int>(SequenceLength);
        foreach (char c in text)
        {
            if (c is not ('0' or '1')) return new List<int>();
            steps.Add(c - '0');
        }
        return steps;
    }

    /// <summary>Exactly 21 ASCII letters and digits; anything else gives an empty text.</summary>
    internal static string ParseCode(string? text)
    {
        if (text is null || text.Length != CodeLength) return "";
        foreach (char c in text)
            if (!char.IsAsciiLetterOrDigit(c)) return "";
        return text;
    }

    private static string? Metadata(string key)
    {
        foreach (var entry in typeof(DevModeBuildValues).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (entry.Key == key) return entry.Value;
        return null;
    }
}
