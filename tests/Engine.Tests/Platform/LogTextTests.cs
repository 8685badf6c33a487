/*
 * Checks how LogText.WithReason joins a statement, a reason that may come from the system in any
 * shape, and an optional closing sentence into one line of log text.
 */
namespace Dockside.Engine.Tests.Platform;

public sealed class LogTextTests
{
    /// <summary>
    /// A reason already ending in a full stop, question mark or exclamation mark gets nothing
    /// added. Only the very last character counts, so '/d/x.' in quotes still receives a stop after
    /// the closing quote. Outer spaces are trimmed and a line break with its indentation becomes
    /// one space. An empty reason drops the colon as well, and a null third part adds nothing.
    /// </summary>
    [Theory]
    // reason                                                then                             message
    [InlineData("No space left on device",                   "Kept in memory.",               "Could not save: No space left on device. Kept in memory.")]
    [InlineData("Access to the path '/d/x' is denied.",      "Kept in memory.",               "Could not save: Access to the path '/d/x' is denied. Kept in memory.")]
    [InlineData("Is the disk full?",                         "Kept in memory.",               "Could not save: Is the disk full? Kept in memory.")]
    [InlineData("disk full!",                                "Kept in memory.",               "Could not save: disk full! Kept in memory.")]
    [InlineData("  the file is busy.  \n",                   "Kept in memory.",               "Could not save: the file is busy. Kept in memory.")]
    [InlineData("first line\r\n  second line.",              "Kept in memory.",               "Could not save: first line second line. Kept in memory.")]
    [InlineData("the path is '/d/x.'",                       null,                            "Could not save: the path is '/d/x.'.")]
    [InlineData("The file is too long.",                     null,                            "Could not save: The file is too long.")]
    [InlineData("",                                          "Kept in memory.",               "Could not save. Kept in memory.")]
    public void A_reason_gets_one_full_stop_however_it_ends(string reason, string? then, string expected)
    {
        Assert.Equal(expected, LogText.WithReason("Could not save", reason, then));
    }
}
