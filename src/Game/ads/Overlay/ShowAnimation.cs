using System.Collections;
using Dockside.Engine;

namespace Vell.Ad.Utils;

/// <summary>
/// Shows an icon and a loading text while the overlay is open. The opening reports after one
/// second of real time; the closing hides both and reports at once. A wait left over from an
/// earlier Open is not stopped: when it ends it runs whatever callback is set at that moment.
/// </summary>
public class ShowAnimation : MonoBehaviour, IOverlayAnimation
{
    /// <summary>Real seconds the opening takes.</summary>
    public const float OpenSeconds = 1.0f;

    public GameObject gobjIcon = null!;
    public GameObject gobjLoadingTxt = null!;
    private Action? _onCompleted;

    public Action? onCompleted { get => _onCompleted; set => _onCompleted = value; }

    public void Open()
    {
        gobjIcon.SetActive(true);
        gobjLoadingTxt.SetActive(true);
        StartCoroutine(WaitThenComplete());
    }

    public void Close()
    {
        gobjIcon.SetActive(false);
        gobjLoadingTxt.SetActive(false);
        _onCompleted?.Invoke();
    }

    private IEnumerator WaitThenComplete()
    {
        yield return new WaitForSecondsRealtime(OpenSeconds);
        _onCompleted?.Invoke();
    }
}
