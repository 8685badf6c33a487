/*
 * Tests AudioController against the host's recording sound output. Start stores the sound switch,
 * adds the Db object and a controller with known effects and music, and normally runs one frame,
 * in which each entry gets its AudioSource. The tests then play, stop, mute or change tracks and
 * compare the recorded plays and the state of the sources. Effects and music live in separate
 * lists, so the same SoundName can stand for one entry in each.
 */
using Dockside.Engine;
using Storage;

namespace Dockside.Game.Tests.Core;

public class AudioControllerTests : CoreTestBase
{
    /// <summary>
    /// Returns a fixed draw from NextDouble, so the pitch that would otherwise be random can be
    /// calculated in advance.
    /// </summary>
    private sealed class FixedDraw(double value) : Random
    {
        public override double NextDouble() => value;
    }

    /// <summary>
    /// Assigned by Start, so each test has to call that before it touches the controller.
    /// </summary>
    private AudioController controller = null!;

    /// <summary>The store (with the given sound switch) and a controller with a few effects: two entries answer to Win.</summary>
    private void Start(bool soundOn, bool runFirstFrame = true)
    {
        // The preferences are in place before the Db object joins the engine, so the store begins
        // with the chosen switch value.
        var prefs = new PlayerPrefs();
        prefs.SetInt(StorageKeys.IS_SOUND, soundOn ? 1 : 0);
        engine.Prefs = prefs;
        engine.Add(new GameObject("Db", typeof(Db)));

        var go = new GameObject("Audio");
        controller = go.AddComponent<AudioController>();
        controller.sounds.Add(new Sounds { name = SoundName.Click, clip = Clip("click"), volume = 0.4f });
        controller.sounds.Add(new Sounds { name = SoundName.Win, clip = Clip("win-a") });
        controller.sounds.Add(new Sounds { name = SoundName.Win, clip = Clip("win-b") });
        controller.sounds.Add(new Sounds { name = SoundName.CarHit, clip = Clip("car-hit") });
        // Click and Win are reused here on purpose: playing music under these names must find
        // theme and victory, not the effects. Entries without a volume rely on the default of 1.
        controller.musics.Add(new Sounds { name = SoundName.Click, clip = Clip("theme"), volume = 0.7f });
        controller.musics.Add(new Sounds { name = SoundName.Win, clip = Clip("victory") });
        engine.Add(go);
        if (runFirstFrame) host.Frame();
        // Drops anything recorded during setup, so Played holds only what the test itself causes.
        host.Sounds!.Clear();
    }

    private Sounds Effect(int index) => controller.sounds[index];
    private string[] Played => host.Sounds!.Played.Select(p => p.clip).ToArray();

