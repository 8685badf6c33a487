using Dockside.Engine;

namespace Dockside;

/// <summary>The loading screen: fills its bar, then opens the gameplay scene.</summary>
public class UILoadingScreen : MonoBehaviour
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public float waitTime = 3f;
    /// <summary>The bar's fill amount at start (0 to 1).</summary>
    public float startValue = 0.2f;
    public Image imgLoadingFill = null!;
    /// <summary>The bar's ease.</summary>
    public AnimationCurve curveLoadingBar = AnimationCurve.Linear(0, 0, 1, 1);

    protected override void Awake()
    {
        imgLoadingFill.fillAmount = startValue;
    }

    protected override async void Start()
    {
        await imgLoadingFill.DOFillAmount(1f, waitTime).SetEase(curveLoadingBar);
        SceneController.Instance.ChangeScene(SceneName.Gameplay, null);
    }
}
