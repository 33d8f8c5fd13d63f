using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>Keeps a weather effect (rain, blown dust, mist) around the main camera, so it is wherever the player looks.</summary>
public sealed class WeatherEffectAnchor : Component
{
    public Vector3 offset;

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is not null) Transform.Position = cam.Transform.Position + offset;
    }
}
