using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound through Raylib's audio device. Without a device every call is silent and nothing fails.
/// A one-shot plays as its own voice on the clip, loaded once (samples or a file). A loop made of samples is streamed:
/// each frame tops up its stream from where the last chunk ended, going on from the loop's start within the same
/// chunk, so it runs through its seam without a gap and never waits for a frame to start again.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames in each of a stream's two buffers: about 0.37 s at 44.1 kHz, enough to ride out slow frames even
    /// at a raised pitch.</summary>
    internal const int StreamFrames = 16384;

    private sealed class Voice
    {
        public int ClipId;
        public Sound Sound;
        public AudioStream Stream;
        public bool Streamed;
        public bool Playing;
        public LoopCursor Cursor;
    }

    private readonly Dictionary<int, Sound> clips = new();
    private readonly HashSet<int> badClips = new();
    // sized for every source a level plays, so that a new voice does not grow them mid-drive
    private readonly Dictionary<AudioSource, Voice> voices = new(128);
    private readonly List<AudioSource> gone = new(128);
    private readonly float[] chunk = new float[StreamFrames];
    private bool ready;

    /// <param name="openDevice">False keeps the backend silent without touching the sound system.</param>
    /// <param name="probe">False opens the device without first looking for a sound card or server.</param>
    public RaylibAudio(bool openDevice = true, bool probe = true)
    {
        if (!openDevice) return;
        if (probe && !DeviceLikely())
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

    /// <summary>Voices held for sources (one per source that has played, until it is destroyed).</summary>
    internal int VoiceCount => voices.Count;

    /// <summary>Where a streamed loop's next chunk starts in its clip (-1 when the source has no streamed voice).</summary>
    internal int StreamPosition(AudioSource source) => voices.TryGetValue(source, out var v) && v.Streamed ? v.Cursor.Position : -1;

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
        bool stream = source.Loop && clip.Samples is { Length: > 0 };
        bool had = voices.TryGetValue(source, out var v);
        if (v is null || v.ClipId != clip.Id || v.Streamed != stream)
        {
            // a source that changes its clip (mud to water) keeps its voice object, refilled
            if (v is not null) Free(v);
            v ??= new Voice();
            if (stream)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                var s = Raylib.LoadAudioStream((uint)Math.Max(1, clip.SampleRate), 32, 1);
                if (!Raylib.IsAudioStreamValid(s))
                {
                    if (had) voices.Remove(source);
                    Log.Warning($"Sound '{clip.Name}' could not be streamed: it stays silent.");
                    return;
                }
                v.Stream = s; v.Sound = default;
            }
            else
            {
                if (!TryClip(clip, out var sound)) { if (had) voices.Remove(source); return; }
                v.Sound = Raylib.LoadSoundAlias(sound); v.Stream = default;
            }
            v.ClipId = clip.Id; v.Streamed = stream; v.Playing = false; v.Cursor = default;
            voices[source] = v;
        }
        Apply(source, v);
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            v.Cursor.Position = 0;
            Feed(v, clip);
            Raylib.PlayAudioStream(v.Stream);
        }
        else Raylib.PlaySound(v.Sound);
        v.Playing = true;
    }

    public void Stop(AudioSource source)
    {
        if (!ready || !voices.TryGetValue(source, out var v)) return;
        if (v.Streamed) Raylib.StopAudioStream(v.Stream); else Raylib.StopSound(v.Sound);
        v.Playing = false;
    }

    public bool IsPlaying(AudioSource source) =>
        ready && voices.TryGetValue(source, out var v) && (v.Streamed ? v.Playing : (bool)Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Once a frame (and when a group is muted): follows volume, pitch and mute changes, tops up streamed loops,
    /// frees voices of destroyed sources.</summary>
    public void Update()
    {
        if (!ready || voices.Count == 0) return;
        gone.Clear();
        foreach (var (source, v) in voices)
        {
            if (source.IsDestroyed) { gone.Add(source); continue; }
            Apply(source, v);
            if (v.Streamed && v.Playing && source.Clip is { } clip) Feed(v, clip);
        }
        foreach (var s in gone)
        {
            Free(voices[s]);
            voices.Remove(s);
        }
    }

    /// <summary>Fills whichever of the stream's buffers have been played with the loop's next samples.</summary>
    private void Feed(Voice v, AudioClip clip)
    {
        if (clip.Samples is not { } samples) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.Stream); i++)
        {
            v.Cursor.Read(samples, chunk);
            fixed (float* data = chunk) Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
        }
    }

    private static void Apply(AudioSource source, Voice v)
    {
        float volume = !source.Audible ? 0f : Math.Clamp(source.Volume, 0f, 1f);
        float pitch = Math.Clamp(source.Pitch, 0.05f, 4f);
        if (v.Streamed)
        {
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private static void Free(Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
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
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var s in clips.Values) Raylib.UnloadSound(s);
        clips.Clear();
        Raylib.CloseAudioDevice();
        ready = false;
        if (AudioDevice.Backend == this) AudioDevice.Backend = new SilentAudio();
    }

    public void Dispose() => Shutdown();
}
