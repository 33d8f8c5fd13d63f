/*
 * Checks that muting an audio group reaches playing sources at once, and that sound feedbacks put
 * their sources in the right group. The first test swaps the static AudioDevice.Backend for a
 * ListeningBackend, which stores a source's audibility as it was when the device was last called,
 * so a mute that did not reach the device would show up as a stale value. Backend and mute flags
 * are shared static state, so a finally block puts them back. The second test only reads the
 * groups of the sources a preset has created.
 */
using Engine.Audio;
using Engine.Feedback;

namespace Engine.Tests.Core;

public class AudioGroupTests
{
    /// <summary>A device that hears what it is told: each playing source's audibility as of the last call.</summary>
    private sealed class ListeningBackend : IAudioBackend
    {
        public readonly Dictionary<AudioSource, bool> Heard = new();
        public bool Available => true;
        public void Play(AudioSource source) => Heard[source] = source.Audible;
        public void Stop(AudioSource source) => Heard.Remove(source);
        public bool IsPlaying(AudioSource source) => Heard.ContainsKey(source);
        /// <summary>
        /// The keys are copied with ToList so that entries can be rewritten without relying on how
        /// the dictionary treats writes during its own enumeration.
        /// </summary>
        public void Update() { foreach (var s in Heard.Keys.ToList()) Heard[s] = s.Audible; }
    }

    [Fact]
    public void Muting_a_group_silences_its_playing_and_later_sources_at_once_and_leaves_the_other_group()
    {
        var previous = AudioDevice.Backend;
        var device = new ListeningBackend();
        AudioDevice.Backend = device;
        try
        {
            AudioSource wind = null!, music = null!, click = null!;
            new TestWorld(_ =>
            {
                var go = new GameObject("Speakers");
                wind = go.AddComponent<AudioSource>();
                music = go.AddComponent<AudioSource>();
                music.Group = AudioGroup.Music;
                click = go.AddComponent<AudioSource>();
            }).Load();
            foreach (var s in new[] { wind, music }) { s.Clip = AudioClip.Tone("t", 300, 1f); s.Loop = true; s.Play(); }

            AudioDevice.SetMuted(AudioGroup.Sound, true);
            // no frame has passed: the playing wind is silent now, the music goes on
            Assert.False(device.Heard[wind]);
            Assert.True(device.Heard[music]);
            // The click starts only after its group was muted, so this covers a mute taking effect
            // at Play, not just on sources that were already playing.
            click.Clip = AudioClip.Tone("click", 800, 0.1f);
            click.Play();
            Assert.False(device.Heard[click]);
            // Muting must not stop a source, or the loop could not be heard again below without
            // another Play.
            Assert.True(wind.IsPlaying);

            AudioDevice.SetMuted(AudioGroup.Music, true);
            Assert.False(device.Heard[music]);

            // switched back on, the loops are heard again where they are, without a new start
            AudioDevice.SetMuted(AudioGroup.Sound, false);
            AudioDevice.SetMuted(AudioGroup.Music, false);
            Assert.True(device.Heard[wind]);
            Assert.True(device.Heard[music]);
            // a source muted on its own stays silent whatever its group
            wind.Mute = true;
            // Unlike SetMuted above, a source's own Mute is checked only after an Update, which
            // samples Audible again.
            device.Update();
            Assert.False(device.Heard[wind]);
        }
        finally
        {
            AudioDevice.SetMuted(AudioGroup.Sound, false);
            AudioDevice.SetMuted(AudioGroup.Music, false);
            AudioDevice.Backend = previous;
        }
    }

    [Fact]
    public void A_sound_feedback_plays_in_its_group()
    {
        FeedbackPreset preset = null!;
        new TestWorld(_ =>
        {
            preset = new GameObject("Music_FB").AddComponent<FeedbackPreset>();
            preset.Add(new SoundFeedback(AudioClip.Tone("tune", 440, 0.5f), loop: true) { IsMusic = true });
            preset.Add(new SoundFeedback(AudioClip.Tone("beep", 880, 0.1f)));
        }).Load();
        preset.PlayFeedbacks();
        var groups = preset.GameObject.GetComponents<AudioSource>().Select(s => s.Group).ToArray();
        // One source per feedback, in the order they were added; the feedback without IsMusic
        // falls into Sound.
        Assert.Equal([AudioGroup.Music, AudioGroup.Sound], groups);
    }
}
