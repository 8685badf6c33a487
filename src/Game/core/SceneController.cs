using Dockside.Engine;
using Vell.Utils;

namespace Dockside;

/// <summary>The game's scenes; a value's name is the engine scene it loads.</summary>
public enum SceneName
{
    Loading = 0,
    MainMenu = 1,
    Gameplay = 2,
}

public interface ISceneController
{
    void ChangeScene(SceneName target, Action? callback = null);
}

/// <summary>
/// Changes scene behind a full-screen fade and fades back in once the new scene has loaded;
/// at its first frame it plays one fade to black and back. Fades run on game time with linear
/// easing; the pause between full black and the load runs on real time.
/// </summary>
/// <remarks><see cref="imgFadeUI"/> must sit on its own object: showing and hiding it toggles that object.</remarks>
public class SceneController : Singleton<SceneController>, ISceneController
{
    private const float StartupFade = 0.5f;
    private const float FadeInDuration = 0.3f;
    private const float FadeOutDuration = 0.5f;
    private const float PauseBeforeLoad = 0.2f;

    public Image imgFadeUI = null!;
    /// <summary>Run by the next scene-loaded notification, then replaced by <see cref="FadeOutBlackScreen"/>.</summary>
    public Action? callBackLoadScreen;
    private SceneName previousScene;
    private SceneName currentScene;

    // Changes that have started fading in but not yet asked for their load. While any is under
    // way the screen stays black: a fade-out would otherwise uncover the old scene before the load.
    private int changesUnderWay;
    private Tween? fadeOut;

    public SceneName PreviousScene => previousScene;
    internal SceneName CurrentScene => currentScene;

    protected override void OnEnable() => RequireEngine.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        if (Engine is not null) Engine.Scenes.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        previousScene = SceneName.MainMenu;
        currentScene = SceneName.MainMenu;
        ShowFade();
        Fade(1f, StartupFade).OnComplete(FadeOutBlackScreen);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        callBackLoadScreen?.Invoke();
        callBackLoadScreen = FadeOutBlackScreen;
    }

    /// <summary>Fades the screen back in and hides the fade image.</summary>
    public void FadeOutBlackScreen()
    {
        if (changesUnderWay > 0) return;
        fadeOut?.Kill();
        fadeOut = Fade(0f, FadeOutDuration).OnComplete(HideFade);
    }

    /// <summary>
    /// Fades to black, runs <paramref name="callback"/>, waits a moment of real time and loads the
    /// scene of the latest change. Calls are not merged: each one loads once.
    /// </summary>
    public void ChangeScene(SceneName target, Action? callback = null)
    {
        previousScene = currentScene;
        currentScene = target;
        changesUnderWay++;
        fadeOut?.Kill();
        fadeOut = null;
        ShowFade();
        Fade(1f, FadeInDuration).OnComplete(() =>
        {
            try
            {
                callback?.Invoke();
            }
            finally
            {
                RequireEngine.Tweens.DelayedCall(PauseBeforeLoad, LoadCurrentScene, ignoreTimeScale: true);
            }
        });
    }

    private void LoadCurrentScene()
    {
        changesUnderWay--;
        RequireEngine.Scenes.LoadScene(currentScene.ToString());
    }

    private Tween Fade(float alpha, float duration) => imgFadeUI.DOFade(alpha, duration).SetEase(Ease.Linear);

    private void ShowFade() => imgFadeUI.gameObject.SetActive(true);

    private void HideFade() => imgFadeUI.gameObject.SetActive(false);
}
