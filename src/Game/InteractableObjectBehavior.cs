using Engine;
using Engine.Physics;

namespace Game;

/// <summary>The materials of knock-over props; <see cref="falling"/> is also the sound of anything but the vehicle touching one.</summary>
public enum EnvironmentObjectType
{
    falling = 0,
    woodType = 1,
    stone = 2,
    bush = 3,
}

/// <summary>A prop that stands still (kinematic) until the vehicle first touches its trigger, then falls under physics;
/// every contact plays the sound of its material (the vehicle) or the falling sound (anything else).</summary>
public sealed class InteractableObjectBehavior : Component
{
    public EnvironmentObjectType type;
    private Rigidbody? rb;
    public bool hasCollide;
    private SoundController? soundController;

    public override void Start()
    {
        RegisterEvents();
        soundController = SoundController.instance;
        rb = GetComponent<Rigidbody>();
    }

    public void RegisterEvents() => EventManager.RegisterEvent(EventName.onLevelStart, ResetCondition);

    public override void OnDestroy() => EventManager.UnRegisterEvent(EventName.onLevelStart, ResetCondition);

    public void ResetCondition() => hasCollide = false;

    public override void OnTriggerEnter(Collider other)
    {
        var sound = EnvironmentObjectType.falling;
        if (other.GameObject.CompareTag("Vehicle"))
        {
            if (!hasCollide)
            {
                if (rb is not null) rb.IsKinematic = false;
                hasCollide = true;
            }
            sound = type;
        }
        soundController?.PlaySoundEffect(sound);
    }
}
