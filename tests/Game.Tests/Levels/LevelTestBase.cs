using Dockside.Engine;
using Storage;
using Storage.Model;
using Vell.Utils;

namespace Dockside.Game.Tests.Levels;

/// <summary>A fresh headless engine per test with the game's run-wide statics emptied; helpers to start a shipped level.</summary>
public abstract class LevelTestBase : GameTestBase
{
    protected LevelTestBase()
    {
        StartEngine();
        GameLayers.Define();
    }

    /// <summary>The shipped level files, as the game finds them beside the program.</summary>
    public static IEnumerable<object[]> ShippedLevelNumbers() =>
        Enumerable.Range(1, LevelLibrary.ReadAll().Count).Select(n => new object[] { n });

    /// <summary>Shipped levels with three ships or more: there the order of launches can lose.</summary>
    public static IEnumerable<object[]> LaterLevelNumbers() =>
        LevelLibrary.ReadAll().Select((f, i) => (f, n: i + 1)).Where(x => x.f.lstShipColor.Count >= 3).Select(x => new object[] { x.n });

    /// <summary>Starts the game at the loading screen with <paramref name="level"/> stored and runs until that level is on the board.</summary>
    /// <param name="levels">The level templates (the shipped ones when null).</param>
    protected AutoPlayer StartAtLevel(int level, Func<IReadOnlyList<LevelMap>>? levels = null)
    {
        GameScenes.Register(engine, levels ?? LevelLibrary.Shipped);
        engine.Scenes.LoadScene(nameof(SceneName.Loading));
        host.Frame();
        Db.storage.UserInfo = new UserInfo { level = level };
        var player = new AutoPlayer(host);
        Assert.True(player.WaitForLevel(), "the gameplay scene did not start");
        return player;
    }
}
