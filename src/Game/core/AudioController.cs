using Dockside.Engine;
using Storage;
using Vell.Utils;

namespace Dockside;

/// <summary>Sound effects (and music entries) by name.</summary>
public enum SoundName
{
    Click = 0,
    Win = 1,
    Lose = 2,
    CarHit = 3,
    DropShip = 4,
    DropTray = 5,
    ClickCar = 6,
}

/// <summary>One sound of the controller's lists: what it answers to, its clip and its own source.</summary>
[Serializable]
public class Sounds
{
    public SoundName name;
    public float volume = 1f;
    public AudioClip? clip;
    /// <summary>The entry's playback source, made at the controller's first frame.</summary>
    public AudioSource? audio;
}

/// <summary>
/// Plays the game's sound effects by name, honouring the player's stored sound switch. Each
/// entry gets its own source on the controller's object at its first frame; an entry is found
/// by the first match in its list. Requests for names without an entry (or made before the
/// sources exist) are ignored.
/// </summary>
public class AudioController : Singleton<AudioController>
{
    private const int EffectPriority = 1;
    private const int MusicPriority = 128;
    private const float MinRandomPitch = 0.8f;
    private const float MaxRandomPitch = 1.2f;

    public List<Sounds> sounds = new();
    public List<Sounds> musics = new();
    private Sounds? currentMusic;

    /// <summary>Draws random pitches; replaceable so a test can fix the draw.</summary>
    internal Random random = new();

    protected override void Start()
    {
        foreach (var entry in sounds) entry.audio = MakeSource(entry, EffectPriority);
        foreach (var entry in musics) entry.audio = MakeSource(entry, null);
    }

    private AudioSource MakeSource(Sounds entry, int? priority)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = entry.clip;
        if (priority is int p) source.priority = p;
        source.volume = entry.volume;
        return source;
    }

    private static Sounds? Find(List<Sounds> list, SoundName name)
    {
        foreach (var entry in list)
            if (entry.name == name) return entry;
        return null;
    }

    /// <summary>Plays an effect unless the sound switch is off. A random pitch stays on the source for later plays.</summary>
    public void PlaySound(SoundName name, bool isRandomPitch = false, bool isLoop = false)
    {
        if (!IsSound()) return;
        var source = Find(sounds, name)?.audio;
        if (source is null) return;
        if (isRandomPitch)
        {
            source.priority = EffectPriority;
            source.pitch = MinRandomPitch + (float)random.NextDouble() * (MaxRandomPitch - MinRandomPitch);
        }
        source.loop = isLoop;
        source.Play();
    }

    /// <summary>Plays an effect whatever the sound switch says and returns its entry (null when there is none).</summary>
    public Sounds? GetPlaySound(SoundName name, bool isLoop)
    {
        var entry = Find(sounds, name);
        if (entry?.audio is null) return entry;
        entry.audio.loop = isLoop;
        entry.audio.Play();
        return entry;
    }

    public void StopSound(SoundName name) => Find(sounds, name)?.audio?.Stop();

    /// <summary>Makes the named track the current music and, with the sound switch on, plays it at the given volume.</summary>
    public void PlayMusic(SoundName name, bool isLoop, float volume)
    {
        currentMusic = Find(musics, name);
        if (!IsSound()) return;
        if (currentMusic?.audio is null) return;
        currentMusic.volume = volume;
        AdjustAudioSourceVolume(currentMusic.audio, volume);
        currentMusic.audio.priority = MusicPriority;
        currentMusic.audio.loop = isLoop;
        currentMusic.audio.Play();
    }

    public void StopMusic(SoundName name) => Find(musics, name)?.audio?.Stop();

    /// <summary>Stops the current music and plays the named track once, at full volume (<paramref name="flag"/> is not used).</summary>
    public void ChangeMusic(SoundName name, bool flag)
    {
        currentMusic?.audio?.Stop();
        PlayMusic(name, false, 1f);
    }

    /// <summary>The player's stored sound switch.</summary>
    public bool IsSound() => Db.storage.IsSound;

    /// <summary>Stores the sound switch and mutes or unmutes every effect to match.</summary>
    public void SetSound(bool on)
    {
        Db.storage.IsSound = on;
        UpdateSound(on);
    }

    public void UpdateSound(bool on)
    {
        foreach (var entry in sounds)
            if (entry.audio is not null) entry.audio.mute = !on;
    }

    public void UpdateMusic(bool on)
    {
        foreach (var entry in musics)
            if (entry.audio is not null) entry.audio.mute = !on;
    }

    /// <summary>Music has no switch of its own; the sound switch governs it.</summary>
    public void SetMusic(bool on) { }

    public void AdjustAudioSourceVolume(AudioSource source, float volume) => source.volume = Mathf.Clamp01(volume);
}
