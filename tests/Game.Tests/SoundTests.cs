using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Hosting;
using Game.Scenes;
using Game.Tests.Boosters;

namespace Game.Tests;

/// <summary>Every feedback preset of both scenes sounds, in the right mute group; the synthesised clips are clean.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));

    public SoundTests()
    {
        GameProcess.ResetForNewRun();
        Application.PersistentDataPath = Path.Combine(root, "data");
        Directory.CreateDirectory(Application.PersistentDataPath);
        Application.IsHeadless = true;
    }

    public void Dispose()
    {
        GameProcess.ResetForNewRun();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Presets that play music: the music switch silences them; every other preset is a sound effect.</summary>
    private static readonly HashSet<string> MusicPresets = ["menuSceneMusic_FB"];

    [Theory]
    [InlineData(GameScenes.MainSceneName)]
    [InlineData(GameScenes.GarageSceneName)]
    public void Every_named_preset_of_the_scene_has_a_clip_in_its_mute_group(string scene)
    {
        var w = new SteppedWorld();
        GameScenes.Register(w.World);
        // the garage is reached from the main scene, whose persistent objects (the saved progress) it uses
        w.Load(GameScenes.MainSceneName);
        w.Frames(2);
        if (scene != GameScenes.MainSceneName)
        {
            SceneManager.LoadScene(scene);
            w.Frames(2);
        }

        var seen = new List<string>();
        var problems = new List<string>();
        foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            if (c.GetType().Assembly != typeof(UINavigation).Assembly) continue;
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!f.Name.EndsWith("_FB")) continue;
                string where = $"{c.GetType().Name}.{f.Name}";
                var preset = f.GetValue(c) switch
                {
                    FeedbackPreset p => p,
                    // a warning object: it plays its preset whenever it is switched on
                    GameObject go => go.GetComponent<PlayFeedbackOnEnable>()?.feedback,
                    _ => null,
                };
                seen.Add(f.Name);
                var sounds = preset?.Parts.OfType<SoundFeedback>().ToList() ?? [];
                if (sounds.Count == 0) { problems.Add($"{where}: no sound"); continue; }
                foreach (var s in sounds)
                {
                    if (s.Clip.Samples is not { Length: > 0 }) problems.Add($"{where}: clip '{s.Clip.Name}' has no samples");
                    if (s.IsMusic != MusicPresets.Contains(f.Name)) problems.Add($"{where}: {(s.IsMusic ? "music" : "sound")} group");
                }
            }
        }
        Assert.Empty(problems);
        string[] expected = scene == GameScenes.MainSceneName
            ? ["menuSceneMusic_FB", "buttonClicked_FB", "click_FB", "getInsideArea_FB", "watchAdsSuccess_FB", "watchAdsSuccessed_FB",
               "watchAdsSucces_FB", "nitroUse_FB", "nitro_FB", "fuel_FB", "out_FB", "activeDifferential_FB", "defaultDifferential_FB",
               "fuelShortageWarning_FB", "fuelDepleted_FB", "woodCollision_FB", "stoneCollision_FB", "bushCollision_FB", "falling_FB",
               "tutorialOn_FB", "loadingComplete_FB", "actionEffect_FB", "rain_FB", "fog_FB"]
            : ["click_FB", "select_FB", "engineUpgrade_FB", "durabilityUpgrade_FB", "gripUpgrade_FB", "fuelUpgrade_FB",
               "watchAdsSuccess_FB", "loadScene_FB", "tutorialOn_FB"];
        Assert.Empty(expected.Except(seen));
    }

    [Fact]
    public void The_menu_music_plays_until_the_level_starts_and_an_area_entered_chimes_and_throws_sparks()
    {
        using var w = Boosters.InLevel.Menu();
        var nav = UINavigation.instance!;
        var music = nav.menuSceneMusic_FB!.GetComponent<AudioSource>();
        Assert.True(music is { IsPlaying: true, Loop: true, Group: AudioGroup.Music }, "the menu music loops in the music group");
        w.Click(nav.tutorial_Btn);
        Assert.False(music!.IsPlaying, "the start button stops the menu music");
        Assert.Equal(1, nav.buttonClicked_FB!.PlayCount);

        var manager = LevelManager.instance!;
        var area = manager.allLevels[manager.CurrentLevelIndex].wayPointContainer!.GetComponent<LevelModuleController>()!.levelTargetObjectives[0];
        Assert.Null(ScriptHooks.Teleport!(area.GameObject));
        w.RunUntil(() => area.getInsideArea_FB!.PlayCount > 0, 5, "the area's entry feedback");
        w.Frames(3);
        var sparks = area.getInsideArea_FB!.Parts.OfType<ParticlesFeedback>().Single().Particles;
        Assert.True(sparks.ParticleCount > 20, $"{sparks.ParticleCount} sparks");
        Assert.Equal(AudioGroup.Sound, area.getInsideArea_FB.GetComponent<AudioSource>()!.Group);
    }

    public static TheoryData<string> Clips() => new(typeof(SoundBank).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Lazy<AudioClip>)).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_synthesised_clip_is_audible_without_clipping_and_starts_and_ends_silent(string name)
    {
        var clip = ((Lazy<AudioClip>)typeof(SoundBank).GetField(name)!.GetValue(null)!).Value;
        var s = clip.Samples!;
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.951f);
        // a sound that starts or stops on a non-zero sample clicks (and a loop would click at its seam)
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name}: edges {s[0]} and {s[^1]}");
        Assert.All(s, v => Assert.False(float.IsNaN(v)));
    }

    [Fact]
    public void The_synthesiser_makes_the_same_sound_on_every_run_and_leaves_the_shared_random_alone()
    {
        GameRandom.InitState(7);
        int before = GameRandom.Range(0, 1 << 30);
        GameRandom.InitState(7);
        var a = new Synth(0.2f).Noise(0, 0.2f, 2000, 300).Note(0.05f, 0.1f, 440, 880, Waveform.Square).ToClip("a");
        var b = new Synth(0.2f).Noise(0, 0.2f, 2000, 300).Note(0.05f, 0.1f, 440, 880, Waveform.Square).ToClip("b");
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(before, GameRandom.Range(0, 1 << 30));
        Assert.Equal(0.2f, a.Length, 3);
    }
}
