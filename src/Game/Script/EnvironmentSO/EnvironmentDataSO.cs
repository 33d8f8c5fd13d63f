using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The kinds of terrain area; the kind chooses the vehicle's particle set.</summary>
public enum EnvironmentEffectType
{
    mud = 0,
    water = 1,
    dirt = 2,
}

public enum EffectIntensity
{
    mild = 0,
    moderate = 1,
}

/// <summary>One kind of terrain: its particle set, the drag it gives the vehicle body, and the splash painted onto the vehicle.
/// <see cref="decal"/> names a splash stamp of <see cref="SplashTextures"/>.</summary>
[Serializable]
public sealed class EnvironmentDataSO : IValidatedAsset
{
    public EnvironmentEffectType typeOffEffect;
    public float dragValue;
    public float[] effectColor = [0, 0, 0, 0];
    public string decal = "";

    /// <summary>The splash stamp named by <see cref="decal"/> (none for an empty name).</summary>
    public Texture? DecalTexture => SplashTextures.Get(decal);

    public Color EffectColor => effectColor.Length == 4 ? new Color(effectColor[0], effectColor[1], effectColor[2], effectColor[3]) : default;

    public string? Validate()
    {
        if (!float.IsFinite(dragValue) || dragValue < 0) return $"field 'dragValue' must be a number of at least 0, not {dragValue}";
        if (effectColor is null || effectColor.Length != 4) return "field 'effectColor' must hold four numbers (red, green, blue, alpha)";
        foreach (var c in effectColor)
            if (!float.IsFinite(c) || c < 0 || c > 1) return $"field 'effectColor' must hold numbers from 0 to 1, not {c}";
        if (decal is null) return "field 'decal' is null";
        if (decal.Length > 0 && !SplashTextures.Has(decal)) return $"field 'decal' names no splash texture: '{decal}' (known: {string.Join(", ", SplashTextures.Names)})";
        return null;
    }
}
