using Engine.Audio;

namespace Engine.Feedback;

/// <summary>
/// A named, configured reaction (a sound, particles, a motion...) played and stopped as one.
/// Parts are added in code when a scene is built; an unset optional preset is simply null.
/// </summary>
public sealed class FeedbackPreset : Component
{
    private readonly List<IFeedbackPart> parts = new();

    public string PresetName = "";
    /// <summary>How many times the preset was played (tests and dumps read it).</summary>
    public int PlayCount;
    public bool IsPlaying { get; private set; }
    public float TotalDuration { get; private set; }

    public IReadOnlyList<IFeedbackPart> Parts => parts;

    public FeedbackPreset Add(IFeedbackPart part)
    {
        parts.Add(part);
        TotalDuration = MathF.Max(TotalDuration, part.Duration);
        return this;
    }

    public void PlayFeedbacks()
    {
        PlayCount++;
        IsPlaying = true;
        foreach (var p in parts) p.Play(this);
        if (TotalDuration <= 0) IsPlaying = false;
        else StartCoroutine(EndAfter(TotalDuration));
    }

    public void StopFeedbacks()
    {
        IsPlaying = false;
        foreach (var p in parts) p.Stop(this);
    }

    private System.Collections.IEnumerator EndAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        IsPlaying = false;
    }
}

/// <summary>One piece of a feedback preset.</summary>
public interface IFeedbackPart
{
    float Duration => 0f;
    void Play(FeedbackPreset owner);
    void Stop(FeedbackPreset owner) { }
}

/// <summary>Plays a sound through an audio source on the preset's object.</summary>
public sealed class SoundFeedback(AudioClip clip, float volume = 1f, bool loop = false) : IFeedbackPart
{
    public AudioClip Clip { get; } = clip;
    public float Volume => volume;
    public float Duration => loop ? 0f : Clip.Length;
    /// <summary>Plays in the music group (else in the sound group); see <see cref="AudioDevice.SetMuted"/>.</summary>
    public bool IsMusic { get; init; }

    public void Play(FeedbackPreset owner)
    {
        var src = Source(owner);
        src.Clip = Clip; src.Volume = volume; src.Loop = loop;
        src.Group = IsMusic ? AudioGroup.Music : AudioGroup.Sound;
        src.Play();
    }

    public void Stop(FeedbackPreset owner) => Source(owner).Stop();

    private AudioSource? source;

    /// <summary>The source this part plays through on the preset's object: found once, then kept (a preset that
    /// plays often, a ticking counter say, looks for nothing).</summary>
    private AudioSource Source(FeedbackPreset owner)
    {
        if (source is { IsDestroyed: false } kept && kept.GameObject == owner.GameObject && kept.Clip == Clip) return kept;
        foreach (var s in owner.GameObject.GetComponents<AudioSource>()) if (s.Clip == Clip || s.Clip is null) return source = s;
        return source = owner.GameObject.AddComponent<AudioSource>();
    }
}

/// <summary>Runs code when the preset plays (and optionally when it stops).</summary>
public sealed class ActionFeedback(Action play, Action? stop = null, float duration = 0f) : IFeedbackPart
{
    public float Duration => duration;
    public void Play(FeedbackPreset owner) => play();
    public void Stop(FeedbackPreset owner) => stop?.Invoke();
}

/// <summary>Switches an object on when the preset plays (off when it stops).</summary>
public sealed class SetActiveFeedback(GameObject target, bool active = true) : IFeedbackPart
{
    public void Play(FeedbackPreset owner) => target.SetActive(active);
    public void Stop(FeedbackPreset owner) => target.SetActive(!active);
}
