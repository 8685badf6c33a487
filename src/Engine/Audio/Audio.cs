namespace Dockside.Engine;

/// <summary>A sound: mono or stereo float samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 44100, int channels = 1)
    {
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    /// <summary>Backend data (a loaded device sound), owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Plays sources. The headless backend records; the window backend plays through the sound device.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Volume, pitch or mute of a playing source changed.</summary>
    void Refresh(AudioSource source);
    bool IsPlaying(AudioSource source);
}

/// <summary>One recorded play request.</summary>
public readonly record struct PlayedSound(string clip, float volume, float pitch, bool loop, bool mute, int frame);

/// <summary>
/// The headless backend: remembers what played, plays nothing. It keeps the most recent
/// requests, as many as its capacity (a ring: the oldest record goes when a new one comes), so a
/// long headless run does not grow with every sound it ever played; <see cref="TotalPlayed"/>
/// counts them all.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>Records kept when no capacity is given: far more than any one test looks at.</summary>
    public const int DefaultCapacity = 1024;

    private readonly RecentRecords _played;
    private readonly HashSet<AudioSource> _playing = new();

    public RecordingAudioBackend(int capacity = DefaultCapacity) => _played = new RecentRecords(capacity);

    public Func<int>? FrameSource { get; set; }

    /// <summary>The most recent play requests, oldest first (a live view).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Play requests since the start or the last <see cref="Clear"/>, kept or not.</summary>
    public long TotalPlayed { get; private set; }

    public void Clear()
    {
        _played.Clear();
        TotalPlayed = 0;
    }

    public void Play(AudioSource s)
    {
        _played.Add(new PlayedSound(s.clip?.name ?? "", s.volume, s.pitch, s.loop, s.mute, FrameSource?.Invoke() ?? 0));
        TotalPlayed++;
        _playing.Add(s);
    }

    public void Stop(AudioSource s) => _playing.Remove(s);
    public void Refresh(AudioSource s) { }
    public bool IsPlaying(AudioSource s) => _playing.Contains(s);

    /// <summary>A fixed-size ring of records, read oldest first.</summary>
    private sealed class RecentRecords : IReadOnlyList<PlayedSound>
    {
        private readonly PlayedSound[] _items;
        private int _start;

        public RecentRecords(int capacity)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
            _items = new PlayedSound[capacity];
        }

        public int Count { get; private set; }

        public PlayedSound this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % _items.Length];
            }
        }

        public void Add(PlayedSound item)
        {
            if (Count < _items.Length) _items[(_start + Count++) % _items.Length] = item;
            else
            {
                _items[_start] = item;
                _start = (_start + 1) % _items.Length;
            }
        }

        public void Clear()
        {
            Array.Clear(_items);
            _start = 0;
            Count = 0;
        }

        public IEnumerator<PlayedSound> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>The engine's audio: the backend in use.</summary>
public sealed class AudioSystem
{
    public AudioSystem(IAudioBackend backend) => Backend = backend;
    public IAudioBackend Backend { get; set; }
}

/// <summary>A player of one clip at a time, with volume, pitch, loop, mute and priority.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>0 is the highest priority, 256 the lowest; 128 is the default.</summary>
    public int priority { get; set; } = 128;

    public float volume { get => _volume; set { _volume = Mathf.Clamp01(value); Refresh(); } }
    public float pitch { get => _pitch; set { _pitch = value; Refresh(); } }
    public bool mute { get => _mute; set { _mute = value; Refresh(); } }

    public bool isPlaying => Engine is not null && Engine.Audio.Backend.IsPlaying(this);

    /// <summary>Plays the clip from the start (a playing clip restarts).</summary>
    public void Play()
    {
        if (clip is null || Engine is null) return;
        Engine.Audio.Backend.Stop(this);
        Engine.Audio.Backend.Play(this);
    }

    public void Stop() => Engine?.Audio.Backend.Stop(this);

    private void Refresh() => Engine?.Audio.Backend.Refresh(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (active && playOnAwake && clip is not null && !isPlaying) Play();
        if (!active) Stop();
    }
}
