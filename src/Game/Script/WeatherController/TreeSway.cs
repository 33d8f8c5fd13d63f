using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Sways the trees that share a material: each crown leans back and forth about its trunk's foot, as far as the
/// material's "_ShakeBending" value says (0: still; 0.352 a breeze; 0.8 a gale).
/// </summary>
public sealed class TreeSway : Component
{
    /// <summary>Degrees of lean at a bending of 1.</summary>
    public const float DegreesPerBending = 9f;

    public Material? treeMaterial;
    private readonly List<(Transform pivot, Quaternion rest, float phase)> trees = new();

    public void Add(Transform pivot, float phase) => trees.Add((pivot, pivot.LocalRotation, phase));

    public int Count => trees.Count;

    public override void Update()
    {
        if (treeMaterial is null) return;
        float bending = treeMaterial.GetFloat(WeatherController.ShakeBending);
        float t = Time.Seconds;
        for (int i = 0; i < trees.Count; i++)
        {
            var (pivot, rest, phase) = trees[i];
            // a slow sway with a quicker flutter on top
            float lean = bending * DegreesPerBending * (MathF.Sin(t * 1.6f + phase) * 0.8f + MathF.Sin(t * 4.3f + phase * 2.1f) * 0.2f);
            pivot.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * MathUtil.Deg2Rad)
                                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * lean * MathUtil.Deg2Rad);
        }
    }
}
