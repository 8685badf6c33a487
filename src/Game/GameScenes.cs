using Dockside.Engine;

namespace Dockside;

/// <summary>Registers the game's scenes: the loading screen and the gameplay scene.</summary>
public static class GameScenes
{
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(nameof(SceneName.Loading), BuildLoading, (int)SceneName.Loading);
        engine.Scenes.Register(nameof(SceneName.Gameplay), BuildGameplay, (int)SceneName.Gameplay);
    }

    private static void BuildLoading(SceneBuilder scene)
    {
        // TODO
    }

    private static void BuildGameplay(SceneBuilder scene)
    {
        // TODO
    }
}
