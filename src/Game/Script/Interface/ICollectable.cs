namespace Game;

/// <summary>An object that the vehicle picks up when it touches it on physics layer 1 (the coins).</summary>
public interface ICollectable
{
    void PlayEffectWhenCollect();
}
