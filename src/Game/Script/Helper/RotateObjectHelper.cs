using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns its object through a curve-shaped rotation a number of times, pausing after each turn,
/// every time the object is switched on. The rotation is absolute, measured from the identity.</summary>
public sealed class RotateObjectHelper : Component
{
    public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
    public int loopCount = 3;
    public float delayBetweenLoops = 1f;
    public float duration = 2f;
    public Vector3 rotationAxis = new(0, 1, 0);
    public float rotationAngle = 360f;
    private float elapsedTime;
    private float t;
    private float curveValue;

    public override void OnEnable()
    {
        elapsedTime = 0;
        StartCoroutine(Rotate());
    }

    public IEnumerator Rotate()
    {
        for (int i = 0; i < loopCount; i++)
        {
            elapsedTime = 0;
            while (elapsedTime < duration)
            {
                t = elapsedTime / duration;
                curveValue = curve.Evaluate(t);
                Transform.Rotation = MathUtil.FromEuler(rotationAxis * (curveValue * rotationAngle));
                elapsedTime += Time.DeltaTime;
                yield return null;
            }
            yield return new WaitForSeconds(delayBetweenLoops);
        }
    }
}
