using Engine;

namespace Game;

/// <summary>A baked colour lightmap; here it stands as the light tint that it gives the renderers baked into it.</summary>
[Serializable]
public sealed class LightmapTexture
{
    public string name = "";
    public float[] color = [1, 1, 1, 1];
}

/// <summary>A sky material: the sky's colour overhead and at the horizon.</summary>
[Serializable]
public sealed class SkyboxMaterial
{
    public string name = "";
    public float[] topColor = [0.35f, 0.55f, 0.9f, 1];
    public float[] horizonColor = [0.75f, 0.85f, 0.95f, 1];
}

/// <summary>A reflection cube map; here it stands as the environment colour that it reflects.</summary>
[Serializable]
public sealed class CubeMap
{
    public string name = "";
    public float[] color = [1, 1, 1, 1];
}

/// <summary>The lighting of one time of day: lightmaps, sun colour, ambient colours, sky, reflections and fog.</summary>
[Serializable]
public sealed class WeatherProfileSO : IValidatedAsset
{
    public LightmapTexture[] newLightmapTextures = [];
    public float[] directionalLight_Color = [1, 1, 1, 1];
    public SkyboxMaterial skyBoxMaterial = new();
    public float[] sky_Color = [1, 1, 1, 1];
    public float[] equator_Color = [1, 1, 1, 1];
    public float[] ground_Color = [1, 1, 1, 1];
    public CubeMap cubeMapTarget = new();
    public float[] fogColor = [1, 1, 1, 1];
    public float fog_StartValue = 20;
    public float fog_EndValue = 80;

    /// <summary>A colour field (four floats, red, green, blue, alpha) as a colour.</summary>
    public static Color ToColor(float[] c) => new(c[0], c[1], c[2], c[3]);

    public string? Validate()
    {
        for (int i = 0; i < newLightmapTextures.Length; i++)
        {
            if (newLightmapTextures[i] is null) return $"field 'newLightmapTextures[{i}]' is null";
            if (BadColor(newLightmapTextures[i].color) is { } p) return $"field 'newLightmapTextures[{i}].color' {p}";
        }
        if (skyBoxMaterial is null) return "field 'skyBoxMaterial' is null";
        if (cubeMapTarget is null) return "field 'cubeMapTarget' is null";
        foreach (var (name, c) in new[]
        {
            ("directionalLight_Color", directionalLight_Color), ("skyBoxMaterial.topColor", skyBoxMaterial.topColor),
            ("skyBoxMaterial.horizonColor", skyBoxMaterial.horizonColor), ("sky_Color", sky_Color), ("equator_Color", equator_Color),
            ("ground_Color", ground_Color), ("cubeMapTarget.color", cubeMapTarget.color), ("fogColor", fogColor),
        })
            if (BadColor(c) is { } p) return $"field '{name}' {p}";
        if (!float.IsFinite(fog_StartValue) || fog_StartValue < 0) return $"field 'fog_StartValue' must be a number of at least 0 (found {fog_StartValue})";
        if (!float.IsFinite(fog_EndValue) || fog_EndValue <= fog_StartValue) return $"field 'fog_EndValue' must be above fog_StartValue (found {fog_EndValue})";
        return null;
    }

    private static string? BadColor(float[]? c)
    {
        if (c is null || c.Length != 4) return "must be four numbers (red, green, blue, alpha)";
        foreach (var v in c) if (!float.IsFinite(v) || v < 0) return $"holds {v}: each component must be a number of at least 0";
        return null;
    }
}
