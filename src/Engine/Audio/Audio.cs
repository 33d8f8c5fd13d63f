namespace Engine.Audio;

/// <summary>A sound: either a file shipped with the game or samples made in code (mono, 44.1 kHz).</summary>
public sealed class AudioClip
{
    private static int lastId;
    /// <summary>Unique per clip, also for clips made on several threads at once.</summary>
    public int Id { get; } = Interlocked.Increment(ref lastId);
    public string Name = "clip";
    public string? FilePath;
    public int SampleRate = 44100;
    private float[]? samples;
    private Task<float[]>? making;
    private float declaredLength;

    /// <summary>The sound's samples; a clip still being made in the background is waited for here.</summary>
    public float[]? Samples
    {
        get
        {
            if (making is not null) { samples = making.GetAwaiter().GetResult(); making = null; }
            return samples;
        }
        set { samples = value; making = null; }
    }

    /// <summary>Seconds; a clip being made reads the length it was announced with, without waiting.</summary>
    public float Length => making is not null ? declaredLength : samples is not null ? samples.Length / (float)SampleRate : 0f;

    /// <summary>True unless the samples are still being made.</summary>
    public bool IsReady => making is null || making.IsCompleted;

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces on a worker thread, starting now: building a scene that
    /// refers to it does not wait, and only the first use of its samples waits for what is left.
    /// </summary>
    public static AudioClip InBackground(string name, float seconds, int sampleRate, Func<float[]> make) =>
        new() { Name = name, SampleRate = sampleRate, declaredLength = seconds, making = Task.Run(make) };

    /// <summary>A short tone with a decay, for clicks and pick-ups.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.4f)
    {
        int n = (int)(seconds * 44100);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / 44100f;
            s[i] = MathF.Sin(MathF.Tau * frequency * t) * volume * MathF.Exp(-4f * t / seconds);
        }
        return new AudioClip { Name = name, Samples = s };
    }
}

/// <summary>Where sounds go: a device in the window host, nowhere when there is none.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Once a frame, and at once when a group is muted or unmuted: follows each source's volume and
    /// <see cref="AudioSource.Audible"/>.</summary>
    void Update() { }
}

public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
}

/// <summary>What a source plays: sound effects or music. Each group is switched off and on as one.</summary>
public enum AudioGroup { Sound, Music }

public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudio();

    private static readonly bool[] muted = new bool[2];

    public static bool IsMuted(AudioGroup group) => muted[(int)group];

    /// <summary>Silences (or lets be heard again) every source of a group: what plays now at once, and
    /// everything that starts later. Muted sources keep playing silently, so a loop is heard again where it is.</summary>
    public static void SetMuted(AudioGroup group, bool isMuted)
    {
        if (muted[(int)group] == isMuted) return;
        muted[(int)group] = isMuted;
        Backend.Update();
    }
}

/// <summary>Plays a clip (music or a sound effect).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public AudioGroup Group = AudioGroup.Sound;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>This source alone is silent (it still plays, as with a muted group).</summary>
    public bool Mute;
    public bool PlayOnAwake;
    private bool playingFlag;

    /// <summary>Heard when played: neither this source nor its group is muted.</summary>
    public bool Audible => !Mute && !AudioDevice.IsMuted(Group);

    /// <summary>True from Play until Stop (or, for a one-shot, until the device reports its end).</summary>
    public bool IsPlaying => playingFlag && (!AudioDevice.Backend.Available || Loop || AudioDevice.Backend.IsPlaying(this));

    public void Play() { playingFlag = true; if (Clip is not null) AudioDevice.Backend.Play(this); }
    public void Stop() { playingFlag = false; AudioDevice.Backend.Stop(this); }
    public override void Awake() { if (PlayOnAwake) Play(); }
    public override void OnDisable() { if (playingFlag) AudioDevice.Backend.Stop(this); playingFlag = false; }
}
