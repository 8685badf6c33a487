using Dockside.Engine;

namespace Dockside.Desktop;

/// <summary>
/// Opens a shipped level's gameplay scene at once, skipping the loading screen, on a player record
/// that lives in memory only: the player's stored record is neither read nor written. The drawing
/// benchmark and the window tests use it to look at a real level without playing up to it.
/// </summary>
public static class DirectLevel
{
    /// <summary>Loads the run-long managers, stores <paramref name="level"/> in a throw-away record and opens the level.</summary>
    public static void Open(GameEngine engine, int level)
    {
        if (level < 1) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels count from 1.");
        engine.Prefs = new PlayerPrefs();
        engine.Scenes.LoadNow(nameof(SceneName.Loading));
        var record = Storage.Db.storage.UserInfo;
        record.level = level;
        Storage.Db.storage.UserInfo = record;
        engine.Scenes.LoadNow(nameof(SceneName.Gameplay));
    }
}
