using Dockside.Engine;

namespace Dockside;

/// <summary>
/// Two developer buttons for play, shown only in a run with the log on; neither does anything.
/// The object keeps itself across scene loads from its first frame.
/// </summary>
public class GamePlayCheat : MonoBehaviour
{
    public GameObject btnCheact = null!;
    public GameObject btnCheact2 = null!;

    protected override void Start()
    {
        bool developer = Debug.logEnabled;
        btnCheact.SetActive(developer);
        btnCheact2.SetActive(developer);
        gameObject.DontDestroyOnLoad = true;
    }

    public void OnNextLevelClick()
    {
    }

    public void OnReturnLevelClick()
    {
    }
}
