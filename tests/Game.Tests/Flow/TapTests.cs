/*
 * Drives the pointer in screen coordinates and checks which taps launch a car, what they cost and
 * which car GameManager keeps in its car field. A press on a car fills that field and the release
 * decides: over the same idle car it launches, over nothing it leaves the field set, over another
 * car or the board it clears it. OpenTapLevel gives the tests a level of three red lanes with a
 * tutorial hand, and three moves unless told otherwise.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Flow;

/// <summary>Taps through the real input path: the pointer, the camera's ray, the tap controller.</summary>
public class TapTests : FlowTestBase
{
    private static readonly ColorType R = ColorType.Red;

    private GameManager taps => GameManager.Instance;

    private void OpenTapLevel(int moves = 3) =>
        OpenLevel(1, FlowLevels.WithHand(FlowLevels.Level("Taps", new[] { R }, moves, FlowLevels.Lanes(R, R, R))));

    /// <summary>A point of the sky: its ray meets nothing.</summary>
    private static readonly Vector2 Nothing = new(270f, 2f);

    /// <summary>A bare spot of the board, away from every set.</summary>
    private Vector2 Board => ScreenOf(new Vector3(0f, 0f, -0.5f));

    [Fact]
    public void A_tap_on_an_idle_car_launches_it_and_spends_a_move()
    {
        OpenTapLevel(moves: 3);
        var car = Car(1);

        TapCar(car);

        Assert.Equal(1, Plays(SoundName.ClickCar));
        Assert.Equal(CarState.Run, car.CarState);
        Assert.Equal(2, GamePlayState.moveCount);
        Assert.Equal("2", ScreenGamePlayUI.Instance.txtMove.text);
        // A launch hands the car over: it joins lstCarRunning and the remembered field is emptied.
        Assert.Equal(new[] { car }, taps.lstCarRunning);
        Assert.Null(taps.car);
        Assert.Equal(60, engine.Time.targetFrameRate);
    }

    public enum Release { OtherCar, Nothing, Board }

    [Theory]
    [InlineData(Release.OtherCar, false)]
    [InlineData(Release.Nothing, true)]
    [InlineData(Release.Board, false)]
    public void A_press_on_a_car_released_elsewhere_launches_nothing(Release at, bool stillRemembered)
    {
        OpenTapLevel();
        var pressed = Car(0);
        Vector2 release = at switch { Release.OtherCar => ScreenOf(Car(2)), Release.Board => Board, _ => Nothing };

        PressRelease(ScreenOf(pressed), release);

        Assert.Equal(0, Plays(SoundName.ClickCar));
        Assert.All(new[] { Car(0), Car(1), Car(2) }, c => Assert.Equal(CarState.Idle, c.CarState));
        Assert.Equal(3, GamePlayState.moveCount);
        Assert.Equal(stillRemembered ? pressed : null, taps.car);
    }

    [Fact]
    public void With_no_moves_left_a_tap_remembers_nothing_and_launches_nothing()
    {
        OpenTapLevel();
        GamePlayState.moveCount = 0;

        // Press and release go in separate frames so the field can be read in between; a check
        // after the release alone could not tell "never remembered" from "cleared again".
        engine.Input.Inject(new PointerState { position = ScreenOf(Car(0)), primaryDown = true });
        host.Frame();
        Assert.Null(taps.car);
        engine.Input.Inject(new PointerState { position = ScreenOf(Car(0)), primaryDown = false });
        host.Frame();

        Assert.Equal(0, Plays(SoundName.ClickCar));
        Assert.Equal(CarState.Idle, Car(0).CarState);
        Assert.Equal(0, GamePlayState.moveCount);
    }

    [Theory]
    [InlineData(CarState.Run)]
    [InlineData(CarState.Clash)]
    public void A_tap_on_a_running_or_clashing_car_only_clicks_and_keeps_it_remembered(CarState state)
    {
        OpenTapLevel();
        var car = Car(0);
        // The state is set directly, not by a launch, so the three moves and the empty running
        // list below show that the tap itself changed neither.
        car.ChangeState(state);

        TapCar(car);

        Assert.Equal(1, Plays(SoundName.ClickCar));
        Assert.Equal(state, car.CarState);
        Assert.Equal(3, GamePlayState.moveCount);
        Assert.Empty(taps.lstCarRunning);
        Assert.Same(car, taps.car);

        // Once it stands again, a release over it after a press on nothing launches it.
        car.ChangeState(CarState.Idle);
        // A press on nothing does not clear the field, so the car from the earlier tap is still
        // remembered when the pointer is released over it.
        PressRelease(Nothing, ScreenOf(car));
        Assert.Equal(CarState.Run, car.CarState);
        Assert.Equal(2, GamePlayState.moveCount);
    }

    [Fact]
    public void A_press_on_the_bare_board_forgets_the_remembered_car()
    {
        OpenTapLevel();
        PressRelease(ScreenOf(Car(0)), Nothing);
        Assert.Same(Car(0), taps.car);

        // This release is over nothing, which keeps a remembered car, so it must be the press on
        // the board that clears the field.
        PressRelease(Board, Nothing);

        Assert.Null(taps.car);
    }

    [Fact]
    public void The_tutorial_hand_goes_at_the_first_launch_and_stays_hidden()
    {
        OpenTapLevel();
        var hand = level.levelMap.gobjHandTutorial!;
        Assert.True(hand.activeSelf);

        TapCar(Car(0));
        Assert.False(hand.activeSelf);
        TapCar(Car(2));
        Assert.False(hand.activeSelf);
        // Three moves less two launches: the second tap did launch, so the hand was checked across
        // a real launch.
        Assert.Equal(1, GamePlayState.moveCount);
    }
}
