using Engine;
using Engine.Feedback;
using Engine.Tweening;

namespace Game;

/// <summary>A coin: on pick-up it pops up, swells, shrinks away and switches itself off. Coins carry no money;
/// the pick-up only raises <see cref="EventName.onCoinCollected"/>.</summary>
public sealed class CoinTriggerHandler : Component, ICollectable
{
    /// <summary>The pick-up effect (required scene data).</summary>
    public FeedbackPreset? hitEffect;
    public bool hasPlayEffect;

    public void PlayEffectWhenCollect()
    {
        if (hasPlayEffect) return;
        hitEffect?.PlayFeedbacks();
        var t = Transform;
        var lifted = t.Position;
        lifted.Y += 1f;
        t.TweenMove(lifted, 0.2f);
        t.TweenScale(1.1f, 0.1f).OnComplete(() =>
            t.TweenScale(0f, 0.2f).OnComplete(() => { if (GameObject.IsAlive()) GameObject.SetActive(false); }));
        EventManager.TriggerEvent(EventName.onCoinCollected);
        hasPlayEffect = true;
    }
}
