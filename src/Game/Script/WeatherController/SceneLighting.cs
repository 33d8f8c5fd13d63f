using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>One entry of the scene's lightmap set.</summary>
public sealed class LightmapData
{
    public LightmapTexture? lightmapColor;
}

/// <summary>
/// The scene's lightmap set. Entry i holds the colour lightmap of the renderers baked into it; the renderers show it as
/// their light tint. Reading <see cref="lightmaps"/> gives a copy of the set; assigning one applies it.
/// </summary>
public sealed class LightmapSet : Singleton<LightmapSet>
{
    private LightmapData[] sets = [];
    private List<MeshRenderer>[] receivers = [];

    /// <summary>Prepares <paramref name="count"/> lightmaps, all without a texture (untinted).</summary>
    public void Setup(int count)
    {
        sets = new LightmapData[count];
        receivers = new List<MeshRenderer>[count];
        for (int i = 0; i < count; i++) { sets[i] = new LightmapData(); receivers[i] = new List<MeshRenderer>(); }
    }

    public int Count => sets.Length;

    /// <summary>Bakes a renderer into lightmap <paramref name="index"/>.</summary>
    public void Bake(int index, MeshRenderer renderer)
    {
        receivers[index].Add(renderer);
        Tint(renderer, sets[index]);
    }

    public LightmapData[] lightmaps
    {
        get => (LightmapData[])sets.Clone();
        set
        {
            sets = value ?? [];
            for (int i = 0; i < receivers.Length; i++)
            {
                var data = i < sets.Length ? sets[i] : null;
                foreach (var r in receivers[i]) if (r.IsAlive()) Tint(r, data);
            }
        }
    }

    private static void Tint(MeshRenderer r, LightmapData? data) =>
        r.LightTint = data?.lightmapColor is { } tex ? WeatherProfileSO.ToColor(tex.color) : Color.White;
}

/// <summary>The scene's reflection probe: its custom baked cube map sets the environment colour of the scene.</summary>
public sealed class ReflectionProbe : Component
{
    private CubeMap? baked;

    public CubeMap? customBakedTexture
    {
        get => baked;
        set
        {
            baked = value;
            RenderSettings.EnvironmentColor = value is null ? Color.White : WeatherProfileSO.ToColor(value.color);
        }
    }
}

/// <summary>The scene's sky.</summary>
public static class SceneSky
{
    private static SkyboxMaterial? current;

    /// <summary>The skybox: its colours become the drawn sky's gradient.</summary>
    public static SkyboxMaterial? skybox
    {
        get => current;
        set
        {
            current = value;
            if (value is null) return;
            RenderSettings.SkyTopColor = WeatherProfileSO.ToColor(value.topColor);
            RenderSettings.SkyHorizonColor = WeatherProfileSO.ToColor(value.horizonColor);
        }
    }
}
