using Engine;

namespace Game;

/// <summary>
/// Ties another object's shown state to this one's: shown and hidden with it, or (with <see cref="hideWhenShown"/>)
/// hidden whenever this one shows. The level's controls ride with the in-level display this way, apart from its
/// scaling, and the result panels put them away.
/// </summary>
public sealed class LinkedPanel : Component
{
    public GameObject? linked;
    public bool hideWhenShown;

    public override void OnEnable() => linked?.SetActive(!hideWhenShown);

    public override void OnDisable()
    {
        if (!hideWhenShown) linked?.SetActive(false);
    }
}
