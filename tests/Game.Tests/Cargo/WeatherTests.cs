/*
 * Checks how a time of day and a weather type turn into light, fog, tree sway, lightmap tints and
 * effect presets. Make builds a controller with the game's own profiles, and its presets write to
 * a log, so the order of plays and stops can be compared exactly. ChangeTimeAndCondition does its
 * visible work inside the call, and the tests read the static RenderSettings and the renderers
 * right after it. Further tests cover the profiles themselves: their differences, partial lightmap
 * lists and validation.
 */
using Engine;
using Engine.Feedback;
using Engine.Hosting;
using Engine.Rendering;
using Game.Scenes;

namespace Game.Tests.Cargo;

public class WeatherTests
{
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public WeatherController Weather = null!;
        public LightmapSet Lightmaps = null!;
        /// <summary>
        /// One renderer per lightmap entry; its LightTint shows which texture that entry holds.
        /// </summary>
        public MeshRenderer[] Baked = new MeshRenderer[3];
        public List<string> Log = new();
    }

    /// <summary>A weather controller with the game's three profiles, presets that write what they do into a log,
    /// and a lightmap set of three entries with one renderer each.</summary>
    private static Rig Make()
    {
        // These settings are static. Without the reset, fog left on by an earlier case would break
        // the check for an unknown time of day.
        RenderSettings.Reset();
        var rig = new Rig();
        rig.W = new SteppedWorld(_ =>
        {
            rig.Lightmaps = new GameObject("Lightmaps").AddComponent<LightmapSet>();
            rig.Lightmaps.Setup(3);
            for (int i = 0; i < 3; i++)
            {
                rig.Baked[i] = new GameObject($"R{i}").AddComponent<MeshRenderer>();
                rig.Lightmaps.Bake(i, rig.Baked[i]);
            }
            var w = rig.Weather = new GameObject("WeatherController").AddComponent<WeatherController>();
            // The array is indexed by the number of the time of day, so the order of the files has
            // to match the enum.
            w.allWeatherConditions = EnvironmentBuilder.ProfileFiles.Select(f => DataAssets.Load<WeatherProfileSO>(f)).ToArray();
            w.treeMaterial = new Material();
            // A starting sway unlike the 0.352 and 0.8 that the weather sets; where a case expects
            // 0.5, the value was left alone.
            w.treeMaterial.SetFloat(WeatherController.ShakeBending, 0.5f);
            w.directionalLight = new GameObject("Sun").AddComponent<Light>();
            w.probe = new GameObject("Probe").AddComponent<ReflectionProbe>();
            // Each preset logs its own name on play and on stop, in the same list as the others.
            FeedbackPreset P(string name)
            {
                var p = new GameObject(name).AddComponent<FeedbackPreset>();
                p.Add(new ActionFeedback(() => rig.Log.Add("play " + name), () => rig.Log.Add("stop " + name)));
                return p;
            }
            w.morning_FB = P("morning"); w.afternoon_FB = P("afternoon"); w.night_FB = P("night");
            w.heavyWind_FB = P("wind"); w.rain_FB = P("rain"); w.fog_FB = P("fog");
        }).Load();
        rig.W.Frames(1);
        return rig;
    }

    /// <summary>
    /// The columns are time, weather, fog wanted, expected sun intensity, expected sway and
    /// expected log. Wind and rain are stopped in each case before one of them may play, so the old
    /// effect cannot run on beside the new.
    /// </summary>
    public static TheoryData<TimeOfDay, WeatherType, bool, float, float, string[]> Table => new()
    {
        { TimeOfDay.Morning, WeatherType.Normal, false, 1.5f, 0.352f, ["stop fog", "play morning", "stop wind", "stop rain"] },
        { TimeOfDay.Afternoon, WeatherType.HeavyWind, true, 1.5f, 0.8f, ["play fog", "play afternoon", "stop wind", "stop rain", "play wind"] },
        // rain keeps the sway the trees had
        { TimeOfDay.Night, WeatherType.Rain, false, 1.15f, 0.5f, ["stop fog", "play night", "stop wind", "stop rain", "play rain"] },
        // an unknown time of day changes no lighting and plays no time preset; the weather still applies
        { (TimeOfDay)7, WeatherType.HeavyWind, true, 1.5f, 0.8f, ["stop wind", "stop rain", "play wind"] },
        // an unknown weather only stops the effects
        { TimeOfDay.Morning, (WeatherType)9, true, 1f, 0.5f, ["play fog", "play morning", "stop wind", "stop rain"] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Time_and_weather_set_the_sun_the_sway_and_play_and_stop_the_presets_in_order(
        TimeOfDay time, WeatherType weather, bool fog, float sun, float sway, string[] log)
    {
        var rig = Make();
        rig.Weather.ChangeTimeAndCondition(time, weather, fog);
        // Compares the whole sequence, so a missing, extra or swapped call fails.
        Assert.Equal(log, rig.Log);
        Assert.Equal(sun, rig.Weather.directionalLight!.Intensity);
        Assert.Equal(sway, rig.Weather.treeMaterial!.GetFloat(WeatherController.ShakeBending));
        // There are three profiles, 0 to 2. A time of 7 has none, so fog stays off although the
        // case asks for it, and the return avoids indexing past the array.
        if ((int)time > 2)
        {
            Assert.False(RenderSettings.Fog);
            Assert.Equal(Color.White, rig.Baked[0].LightTint);
            return;
        }
        // the profile is applied inside the call
        var p = rig.Weather.allWeatherConditions[(int)time];
        Assert.Equal(fog, RenderSettings.Fog);
        // Colour and distances are compared only with fog on; otherwise only the switch itself is
        // checked.
        if (fog)
        {
            Assert.Equal(WeatherProfileSO.ToColor(p.fogColor), RenderSettings.FogColor);
            Assert.Equal((p.fog_StartValue, p.fog_EndValue), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        }
        Assert.Equal(WeatherProfileSO.ToColor(p.directionalLight_Color), rig.Weather.directionalLight.Color);
        Assert.Equal(WeatherProfileSO.ToColor(p.sky_Color), RenderSettings.AmbientSkyColor);
        Assert.Equal(WeatherProfileSO.ToColor(p.equator_Color), RenderSettings.AmbientEquatorColor);
        Assert.Equal(WeatherProfileSO.ToColor(p.ground_Color), RenderSettings.AmbientGroundColor);
        Assert.Equal(WeatherProfileSO.ToColor(p.skyBoxMaterial.topColor), RenderSettings.SkyTopColor);
        Assert.Equal(WeatherProfileSO.ToColor(p.cubeMapTarget.color), RenderSettings.EnvironmentColor);
        Assert.Equal(WeatherProfileSO.ToColor(p.newLightmapTextures[0].color), rig.Baked[0].LightTint);
        // the routine ends the frame after
        rig.W.Frames(2);
        // No routine may remain, or repeated weather changes would pile them up.
        Assert.Equal(0, rig.W.World.Routines.Count);
    }

    [Fact]
    public void The_three_times_of_day_look_different()
    {
        var profiles = EnvironmentBuilder.ProfileFiles.Select(f => DataAssets.Load<WeatherProfileSO>(f)).ToArray();
        // Joined into text, because arrays compare by reference and Distinct would count equal
        // colours as different.
        Assert.Equal(3, profiles.Select(p => string.Join(",", p.skyBoxMaterial.topColor)).Distinct().Count());
        Assert.Equal(3, profiles.Select(p => string.Join(",", p.directionalLight_Color)).Distinct().Count());
    }

    [Fact]
    public void A_profile_replaces_only_the_lightmaps_it_has_and_ignores_those_beyond_the_set()
    {
        var rig = Make();
        var tex = (float r) => new LightmapTexture { name = $"t{r}", color = [r, r, r, 1] };
        var before = new LightmapTexture { name = "old", color = [0.3f, 0.3f, 0.3f, 1] };
        // The three entries share one texture object, so the entry left alone can be recognised by
        // reference afterwards.
        rig.Lightmaps.lightmaps = [new() { lightmapColor = before }, new() { lightmapColor = before }, new() { lightmapColor = before }];

        // Two textures for three entries: the first two turn 0.5 and 0.6, and the third keeps 0.3.
        rig.Weather.ChangeLightmapTextures(new WeatherProfileSO { newLightmapTextures = [tex(0.5f), tex(0.6f)] });
        Assert.Equal([new Color(0.5f, 0.5f, 0.5f), new Color(0.6f, 0.6f, 0.6f), new Color(0.3f, 0.3f, 0.3f)], rig.Baked.Select(r => r.LightTint));
        Assert.Same(before, rig.Lightmaps.lightmaps[2].lightmapColor);

        // Four textures for three entries: the third becomes 0.7, the 0.9 is ignored and the array
        // does not grow.
        rig.Weather.ChangeLightmapTextures(new WeatherProfileSO { newLightmapTextures = [tex(0.1f), tex(0.2f), tex(0.7f), tex(0.9f)] });
        Assert.Equal(3, rig.Lightmaps.lightmaps.Length);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), rig.Baked[2].LightTint);
    }

    [Fact]
    public void A_damaged_profile_is_refused_naming_the_field()
    {
        // Three channels where the other colours here have four.
        var bad = new WeatherProfileSO { fogColor = [1, 1, 1] };
        Assert.Contains("'fogColor'", bad.Validate());
        // Fog that ends at 40 but starts at 50 is refused under the name of its end value.
        Assert.Contains("'fog_EndValue'", new WeatherProfileSO { fog_StartValue = 50, fog_EndValue = 40 }.Validate());
        // Null means valid, so a profile with only default values has to pass.
        Assert.Null(new WeatherProfileSO().Validate());
    }
}
