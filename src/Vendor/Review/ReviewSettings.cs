using System.Globalization;
using Dockside.Engine;

namespace Dockside.Vendor.Review;

/// <summary>
/// Settings of the review service's stand-in: how the store answers a request, and who answers
/// its rating dialog.
/// </summary>
public sealed class ReviewSettings
{
    /// <summary><c>ReviewAnswer</c>: the dialog waits for the player.</summary>
    internal const string AskPlayer = "Ask";
    /// <summary><c>ReviewAnswer</c>: the dialog closes at once without a rating.</summary>
    internal const string NotNow = "Later";

    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("ReviewError", SettingKind.Text,
            "how the store answers a review request: " + string.Join(", ", Enum.GetNames<ReviewErrorCode>()) + " (default: NoError)", " CODE"),
        new("ReviewAnswer", SettingKind.Text,
            $"who answers the store's rating dialog: {AskPlayer} (the player taps it), {NotNow} (closed at once), or 1 to 5 (that many stars at once) (default: {AskPlayer})", " ANSWER"),
    };

    /// <summary><c>--review-error</c> / <c>DOCKSIDE_REVIEW_ERROR</c> / "ReviewError", default NoError.</summary>
    internal ReviewErrorCode RequestError { get; private init; } = ReviewErrorCode.NoError;

    /// <summary>
    /// <c>--review-answer</c> / <c>DOCKSIDE_REVIEW_ANSWER</c> / "ReviewAnswer", default Ask: null
    /// when the player answers the dialog; otherwise the dialog answers itself at once, 0 for
    /// "not now", 1 to 5 for a rating.
    /// </summary>
    internal int? AutoAnswer { get; private init; }

    /// <summary>Made by <see cref="From"/>.</summary>
    internal ReviewSettings() { }

    /// <exception cref="SettingsException">A value names no error code or no answer.</exception>
    public static ReviewSettings From(SettingsValues values) => new()
    {
        RequestError = ParseError(values.Text("ReviewError"), values),
        AutoAnswer = ParseAnswer(values.Text("ReviewAnswer"), values),
    };

    private static ReviewErrorCode ParseError(string? text, SettingsValues values)
    {
        if (text is null) return ReviewErrorCode.NoError;
        foreach (var code in Enum.GetValues<ReviewErrorCode>())
            if (string.Equals(text.Trim(), code.ToString(), StringComparison.OrdinalIgnoreCase)) return code;
        throw new SettingsException($"Setting {values.Describe(Definitions[0])} must be one of {string.Join(", ", Enum.GetNames<ReviewErrorCode>())}, not '{text}'.");
    }

    private static int? ParseAnswer(string? text, SettingsValues values)
    {
        if (text is null) return null;
        string t = text.Trim();
        if (string.Equals(t, AskPlayer, StringComparison.OrdinalIgnoreCase)) return null;
        if (string.Equals(t, NotNow, StringComparison.OrdinalIgnoreCase)) return 0;
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int stars) && stars is >= 1 and <= 5) return stars;
        throw new SettingsException($"Setting {values.Describe(Definitions[1])} must be {AskPlayer}, {NotNow} or a number of stars from 1 to 5, not '{text}'.");
    }
}
