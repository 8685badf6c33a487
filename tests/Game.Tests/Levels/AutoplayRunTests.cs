namespace Dockside.Game.Tests.Levels;

/// <summary>The automatic player as the program runs it: from the loading screen, level after level, one line each.</summary>
public sealed class AutoplayRunTests : LevelTestBase
{
    [Fact]
    public void Plays_levels_in_a_row_from_the_loading_screen_pressing_next_after_each_win()
    {
        GameScenes.Register(engine, LevelLibrary.Shipped);
        var output = new StringWriter();

        int code = AutoPlayer.RunFromLoading(engine, host, 3, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        for (int i = 0; i < 3; i++) Assert.Matches($"^level {i + 1}: win in \\d+ moves?$", lines[i]);
        // Next was pressed after the first two wins only.
        Assert.Equal(3, Storage.Db.storage.UserInfo.level);
        Assert.Equal(AutoPlayer.Result(), PlanOutcome.Win);
    }
}
