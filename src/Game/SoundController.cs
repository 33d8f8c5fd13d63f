/*
 * Maps an environment object type to its feedback preset and plays it; an unassigned preset makes
 * no sound.
 */
using Engine.Feedback;

namespace Game;

/// <summary>Plays the props' material sounds.</summary>
public sealed class SoundController : Singleton<SoundController>
{
    public FeedbackPreset? falling_FB;
    public FeedbackPreset? woodCollision_FB;
    public FeedbackPreset? stoneCollision_FB;
    public FeedbackPreset? bushCollision_FB;

    public void PlaySoundEffect(EnvironmentObjectType type)
    {
        // The default arm keeps an unlisted type from throwing; such a type stays silent until it
        // gets an arm of its own.
        var preset = type switch
        {
            EnvironmentObjectType.falling => falling_FB,
            EnvironmentObjectType.woodType => woodCollision_FB,
            EnvironmentObjectType.stone => stoneCollision_FB,
            EnvironmentObjectType.bush => bushCollision_FB,
            _ => null,
        };
        preset?.PlayFeedbacks();
    }
}
