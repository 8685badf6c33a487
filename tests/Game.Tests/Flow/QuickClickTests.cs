using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>
/// Presses and releases handed to the engine's input as the window catches them, several between
/// two frames: through the camera's ray and the tap controller, as a player's clicks go.
/// </summary>
public class QuickClickTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red;

    /// <summary>
    /// Each entry is what arrives before one frame, "press car0", "release nothing" and so on
    /// (car0 … car2, "nothing": the sky, whose ray meets nothing). The level has three free cars
    /// and three moves. <paramref name="launched"/> are the cars under way, in launch order.
    /// </summary>
    [Theory]
    [InlineData("a click on a car quicker than a frame", new[] { "press car0 release car0" }, new[] { 0 }, 1, "none")]
    [InlineData("pressed on a car, released over nothing, within one frame", new[] { "press car0 release nothing" }, new int[0], 0, "car0")]
    [InlineData("pressed on one car, released over another, within one frame", new[] { "press car0 release car2" }, new int[0], 0, "none")]
    [InlineData("a held press released, and another car pressed, within one frame",
        new[] { "press car0", "release car0 press car1", "release car1" }, new[] { 0, 1 }, 2, "none")]
    [InlineData("two clicks on two cars within one frame", new[] { "press car0 release car0 press car2 release car2", "" }, new[] { 0, 2 }, 2, "none")]
    public void Presses_and_releases_within_a_frame_launch_cars_as_clicks_do(string what, string[] arrivals, int[] launched, int clicks, string remembered)
    {
        OpenLevel(1, FlowLevels.Level("Quick", new[] { R }, 3, FlowLevels.Lanes(R, R, R)));
        var cars = new[] { Car(0), Car(1), Car(2) };
        foreach (var arrival in arrivals)
        {
            var words = arrival.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i < words.Length; i += 2)
            {
                Vector2 at = words[i + 1] == "nothing" ? new Vector2(270f, 2f) : ScreenOf(cars[words[i + 1][3] - '0']);
                if (words[i] == "press") engine.Input.QueuePress(at);
                else engine.Input.QueueRelease(at);
            }
            host.Frame();
        }

        Assert.True(launched.Select(i => cars[i]).SequenceEqual(GameManager.Instance.lstCarRunning), what + ": cars under way");
        Assert.All(launched, i => Assert.Equal(CarState.Run, cars[i].CarState));
        Assert.Equal(3 - launched.Length, GamePlayState.moveCount);
        Assert.Equal((3 - launched.Length).ToString(System.Globalization.CultureInfo.InvariantCulture), ScreenGamePlayUI.Instance.txtMove.text);
        Assert.Equal(clicks, Plays(SoundName.ClickCar));
        Assert.Equal(remembered == "none" ? null : cars[remembered[3] - '0'], GameManager.Instance.car);
    }
}
