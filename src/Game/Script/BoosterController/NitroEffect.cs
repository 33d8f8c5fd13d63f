using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Feedback;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game;

/// <summary>
/// What the player sees of a nitro: while armed, a pilot flicker at the active vehicle's exhausts; while the push
/// runs (or for a short burst when a nitro is won), full flames and a camera that widens its view and shakes.
/// The presets switch it: <see cref="WhileArmed"/> plays with the armed preset and stops with it, <see cref="Burst"/>
/// is a one-shot.
/// </summary>
public sealed class NitroEffect : Component
{
    /// <summary>Degrees the view widens at the height of a push.</summary>
    public float fovKick = 12f;
    /// <summary>Metres the camera shakes at the height of a push.</summary>
    public float shake = 0.05f;
    public float burstSeconds = 0.6f;
    public NitroBoosterButtonTrigger? trigger;
    public bool armed;
    public float burstLeft;
    /// <summary>0..1: how far into the push's look the camera and flames are.</summary>
    public float strength;
    private NitroFlames? flames;

    /// <summary>A preset part: armed from play to stop.</summary>
    public IFeedbackPart WhileArmed => new ActionFeedback(() => armed = true, () => armed = false);

    /// <summary>A preset part: a short blast of flames and a camera kick, by the scene's nitro effect.</summary>
    public static IFeedbackPart Burst => new ActionFeedback(() =>
    {
        if (FindFirstObjectOfType<NitroEffect>() is { } effect) effect.burstLeft = effect.burstSeconds;
    });

    public bool Pushing => (armed && trigger is { IsPushing: true }) || burstLeft > 0;

    public override void Update()
    {
        float dt = Time.DeltaTime;
        burstLeft = MathF.Max(0, burstLeft - dt);
        bool pushing = Pushing;
        strength = MoveTowards(strength, pushing ? 1f : 0f, dt * (pushing ? 5f : 2.5f));

        var current = VehicleSwitcher.Instance?.ActiveVehicle?.GetComponent<NitroFlames>();
        if (current != flames) { flames?.SetRate(0); flames = current; }
        flames?.SetRate(pushing ? NitroFlames.FullRate : armed ? NitroFlames.PilotRate : 0);

        if (Camera.Main?.GetComponent<CameraDirector>() is { } director)
        {
            float t = Time.Seconds;
            director.FieldOfViewOffset = strength * fovKick;
            director.ShakeOffset = strength * shake * new Vector3(MathF.Sin(t * 53f), MathF.Sin(t * 71f + 1.3f), 0);
        }
    }

    public override void OnDisable()
    {
        flames?.SetRate(0);
        if (Camera.Main?.GetComponent<CameraDirector>() is { } director)
        {
            director.FieldOfViewOffset = 0;
            director.ShakeOffset = Vector3.Zero;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
