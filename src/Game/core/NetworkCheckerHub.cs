using System.Numerics;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The offline popup. It opens on <see cref="EventId.ShowNetworkError"/>, freezing the game
/// (time scale 0), and closes from its button only once the device is online again, giving back
/// the time scale it found. Its panel scales in and out on real time.
/// </summary>
public class NetworkCheckerHub : MonoBehaviour
{
    private const float ScaleDuration = 0.5f;

    /// <summary>The panel whose scale is animated.</summary>
    public Transform main = null!;
    private bool isShowing;
    private float savedTimeScale;
    private bool isClosing;

    internal bool IsShowing => isShowing;

    /// <summary>Subscribes the popup to the offline event (the watcher calls it at its start).</summary>
    public void AddListener() => EventBus.AddListener(EventId.ShowNetworkError, OnShowNetworkError);

    public void RegisterEvent() => AddListener();

    private void OnShowNetworkError(object? argument)
    {
        if (!this.IsAlive())
        {
            // A popup that never opened is destroyed without its OnDestroy: leave the bus here
            // instead of freezing the game behind a popup that no longer exists.
            EventBus.RemoveListener(EventId.ShowNetworkError, OnShowNetworkError);
            return;
        }
        if (isShowing) return;
        var time = RequireEngine.Time;
        savedTimeScale = time.timeScale;
        isShowing = true;
        gameObject.SetActive(true);
        time.timeScale = 0f;
        main.DOScale(Vector3.One, ScaleDuration).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The close button: does nothing while the device is still offline.</summary>
    public void Close()
    {
        if (!isShowing || isClosing) return;
        if (RequireEngine.Application.internetReachability == NetworkReachability.NotReachable) return;
        isClosing = true;
        main.DOScale(Vector3.Zero, ScaleDuration).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(OnClosed);
    }

    private void OnClosed()
    {
        isClosing = false;
        RequireEngine.Time.timeScale = savedTimeScale;
        isShowing = false;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Gone while open: nothing is left to close, so give the game its time back.
        if (isShowing && Engine is not null) Engine.Time.timeScale = savedTimeScale;
        EventBus.RemoveListener(EventId.ShowNetworkError, OnShowNetworkError);
    }
}
