/*
 * Plays many clips through an AudioSource and checks what the recording backend remembers. The
 * backend is a ring: once it is full, a new play pushes out the oldest, while a separate total
 * goes on counting. The first test sets a small capacity and checks order, bounds and clearing;
 * the second uses the headless host's own backend at its default size.
 */
namespace Dockside.Engine.Tests;

/// <summary>The headless audio backend keeps a bounded record of what played.</summary>
public sealed class RecordingAudioTests
{
    /// <summary>
    /// Records kept are the smaller of capacity and plays, and the first kept play is plays minus
    /// capacity, or 0 if that is negative: 803 - 8 = 795.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Rings => new()
    {
        // case                      capacity  plays  records kept  first kept play
        { "fewer plays than room",   8,        5,     5,            0 },
        { "exactly full",            8,        8,     8,            0 },
        { "one past full",           8,        9,     8,            1 },
        { "many times around",       8,        803,   8,            795 },
        { "a ring of one",           1,        3,     1,            2 },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void The_most_recent_plays_are_kept_oldest_first_and_all_are_counted(string @case, int capacity, int plays, int kept, int first)
    {
        var backend = new RecordingAudioBackend(capacity);
        var host = new HeadlessHost();
        host.Engine.Audio.Backend = backend;
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        // Keeps the source from playing by itself when it is added, which would shift the counts.
        source.playOnAwake = false;
        host.Engine.Add(go);

        for (int i = 0; i < plays; i++)
        {
            source.clip = new AudioClip($"clip {i}", new float[4]);
            source.Play();
        }

        Assert.True(kept == backend.Played.Count, @case);
        // Clips are named by play number, so the expected list runs from first upwards, 795 to 802
        // in the long case.
        Assert.Equal(Enumerable.Range(first, kept).Select(i => $"clip {i}"), backend.Played.Select(p => p.clip));
        Assert.Equal($"clip {plays - 1}", backend.Played[^1].clip);
        Assert.Equal(plays, backend.TotalPlayed);
        // The bound is the number of records kept, not the capacity: with 5 plays in a ring of 8,
        // index 5 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => backend.Played[kept]);

        backend.Clear();
        Assert.Empty(backend.Played);
        Assert.Equal(0, backend.TotalPlayed);
    }

    [Fact]
    public void A_long_headless_run_keeps_no_more_than_the_default_ring()
    {
        var host = new HeadlessHost();
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.clip = new AudioClip("click", new float[4]);
        host.Engine.Add(go);

        // Five times the capacity, so the ring has gone round several times before its size is
        // checked.
        for (int i = 0; i < 5 * RecordingAudioBackend.DefaultCapacity; i++) source.Play();

        Assert.Equal(RecordingAudioBackend.DefaultCapacity, host.Sounds!.Played.Count);
    }
}
