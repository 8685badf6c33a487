using Dockside.Engine;

namespace Dockside;

/// <summary>
/// A tiny level made in code: the game plays it when no level files are shipped with it
/// (one ship, three short paths).
/// </summary>
public static class FallbackLevel
{
    public static IReadOnlyList<LevelMap> Templates()
    {
        var root = new GameObject("FallbackLevel");
        var map = root.AddComponent<LevelMap>();
        map.lstShipColor.Add(ColorType.Red);
        map.levelMove = 3;
        map.camFieldOfView = 55f;
        return new[] { map };
    }
}
