/*
 * Follows the path from lost connectivity to a frozen game and back: the checker looks at
 * reachability at intervals and pushes ShowNetworkError, and the popup answers by opening and
 * setting the time scale to 0. Closing while online plays a tween, then hides the popup and
 * restores the earlier time scale. Start must run first in a test, as it builds both objects and
 * fills the fields the tests use. Durations are measured in real time, since game time stands
 * still while the popup is open.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Core;

public class NetworkCheckerTests : CoreTestBase
{
    private readonly FixedReachability net = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    private NetworkChecker checker = null!;
    private NetworkCheckerHub hub = null!;
    private Transform panel = null!;

    /// <summary>
    /// The popup is wired up and made inactive before it enters the engine, so it starts hidden
    /// with its panel at scale zero. It is added before the watcher, and the closing frame lets the
    /// first check run under the reachability set at that moment.
    /// </summary>
    private void Start(float timeScale = 1f, float recheckTime = 1f)
    {
        engine.Application.Reachability = net;
        var popup = new GameObject("Popup");
        var panelObject = new GameObject("Panel");
        panelObject.transform.SetParent(popup.transform);
        panel = panelObject.transform;
        panel.localScale = Vector3.Zero;
        hub = popup.AddComponent<NetworkCheckerHub>();
        hub.main = panel;
        popup.SetActive(false);

        var watcher = new GameObject("Watcher");
        checker = watcher.AddComponent<NetworkChecker>();
        checker.recheckTime = recheckTime;
        checker._networkCheckerHub = hub;

        engine.Add(popup);
        engine.Add(watcher);
        engine.Time.timeScale = timeScale;
        host.Frame(Step);
    }

    /// <summary>
    /// Stays true during the closing tween and turns false only when the popup is hidden at its
    /// end.
    /// </summary>
    private bool Open => hub.gameObject.activeSelf;

    /// <summary>Out-back easing at the middle of a tween: 8.8 % past the end.</summary>
    private const float OutBackHalfway = 1.0876975f;

    /// <summary>
    /// The ease overshoots in both directions: halfway through opening the scale is about 1.088,
    /// and halfway through closing about -0.088. The three time scales must give the same figures,
    /// since the tweens run in real time.
    /// </summary>
    [Theory]
    // time scale in play; the panel's scale halfway through opening and halfway through closing (out-back eases, real time)
    [InlineData(2.5f, OutBackHalfway, 1f - OutBackHalfway)]
    [InlineData(1f, OutBackHalfway, 1f - OutBackHalfway)]
    [InlineData(0.5f, OutBackHalfway, 1f - OutBackHalfway)]
    public void Going_offline_freezes_the_game_until_the_player_closes_the_popup_online(float timeScale, float openHalfway, float closeHalfway)
    {
        Start(timeScale);
        RunRealSeconds(1.5);
        Assert.False(Open);

        net.Current = NetworkReachability.NotReachable;
        double? opened = RealSecondsUntil(() => Open);
        // At worst the connection drops just after a check, so opening takes one recheck time of 1
        // s, plus two frames of slack.
        Assert.InRange(opened!.Value, 0, 1.0 + 2 * Step);
        Assert.Equal(0f, engine.Time.timeScale);
        RunRealSeconds(0.25 - Step);
        Assert.Equal(openHalfway, panel.localScale.X, 0.01f);
        RunRealSeconds(0.25 + Step);
        Assert.Equal(Vector3.One, panel.localScale);

        // Still offline: the close button does nothing.
        hub.Close();
        RunRealSeconds(1);
        Assert.True(Open);
        Assert.Equal(Vector3.One, panel.localScale);
        Assert.Equal(0f, engine.Time.timeScale);

        net.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        hub.Close();
        RunRealSeconds(0.25);
        Assert.Equal(closeHalfway, panel.localScale.X, 0.01f);
        // Now 0.40 s into a closing that takes 0.5 s: the popup must still be there and the game
        // still frozen. That leaves at most 0.1 s, plus frames of slack, for the wait below.
        RunRealSeconds(0.15);
        Assert.True(Open);
        Assert.Equal(0f, engine.Time.timeScale);

        double? closed = RealSecondsUntil(() => !Open);
        Assert.InRange(closed!.Value, 0, 0.1 + 2 * Step);
        // The scale from before the popup comes back, be it 2.5, 1 or 0.5, and not a fixed 1.
        Assert.Equal(timeScale, engine.Time.timeScale);
        Assert.Equal(Vector3.Zero, panel.localScale);
        Assert.False(hub.IsShowing);
    }

    [Fact]
    public void While_offline_the_pushes_keep_coming_and_the_open_popup_ignores_them()
    {
        Start(timeScale: 2.5f);
        var pushes = new List<double>();
        EventBus.AddListener(EventId.ShowNetworkError, _ => pushes.Add(host.Clock.CurrentTime));
        net.Current = NetworkReachability.NotReachable;
        RunRealSeconds(5);

        // Five seconds at one check per second give five pushes, or six if one falls on the edge.
        Assert.InRange(pushes.Count, 5, 6);
        Assert.True(Open);
        Assert.Equal(0f, engine.Time.timeScale);

        net.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        hub.Close();
        RunRealSeconds(1);
        Assert.False(Open);
        // Had a repeated push saved the time scale again, it would have saved the frozen 0, and
        // closing would restore that.
        Assert.Equal(2.5f, engine.Time.timeScale);
    }

    /// <summary>
    /// The row 1 and 0.5 runs for 2 + 1.5 s and a frame, with pushes near 1, 2, 2.5, 3 and 3.5 s.
    /// The time scale is 0 from the start, so a wait in game time would bring no push.
    /// </summary>
    [Theory]
    // recheck time at the start; the value set after the second push, which the next waits take
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0.5f)]
    public void Checks_run_every_recheck_time_of_real_time_even_when_frozen(float recheckTime, float changedTo)
    {
        Start(timeScale: 0f, recheckTime: recheckTime);
        var pushes = new List<double>();
        var arguments = new List<object?>();
        EventBus.AddListener(EventId.ShowNetworkError, argument =>
        {
            pushes.Add(host.Clock.CurrentTime);
            arguments.Add(argument);
            if (pushes.Count == 2) checker.recheckTime = changedTo;
        });
        net.Current = NetworkReachability.NotReachable;
        // Pushes at 1 and 2 recheck times (the first check, at the start, came before this listener), then every changed time.
        RunRealSeconds(2 * recheckTime + 3 * changedTo + Step);

        Assert.True(pushes.Count >= 5, $"{pushes.Count} pushes");
        Assert.Equal(recheckTime, pushes[1] - pushes[0], 2 * Step);
        // Starts at the third push, because the changed value applies from the wait that follows
        // the second.
        for (int i = 2; i < pushes.Count; i++)
            Assert.Equal(changedTo, pushes[i] - pushes[i - 1], 2 * Step);
        // The push carries no argument.
        Assert.All(arguments, Assert.Null);
    }

    /// <summary>
    /// Being online again is not enough: the game stays frozen until the popup is closed.
    /// </summary>
    [Fact]
    public void Reconnecting_without_closing_keeps_the_game_frozen()
    {
        Start(timeScale: 2.5f);
        net.Current = NetworkReachability.NotReachable;
        RealSecondsUntil(() => Open);
        net.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        RunRealSeconds(3);

        Assert.True(Open);
        Assert.Equal(0f, engine.Time.timeScale);
    }

    /// <summary>
    /// No time scale has been saved yet, so a close that restored one anyway would alter the 2.5
    /// set in Start.
    /// </summary>
    [Fact]
    public void Close_on_a_popup_that_is_not_open_changes_nothing()
    {
        Start(timeScale: 2.5f);
        hub.Close();
        RunRealSeconds(1);

        Assert.Equal(2.5f, engine.Time.timeScale);
        Assert.False(Open);
        Assert.Equal(Vector3.Zero, panel.localScale);
    }

    /// <summary>
    /// The second close comes one frame after the first. If it started a tween of its own, that
    /// would end about a frame after the popup hid, and would hide the reopened one.
    /// </summary>
    [Fact]
    public void A_second_close_while_closing_does_not_hide_a_popup_that_reopened()
    {
        Start(timeScale: 2.5f);
        net.Current = NetworkReachability.NotReachable;
        RealSecondsUntil(() => Open);
        RunRealSeconds(0.5);
        net.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        hub.Close();
        host.Frame(Step);
        hub.Close();
        RealSecondsUntil(() => !Open);

        net.Current = NetworkReachability.NotReachable;
        // Pushed directly so that the popup reopens at once, without waiting up to a second for
        // the next check.
        EventBus.Push(EventId.ShowNetworkError);
        RunRealSeconds(0.2);

        Assert.True(Open);
        Assert.Equal(0f, engine.Time.timeScale);
    }

    /// <summary>
    /// Destroying an open popup must give back the 2.5 it froze, and destroying a closed one must
    /// leave it alone. The listener leaves with the popup and takes the event's entry along, so the
    /// checker's later pushes only log the error and freeze nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_popup_leaves_the_bus_and_never_freezes_the_game(bool openFirst)
    {
        Start(timeScale: 2.5f);
        if (openFirst)
        {
            net.Current = NetworkReachability.NotReachable;
            RealSecondsUntil(() => Open);
        }
        Component.Destroy(hub.gameObject);
        host.Frame(Step);
        Assert.Equal(2.5f, engine.Time.timeScale);

        net.Current = NetworkReachability.NotReachable;
        RunRealSeconds(3);

        Assert.Equal(2.5f, engine.Time.timeScale);
        Assert.False(EventBus.HasEvent(EventId.ShowNetworkError));
        Assert.Contains("Can not push. The event ShowNetworkError not exist.", Errors);
    }
}