    /// <summary>
    /// The columns are the stored switch, whether the request bypasses it, and whether a play is
    /// recorded. Silence is expected in just one row: switch off without a bypass.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void Only_requests_that_bypass_the_switch_play_while_it_is_off(bool soundOn, bool bypass, bool heard)
    {
        Start(soundOn);
        // GetPlaySound both plays the effect and returns its entry, and does so even with the
        // switch off. Entry 3 is car-hit.
        if (bypass) Assert.Same(Effect(3), controller.GetPlaySound(SoundName.CarHit, false));
        else controller.PlaySound(SoundName.CarHit);

        Assert.Equal(heard ? new[] { "car-hit" } : Array.Empty<string>(), Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_entry_gets_its_own_unmuted_source_at_the_first_frame(bool soundOn)
    {
        Start(soundOn, runFirstFrame: false);
        Assert.All(controller.sounds, s => Assert.Null(s.audio));
        // Before the first frame the entries have no source, so these calls must do nothing rather
        // than fail on null.
        controller.PlaySound(SoundName.Click);
        controller.StopSound(SoundName.Click);
        controller.SetSound(soundOn);
        Assert.Empty(Played);

        host.Frame();
        var sources = controller.GetComponents<AudioSource>();
        // Sources are created in list order, effects first and then music, and the volumes below
        // are listed in that same order.
        Assert.Equal(controller.sounds.Concat(controller.musics).Select(s => s.audio), sources);
        Assert.All(sources, s => Assert.False(s.mute));
        Assert.All(sources, s => Assert.False(s.playOnAwake));
        Assert.All(controller.sounds, s => Assert.Equal(1, s.audio!.priority));
        Assert.All(controller.musics, s => Assert.Equal(128, s.audio!.priority));
        Assert.Equal(new[] { 0.4f, 1f, 1f, 1f, 0.7f, 1f }, sources.Select(s => s.volume));
        // The second Win entry gets a source too, even though a lookup by name stops at the first.
        Assert.Equal("win-b", Effect(2).audio!.clip!.name);
        Assert.Empty(Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_is_stored_and_mutes_or_unmutes_every_effect_at_once(bool on)
    {
        // The store starts with the opposite value, so SetSound makes a real change in both rows.
        Start(soundOn: !on);
        controller.PlaySound(SoundName.CarHit, isLoop: true);
        // The plain request above is silent when the switch starts off. This bypassing one makes
        // sure the source is playing in both rows before the switch changes.
        controller.GetPlaySound(SoundName.CarHit, true);
        Assert.True(Effect(3).audio!.isPlaying);

        controller.SetSound(on);

        // The fallback of -1 separates a stored 0 from a value that was never written.
        Assert.Equal(on ? 1 : 0, engine.Prefs!.GetInt(StorageKeys.IS_SOUND, -1));
        Assert.Equal(on, controller.IsSound());
        Assert.All(controller.sounds, s => Assert.Equal(!on, s.audio!.mute));
        // The sound switch mutes effects only; music sources stay unmuted.
        Assert.All(controller.musics, s => Assert.False(s.audio!.mute));
        host.Sounds!.Clear();
        controller.PlaySound(SoundName.Click);
        Assert.Equal(on ? new[] { "click" } : Array.Empty<string>(), Played);
    }

    [Fact]
    public void The_first_entry_of_a_name_answers_and_unknown_names_are_ignored()
    {
        Start(soundOn: true);
        controller.PlaySound(SoundName.Win);
        // Start registers no entry for DropTray, ClickCar or DropShip. Each call must pass without
        // a play or a log line, and GetPlaySound answers null.
        controller.PlaySound(SoundName.DropTray);
        controller.StopSound(SoundName.DropTray);
        Assert.Null(controller.GetPlaySound(SoundName.ClickCar, false));
        controller.PlayMusic(SoundName.DropShip, true, 1f);

        Assert.Equal(new[] { "win-a" }, Played);
        Assert.NotNull(Effect(2).audio);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The pitch is 0.8 + 0.4·draw: a draw of 0.75 gives 0.8 + 0.3 = 1.1, and a draw just under 1
    /// gives 1.2 to four decimals.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.8f)]
    [InlineData(0.5, 1.0f)]
    [InlineData(0.75, 1.1f)]
    [InlineData(0.9999999, 1.2f)]
    public void A_random_pitch_stays_on_the_source_for_later_plays(double draw, float pitch)
    {
        Start(soundOn: true);
        controller.random = new FixedDraw(draw);
        controller.PlaySound(SoundName.Click, isRandomPitch: true, isLoop: true);
        // This play asks for neither option. The pitch from the previous play remains on the
        // source, while the loop flag is set anew and goes back to false.
        controller.PlaySound(SoundName.Click);
        controller.PlaySound(SoundName.CarHit);

        var played = host.Sounds!.Played;
        Assert.Equal(pitch, played[0].pitch, 4);
        Assert.True(played[0].loop);
        Assert.Equal(pitch, played[1].pitch, 4);
        Assert.False(played[1].loop);
        // CarHit has its own source, so the pitch given to Click does not reach it.
        Assert.Equal(1f, played[2].pitch);
    }

    [Fact]
    public void Music_follows_the_switch_and_a_change_stops_the_current_track()
    {
        Start(soundOn: false);
        controller.PlayMusic(SoundName.Click, true, 0.5f);
        Assert.Empty(Played);

        // The track looked up while the switch was off is still the one a change stops.
        controller.SetSound(true);
        // The request made while the switch was off played nothing, so the source is started
        // directly to give ChangeMusic something to stop.
        controller.musics[0].audio!.Play();
        controller.ChangeMusic(SoundName.Win, true);
        Assert.False(controller.musics[0].audio!.isPlaying);
        var victory = host.Sounds!.Played.Last();
        // The new track plays without looping and at its entry's volume of 1; the true passed to
        // ChangeMusic does not become the loop flag.
        Assert.Equal(("victory", false, 1f), (victory.clip, victory.loop, victory.volume));

        controller.PlayMusic(SoundName.Click, true, 1.7f);
        var theme = controller.musics[0].audio!;
        Assert.Equal((true, 1f, 128), (theme.loop, theme.volume, theme.priority));
        // PlayMusic starts a track without stopping the one before it; only ChangeMusic does that.
        Assert.True(controller.musics[1].audio!.isPlaying);

        // The counterpart of the sound switch: this mutes the music sources and leaves the effects
        // audible.
        controller.UpdateMusic(false);
        Assert.All(controller.musics, s => Assert.True(s.audio!.mute));
        Assert.All(controller.sounds, s => Assert.False(s.audio!.mute));
    }

    [Fact]
    public void A_change_with_no_current_music_only_plays_the_new_track()
    {
        // Nothing has been played yet, so there is no current track to stop, and the change has to
        // cope with that.
        Start(soundOn: true);
        controller.ChangeMusic(SoundName.Click, false);

        Assert.Equal(new[] { "theme" }, Played);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-2f, 0f)]
    [InlineData(4f, 1f)]
    public void Playing_music_applies_its_volume_clamped(float asked, float applied)
    {
        Start(soundOn: true);
        controller.PlayMusic(SoundName.Win, false, asked);

        Assert.Equal(applied, host.Sounds!.Played.Single().volume);
        // Only the source gets the volume limited to 0 to 1. The entry keeps the number as asked,
        // so a request for 4 plays at 1 while the entry stores 4.
        Assert.Equal(asked, controller.musics[1].volume);
    }
}
