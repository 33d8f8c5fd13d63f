using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Hosting;
using Game.Scenes;
using Game.Tests.Boosters;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Every feedback preset of both scenes sounds, in the right mute group; the synthesised clips are clean.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));

    public SoundTests(ITestOutputHelper output)
    {
        this.output = output;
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
        w.Load(scene);
        w.Frames(2);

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

    public static TheoryData<string> Effects() => new(SoundBank.All(typeof(SoundBank)).Select(c => c.Name));

    private static AudioClip Effect(string name) => SoundBank.All(typeof(SoundBank)).Single(c => c.Name == name).Clip.Value;
    private static AudioClip Loop(string name) => SoundBank.All(typeof(LoopSounds)).Single(c => c.Name == name).Clip.Value;

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_as_loud_as_the_others_without_clipping_and_starts_and_ends_silent(string name)
    {
        var s = Effect(name).Samples!;
        output.WriteLine($"{name}: peak {Loudness.PeakDb(s):0.0} dBFS, loudest {Loudness.LoudestDb(s):0.0} dBFS");
        Assert.InRange(Loudness.PeakDb(s), -30f, -0.99f);
        Assert.InRange(Loudness.LoudestDb(s), SoundBank.EffectDb - 1f, SoundBank.EffectDb + 0.5f);
        // a sound that starts or stops on a non-zero sample clicks
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name}: edges {s[0]} and {s[^1]}");
        Assert.All(s, v => Assert.False(float.IsNaN(v)));
    }

    /// <summary>Loops that hold one level: a dip at the seam would be heard against their steady sound.</summary>
    private static readonly HashSet<string> SteadyLoops = ["Wind", "Rain", "Cicadas", "EngineIdle", "EngineLoad", "Tyres", "NitroJet"];

    public static TheoryData<string> Loops() => new(SoundBank.All(typeof(LoopSounds)).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Each_loop_runs_through_its_seam_without_a_dip_or_a_jump(string name)
    {
        var loop = Loop(name).Samples!;
        var two = SoundMeasure.Twice(loop);
        // a tenth of a second: the old fades at a loop's ends read about 5 dB down in such a window
        const float window = 0.1f;
        int n = (int)(window * SoundMeasure.Rate);
        float seam = Loudness.RmsDb(two.AsSpan(loop.Length - n / 2, n));
        var inside = SoundMeasure.WindowDb(loop, window);
        // a steady loop against its own quieter moments a second either side of the seam; the others against their
        // quiet moments anywhere (between calls, notes or splashes)
        float usual = Percentile(SteadyLoops.Contains(name) ? SoundMeasure.WindowDb(two.AsSpan(loop.Length - SoundMeasure.Rate, 2 * SoundMeasure.Rate), window) : inside, 0.1f);
        output.WriteLine($"{name}: seam {seam:0.0} dB, reference {usual:0.0} dB, loudest {Loudness.LoudestDb(loop):0.0} dBFS, {loop.Length / (float)SoundMeasure.Rate:0.0} s");
        Assert.True(seam >= usual - 1f, $"{name}: the seam reads {seam:0.0} dB against {usual:0.0} dB");
        float jump = MathF.Abs(loop[0] - loop[^1]), steepest = 0;
        for (int i = 1; i < loop.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(jump <= steepest, $"{name}: the seam jumps {jump} (the steepest step inside is {steepest})");
        Assert.InRange(Loudness.PeakDb(loop), -40f, -0.99f);
    }

    [Fact]
    public void Birds_and_crickets_never_repeat_a_pattern_and_cicadas_buzz_rather_than_whine()
    {
        foreach (var name in new[] { "Birds", "Crickets" })
        {
            double repeat = SoundMeasure.SelfRepeat(Loop(name).Samples!);
            output.WriteLine($"{name}: self-repeat {repeat:0.00}");
            Assert.True(repeat < 0.6, $"{name} repeats itself ({repeat:0.00})");
        }
        var cicadas = Loop("Cicadas").Samples!;
        var (hz, share) = SoundMeasure.Peak(cicadas.AsSpan(0, SoundMeasure.Rate), 60);
        output.WriteLine($"cicadas: strongest {hz:0} Hz with {share:P0} of the energy within 60 Hz");
        Assert.True(share < 0.2, $"cicadas: {share:P0} of the energy sits at {hz:0} Hz");
        Assert.True(SoundMeasure.BandShare(cicadas, 3000, 10000) > 0.6, "cicadas buzz high");
    }

    [Fact]
    public void The_menu_tune_carries_on_small_speakers_and_the_rain_stays_under_the_chimes()
    {
        var music = LoopSounds.MenuMusic.Value.Samples!;
        double low = SoundMeasure.BandShare(music, 0, 300), presence = SoundMeasure.BandShare(music, 1000, 6000);
        output.WriteLine($"menu tune: {low:P0} below 300 Hz, {presence:P0} from 1 to 6 kHz");
        Assert.True(low < 0.5, $"{low:P0} of the tune lies below 300 Hz");
        Assert.True(presence > 0.15, $"only {presence:P0} of the tune lies from 1 to 6 kHz");

        float rain = Loudness.LoudestDb(LoopSounds.Rain.Value.Samples!);
        foreach (var chime in new[] { SoundBank.Coin, SoundBank.AreaEnter })
            Assert.True(Loudness.LoudestDb(chime.Value.Samples!) - rain >= 10, $"{chime.Value.Name} stands {Loudness.LoudestDb(chime.Value.Samples!) - rain:0.0} dB over the rain");
        double hiss = SoundMeasure.BandShare(LoopSounds.Rain.Value.Samples!, 6000, 22050);
        Assert.True(hiss < 0.3, $"{hiss:P0} of the rain is hiss above 6 kHz");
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

    private static float Percentile(float[] v, float share)
    {
        var sorted = v.OrderBy(x => x).ToArray();
        return sorted[(int)(share * (sorted.Length - 1))];
    }
}
