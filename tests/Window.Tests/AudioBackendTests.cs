/*
 * Plays a clip through the Raylib audio backend on a headless engine and accepts either kind of
 * machine. The backend's own IsDeviceReady picks the expectations: with a device there is no
 * warning and the source really plays, without one there is a single warning and the source never
 * counts as playing.
 */
using Dockside.Engine;
using Dockside.Engine.Raylib;

namespace Dockside.Window.Tests;

[Collection(NativeCollection.Name)]
public class AudioBackendTests
{
    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_after_one_warning()
    {
        var log = new MemoryLogSink();
        // A game run earlier in this process (its Loading scene) may have switched the log off.
        Debug.logEnabled = true;
        // The sink is attached before the backend is created, so a warning from its constructor is
        // caught too.
        Debug.AddSink(log);
        try
        {
            var host = new HeadlessHost();
            using var backend = new RaylibAudioBackend();
            host.Engine.Audio.Backend = backend;
            var go = new GameObject("speaker");
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.clip = Dockside.SoundClips.Create("Click");
            host.Engine.Add(go);

            source.Play();
            source.volume = 0.5f;
            source.pitch = 1.5f;
            source.loop = true;
            // A second Play, now looping and with changed volume and pitch, must not add a second
            // warning.
            source.Play();
            backend.Update();
            bool playedWhileOn = source.isPlaying;
            source.Stop();
            host.RunFrames(3);

            var warnings = log.Lines.Where(l => l.message.Contains("sound device", StringComparison.OrdinalIgnoreCase)).ToList();
            if (backend.IsDeviceReady)
            {
                Assert.Empty(warnings);
                Assert.True(playedWhileOn);
                Assert.False(source.isPlaying);   // fading out, no longer "playing"
            }
            else
            {
                Assert.Single(warnings);
                Assert.Equal(LogLevel.Warning, warnings[0].level);
                Assert.False(source.isPlaying);
            }
        }
        finally { Debug.RemoveSink(log); }
    }
}
