using System.Runtime.InteropServices;
using Engine;
using Engine.Audio;
using Engine.RaylibHost;

namespace Window.Tests;

/// <summary>
/// The audio backend on a real (silent) device: ALSA's null output, which plays into nothing at the device's pace.
/// No sound card is needed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioStreamTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Opens the backend on the null output: the sound system reads its settings from a home of our own.</summary>
    private static RaylibAudio OpenNullDevice()
    {
        var home = Path.Combine(Path.GetTempPath(), "kr-null-audio");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var oldHome = Environment.GetEnvironmentVariable("HOME") ?? "/";
        setenv("HOME", home, 1);
        try { return new RaylibAudio(probe: false); }
        finally { setenv("HOME", oldHome, 1); }
    }

    [Fact]
    public void A_streamed_loop_runs_on_through_its_seam_and_steady_frames_allocate_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        World.Reset();
        using var audio = OpenNullDevice();
        Assert.True(audio.Available, "the null output opens");
        var previous = AudioDevice.Backend;
        AudioDevice.Backend = audio;
        try
        {
            var go = new GameObject("Speakers");
            // a loop far shorter than a stream chunk: each chunk holds it several times over
            var loop = go.AddComponent<AudioSource>();
            loop.Clip = AudioClip.Tone("loop", 441, 0.1f);
            loop.Loop = true;
            var shot = go.AddComponent<AudioSource>();
            shot.Clip = AudioClip.Tone("shot", 880, 0.05f);
            int length = loop.Clip.Samples!.Length;
            loop.Play();
            shot.Play();
            // both buffers are filled at once, the second going on where the first ended
            Assert.Equal(2 * RaylibAudio.StreamFrames % length, audio.StreamPosition(loop));

            // the device plays the buffers; each one played is topped up from where the stream stands
            int start = audio.StreamPosition(loop), chunks = 0;
            var until = DateTime.UtcNow.AddSeconds(5);
            while (chunks < 3 && DateTime.UtcNow < until)
            {
                Thread.Sleep(20);
                int before = audio.StreamPosition(loop);
                loop.Pitch = 1.5f;
                audio.Update();
                int after = audio.StreamPosition(loop);
                if (after != before)
                {
                    Assert.Contains(after, new[] { (before + RaylibAudio.StreamFrames) % length, (before + 2 * RaylibAudio.StreamFrames) % length });
                    chunks += after == (before + RaylibAudio.StreamFrames) % length ? 1 : 2;
                }
            }
            Assert.True(chunks >= 3, $"the stream was topped up {chunks} times");
            Assert.True(loop.IsPlaying);

            for (int i = 0; i < 5; i++) audio.Update();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) { loop.Volume = 0.5f + i % 2 * 0.1f; audio.Update(); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);

            // a loop that changes its clip and back, as the truck's wheels go from mud into water, keeps its voice
            var water = AudioClip.Tone("water", 330, 0.1f);
            var mud = loop.Clip;
            for (int i = 0; i < 2; i++) { loop.Clip = water; loop.Play(); loop.Clip = mud; loop.Play(); }
            allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) { loop.Clip = i % 2 == 0 ? water : mud; loop.Play(); audio.Update(); }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
            Assert.True(loop.IsPlaying);

            // playing a loop again starts it over; stopping it stops its stream; its voice is reused
            loop.Play();
            Assert.Equal(2 * RaylibAudio.StreamFrames % length, audio.StreamPosition(loop));
            loop.Stop();
            Assert.False(audio.IsPlaying(loop));
            Assert.Equal(2, audio.VoiceCount);
            EngineObject.Destroy(go);
            World.Current.Tick();
            audio.Update();
            Assert.Equal(0, audio.VoiceCount);
        }
        finally { AudioDevice.Backend = previous; }
    }
}
