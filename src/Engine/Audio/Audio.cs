namespace Engine.Audio;

/// <summary>A sound: either a file shipped with the game or samples made in code (mono, 44.1 kHz).</summary>
public sealed class AudioClip
{
    private static int nextId = 1;
    public int Id { get; } = nextId++;
    public string Name = "clip";
    public string? FilePath;
    public float[]? Samples;
    public int SampleRate = 44100;
    public float Length => Samples is not null ? Samples.Length / (float)SampleRate : 0f;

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
    void Update() { }
}

public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
}

public static class AudioDevice
{
    public static IAudioBackend Backend { get; set; } = new SilentAudio();
}

/// <summary>Plays a clip (music or a sound effect).</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    private bool playingFlag;

    /// <summary>True from Play until Stop (or, for a one-shot, until the device reports its end).</summary>
    public bool IsPlaying => playingFlag && (!AudioDevice.Backend.Available || Loop || AudioDevice.Backend.IsPlaying(this));

    public void Play() { playingFlag = true; if (!Mute && Clip is not null) AudioDevice.Backend.Play(this); }
    public void Stop() { playingFlag = false; AudioDevice.Backend.Stop(this); }
    public override void Awake() { if (PlayOnAwake) Play(); }
    public override void OnDisable() { if (playingFlag) AudioDevice.Backend.Stop(this); playingFlag = false; }
}
