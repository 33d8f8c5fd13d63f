using System.Collections;
using Engine;

namespace Game;

/// <summary>Switches its own object off a set time after the object is switched on.</summary>
public sealed class AutoSetInactive : Component
{
    public float delay;

    public override void OnEnable() => StartCoroutine(WaitForDisapear());

    public IEnumerator WaitForDisapear()
    {
        yield return new WaitForSeconds(delay);
        GameObject.SetActive(false);
    }
}
