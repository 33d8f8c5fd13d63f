/*
 * Applies a time of day, a weather type and fog to the scene. ChangeTimeAndCondition picks a
 * profile and preset by time and starts a coroutine that writes them to the lightmap set, render
 * settings, sky, light and probe; it then sets sun intensity, tree sway and the wind or rain
 * preset. The profile gives the sun its colour and the weather type its intensity, so the two
 * halves do not overwrite each other. GetDataAndChange applies a given profile through the same
 * routine and leaves the weather alone.
 */
using System.Collections;
using Engine;
using Engine.Feedback;
using Engine.Rendering;

namespace Game;

public enum TimeOfDay { Morning, Afternoon, Night }

public enum WeatherType { Normal, HeavyWind, Rain }

/// <summary>Applies a level's time of day (lighting profile and its preset), weather (sun, tree sway, wind or rain) and fog.</summary>
public sealed class WeatherController : Singleton<WeatherController>
{
    /// <summary>
    /// TreeSway reads the material through this same constant, so a value set here moves the trees
    /// whose TreeSway holds the same material.
    /// </summary>
    public const string ShakeBending = "_ShakeBending";

    /// <summary>
    /// Order matters: index 0 is morning, 1 afternoon and 2 night. A missing entry for the
    /// requested time throws on indexing.
    /// </summary>
    public WeatherProfileSO[] allWeatherConditions = [];
    public Material? treeMaterial;
    public Light? directionalLight;
    public ReflectionProbe? probe;
    public FeedbackPreset? morning_FB;
    public FeedbackPreset? afternoon_FB;
    public FeedbackPreset? night_FB;
    public FeedbackPreset? heavyWind_FB;
    public FeedbackPreset? rain_FB;
    public FeedbackPreset? fog_FB;

    public void ChangeTimeAndCondition(TimeOfDay timeType, WeatherType weatherType, bool useFog)
    {
        switch (timeType)
        {
            case TimeOfDay.Morning: StartCoroutine(ActiveWeatherRoutine(allWeatherConditions[0], morning_FB, useFog)); break;
            case TimeOfDay.Afternoon: StartCoroutine(ActiveWeatherRoutine(allWeatherConditions[1], afternoon_FB, useFog)); break;
            case TimeOfDay.Night: StartCoroutine(ActiveWeatherRoutine(allWeatherConditions[2], night_FB, useFog)); break;
        }

        // Both presets are stopped before the choice, so going from Rain to HeavyWind does not
        // leave rain playing, and Normal needs no stop of its own.
        heavyWind_FB?.StopFeedbacks();
        rain_FB?.StopFeedbacks();

        switch (weatherType)
        {
            case WeatherType.Normal:
                SetSun(1.5f);
                treeMaterial?.SetFloat(ShakeBending, 0.352f);
                break;
            case WeatherType.HeavyWind:
                SetSun(1.5f);
                treeMaterial?.SetFloat(ShakeBending, 0.8f);
                heavyWind_FB?.PlayFeedbacks();
                break;
            case WeatherType.Rain:
                SetSun(1.15f);
                rain_FB?.PlayFeedbacks();
                break;
        }
    }

    private void SetSun(float intensity) { if (directionalLight is not null) directionalLight.Intensity = intensity; }

    /// <summary>Puts the profile's lightmaps into the scene's set, entry by entry; entries beyond the profile keep theirs.</summary>
    public void ChangeLightmapTextures(WeatherProfileSO data)
    {
        var set = LightmapSet.instance;
        if (set is null) return;
        // The getter returns a copy of the array, so edits take effect only through the assignment
        // after the loop, whose setter tints the baked renderers again.
        var maps = set.lightmaps;
        for (int i = 0; i < data.newLightmapTextures.Length; i++)
        {
            // The copy is shallow and shares its entries with the live set, so an entry is
            // replaced, not modified. With five textures and three maps, the last two textures are
            // ignored.
            if (i < maps.Length) maps[i] = new LightmapData { lightmapColor = data.newLightmapTextures[i] };
        }
        set.lightmaps = maps;
    }

    public void ChangeFogSettings(WeatherProfileSO data, bool useFog)
    {
        if (useFog)
        {
            fog_FB?.PlayFeedbacks();
            RenderSettings.Fog = true;
            RenderSettings.FogColor = WeatherProfileSO.ToColor(data.fogColor);
            RenderSettings.FogStartDistance = data.fog_StartValue;
            RenderSettings.FogEndDistance = data.fog_EndValue;
        }
        else
        {
            fog_FB?.StopFeedbacks();
            // The fog colour and distances keep their last values; they are written again whenever
            // fog is switched on.
            RenderSettings.Fog = false;
        }
    }

    public IEnumerator ActiveWeatherRoutine(WeatherProfileSO data, FeedbackPreset? feedback, bool useFog)
    {
        ChangeLightmapTextures(data);
        ChangeFogSettings(data, useFog);
        if (directionalLight is not null) directionalLight.Color = WeatherProfileSO.ToColor(data.directionalLight_Color);
        RenderSettings.AmbientSkyColor = WeatherProfileSO.ToColor(data.sky_Color);
        RenderSettings.AmbientEquatorColor = WeatherProfileSO.ToColor(data.equator_Color);
        RenderSettings.AmbientGroundColor = WeatherProfileSO.ToColor(data.ground_Color);
        SceneSky.skybox = data.skyBoxMaterial;
        if (probe is not null) probe.customBakedTexture = data.cubeMapTarget;
        feedback?.PlayFeedbacks();
        // The only yield follows all the assignments, so the lighting never stays half applied
        // between frames.
        yield return null;
    }

    public void GetDataAndChange(WeatherProfileSO data, FeedbackPreset? feedback, bool useFog) =>
        StartCoroutine(ActiveWeatherRoutine(data, feedback, useFog));
}
