using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound through Raylib's audio device. Without a device every call is silent and nothing fails.
/// Each clip is loaded once (samples or a file); each playing source has its own voice on that clip.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Sound> clips = new();
    private readonly HashSet<int> badClips = new();
    // sized for every source a level plays, so that a new voice does not grow them mid-drive
    private readonly Dictionary<AudioSource, (Sound voice, int clipId)> voices = new(128);
    private readonly List<AudioSource> gone = new(128);
    private bool ready;

    /// <param name="openDevice">False keeps the backend silent without touching the sound system.</param>
    public RaylibAudio(bool openDevice = true)
    {
        if (!openDevice) return;
        if (!DeviceLikely())
        {
            Log.Info("No sound device found: the game runs silent.");
            return;
        }
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            ready = false;
        }
        if (!ready) Log.Info("The sound device could not be opened: the game runs silent.");
    }

    public bool Available => ready;

    /// <summary>On Linux, a sound card or a sound server socket; elsewhere, always worth a try.</summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Play(AudioSource source)
    {
        if (!ready || source.Clip is not { } clip) return;
        if (!TryClip(clip, out var sound)) return;
        if (voices.TryGetValue(source, out var v) && v.clipId != clip.Id)
        {
            Raylib.StopSound(v.voice);
            Raylib.UnloadSoundAlias(v.voice);
            voices.Remove(source);
        }
        if (!voices.TryGetValue(source, out v))
        {
            v = (Raylib.LoadSoundAlias(sound), clip.Id);
            voices[source] = v;
        }
        Apply(source, v.voice);
        Raylib.PlaySound(v.voice);
    }

    public void Stop(AudioSource source)
    {
        if (ready && voices.TryGetValue(source, out var v)) Raylib.StopSound(v.voice);
    }

    public bool IsPlaying(AudioSource source) => ready && voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.voice);

    /// <summary>Once a frame (and when a group is muted): follows volume, pitch and mute changes, restarts loops, frees voices of destroyed sources.</summary>
    public void Update()
    {
        if (!ready || voices.Count == 0) return;
        gone.Clear();
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed) { gone.Add(source); continue; }
            Apply(source, v.voice);
            if (source.Loop && source.IsPlaying && !Raylib.IsSoundPlaying(v.voice)) Raylib.PlaySound(v.voice);
        }
        foreach (var s in gone)
        {
            var v = voices[s];
            Raylib.StopSound(v.voice);
            Raylib.UnloadSoundAlias(v.voice);
            voices.Remove(s);
        }
    }

    private static void Apply(AudioSource source, Sound voice)
    {
        Raylib.SetSoundVolume(voice, !source.Audible ? 0f : Math.Clamp(source.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(source.Pitch, 0.05f, 4f));
    }

    private bool TryClip(AudioClip clip, out Sound sound)
    {
        if (clips.TryGetValue(clip.Id, out sound)) return true;
        if (badClips.Contains(clip.Id)) return false;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 32, Channels = 1, Data = data };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (!string.IsNullOrEmpty(clip.FilePath))
        {
            var path = Path.IsPathRooted(clip.FilePath) ? clip.FilePath : Path.Combine(AppContext.BaseDirectory, clip.FilePath);
            if (File.Exists(path)) sound = Raylib.LoadSound(path);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            badClips.Add(clip.Id);
            Log.Warning($"Sound '{clip.Name}' could not be loaded: it stays silent.");
            return false;
        }
        clips[clip.Id] = sound;
        return true;
    }

    /// <summary>Stops every sound, frees them and closes the device.</summary>
    public void Shutdown()
    {
        if (!ready) return;
        foreach (var v in voices.Values) { Raylib.StopSound(v.voice); Raylib.UnloadSoundAlias(v.voice); }
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
        if (AudioDevice.Backend == this) AudioDevice.Backend = new SilentAudio();
    }

    public void Dispose() => Shutdown();
}
