/*
 * Checks the ray a car casts ahead of itself each frame: when the first thing it meets within
 * three units is the car's own container, that container's solid box is switched off so the car
 * can drive in. Board sets up a standing car and container at a chosen gap, and the tests step
 * frames and read the collider's enabled flag. The last test launches a car on a PlayTable and
 * follows it until it disappears into its container.
 */
using System.Numerics;
using Dockside.Engine;

namespace Dockside.Game.Tests.Board;

[Collection(BoardTestBase.Statics)]
public class ForwardRayTests : BoardTestBase
{
    /// <summary>
    /// A standing car at height <paramref name="carY"/> facing +Z, and its own container whose
    /// solid box's near face is <paramref name="gap"/> ahead of the car's centre.
    /// </summary>
    private SetController Board(float carY, float gap)
    {
        // The second point lies one unit along +Z and gives the car its heading. The container's
        // centre is at gap + 1 and its near face at gap, so the box reaches one unit towards the
        // car.
        var points = new[] { new Vector3(0, carY, 0), new Vector3(0, carY, 1), new Vector3(0, carY, gap + 1) };
        var set = BoardFixtures.Set("A", ColorType.Red, points, containerAt: new Vector3(0, 1.6f, gap + 1f));
        engine.Add(set.gameObject);
        return set;
    }

    /// <summary>
    /// The limit of 3.0 is inclusive: a face at exactly three units opens, one at 3.1 stays shut.
    /// The last column is the collider's enabled flag, so false means opened.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.9f, false)]
    [InlineData(0f, 3.0f, false)]
    [InlineData(0f, 3.1f, true)]
    [InlineData(0f, 0.5f, false)]
    // The ray starts at height 1 wherever the car stands: from the car's own height it would miss the box.
    [InlineData(3f, 2.9f, false)]
    [InlineData(-2f, 2.9f, false)]
    [InlineData(3f, 3.1f, true)]
    public void Own_container_opens_once_its_near_face_is_within_three_units_ahead(float carY, float gap, bool stillOn)
    {
        var set = Board(carY, gap);
        host.Frame();
        Assert.Equal(stillOn, set.conController.boxCollider!.enabled);
    }

    [Fact]
    public void Another_object_in_front_keeps_the_own_container_shut()
    {
        var set = Board(0f, 2.5f);
        // Another set's container straddling the ray at 1 ahead.
        var other = BoardFixtures.Set("B", ColorType.Blue, BoardFixtures.Straight(new Vector3(5, 0, 0), new Vector3(6, 0, 0)), containerAt: new Vector3(0, 1.6f, 0.5f + 1.5f));
        // The other container stands at z = 2, ahead of the own container's face at 2.5. Making
        // its box only 0.2 deep lets it block the ray without filling the space the own box
        // occupies.
        other.conController.boxCollider!.size = new Vector3(1.3f, 1.2f, 0.2f);
        engine.Add(other.gameObject);
        host.Frame();
        Assert.True(set.conController.boxCollider!.enabled);
        // The blocking container stays shut as well, since a car opens only the container of its
        // own set.
        Assert.True(other.conController.boxCollider.enabled);

        // An inactive object no longer stops the ray, so on the next frame it reaches the own
        // container.
        other.gameObject.SetActive(false);
        host.Frame();
        Assert.False(set.conController.boxCollider.enabled);
    }

    [Fact]
    public void The_ray_follows_the_cars_heading_and_never_switches_the_box_back_on()
    {
        var set = Board(0f, 2f);
        var car = set.carController;
        // A quarter turn about Y points the car along +X, away from the container. The gap of 2 is
        // within range, so heading alone decides the result.
        car.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        host.Frame();
        Assert.True(set.conController.boxCollider!.enabled);

        car.transform.rotation = Quaternion.Identity;
        host.Frame();
        Assert.False(set.conController.boxCollider.enabled);

        // Turning away again leaves the box off: opening is one-way, and later frames without a
        // hit do not undo it.
        car.transform.rotation = QuaternionExt.Euler(0, 90, 0);
        host.RunFrames(3);
        Assert.False(set.conController.boxCollider.enabled);
    }

    [Fact]
    public void A_running_car_opens_its_container_drives_in_and_vanishes_without_a_clash()
    {
        var table = new PlayTable(engine);
        GamePlayState.moveCount = 3;
        var points = BoardFixtures.Straight(new Vector3(0, 0, -6), new Vector3(0, 0, 4), 0.2f);
        // The container sits at the end of the path, 10 units from the start and so out of the
        // ray's range. The box can only open on the way.
        var set = BoardFixtures.Set("A", ColorType.Red, points, containerAt: new Vector3(0, 1.6f, 4));
        table.AddSets(engine, set);
        // A tiny first frame lets the components do their first-frame setup before the car is
        // launched.
        host.Frame(0.001);
        var car = set.carController;
        table.Launch(car);

        Assert.True(host.RunUntil(() => !car.gameObject.activeSelf, 600));

        Assert.False(set.conController.boxCollider!.enabled);
        // The car is switched off while still in the Run state, so vanishing is not signalled by a
        // state change; its removal from the running list and the done count show the finish.
        Assert.Equal(CarState.Run, car.carState);
        Assert.DoesNotContain(car, table.taps.lstCarRunning);
        Assert.False(set.curvedLine!.gameObject.activeSelf);
        Assert.Equal(1, GamePlayState.setDoneCount);
        // The level holds a single set, so one finished set completes it.
        Assert.True(GamePlayState.isAllSetDone);
        Assert.DoesNotContain(host.Sounds!.Played, p => p.clip == nameof(SoundName.CarHit));
    }
}
