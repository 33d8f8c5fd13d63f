/*
 * Checks sound in two ways: by playing the game in a stepped world and reading presets and audio
 * sources, and by measuring the samples of synthesised clips with Loudness and SoundMeasure. The
 * constructor and Dispose reset the process-wide game state around each test case, because xUnit
 * makes a new instance for every case while that state is static. Most play tests open the menu,
 * start the level, then queue input and run frames before they look at pitch, volume or play
 * counts. The clip tests take their names from SoundBank.All, so a clip it returns is covered
 * without a change here.
 */
using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Hosting;
using Game.Scenes;
using Engine.Vehicles;
using Game.Tests.Boosters;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Every feedback preset of both scenes sounds, in the right mute group; the synthesised clips are clean.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// A new folder for each test instance keeps one test's save from reaching another.
    /// </summary>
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
        // A folder that cannot be removed because a file is still in use is left behind and does
        // not fail the test.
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
        // Problems are collected and asserted once at the end, so a single run lists every faulty
        // preset of the scene.
        var problems = new List<string>();
        // Inactive objects are included because a preset on a closed panel must have its sound
        // too.
        foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            // Keeps only components from the assembly that holds UINavigation, which leaves out
            // those of the engine and of the tests.
            if (c.GetType().Assembly != typeof(UINavigation).Assembly) continue;
            // Reflection does not return private fields inherited from a base class, so a preset
            // held in one is not visited through the derived type.
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!f.Name.EndsWith("_FB")) continue;
                string where = $"{c.GetType().Name}.{f.Name}";
                // A field may hold the preset itself or a game object that carries it. Anything
                // else, an unassigned field included, becomes null and is reported below as having
                // no sound.
                var preset = f.GetValue(c) switch
                {
                    FeedbackPreset p => p,
                    // a warning object: it plays its preset whenever it is switched on
                    GameObject go => go.GetComponent<PlayFeedbackOnEnable>()?.feedback,
                    _ => null,
                };
                // Recorded before the sound check, so a preset without sound still counts as
                // present and is reported only as a problem.
                seen.Add(f.Name);
                var sounds = preset?.Parts.OfType<SoundFeedback>().ToList() ?? [];
                if (sounds.Count == 0) { problems.Add($"{where}: no sound"); continue; }
                foreach (var s in sounds)
                {
                    if (s.Clip.Samples is not { Length: > 0 }) problems.Add($"{where}: clip '{s.Clip.Name}' has no samples");
                    if (s.IsMusic != MusicPresets.Contains(f.Name)) problems.Add($"{where}: {(s.IsMusic ? "music" : "sound")} group");
                    // how loud the preset plays it: effects alike, the weather's beds well under them
                    float heard = Loudness.LoudestDb(s.Clip.Samples) + Loudness.ToDb(s.Volume);
                    // A bed is a sound with zero duration that is not music. The nitro jet is
                    // excepted and so is held to the level of the effects.
                    bool bed = s.Duration == 0 && !s.IsMusic && s.Clip != LoopSounds.NitroJet.Value;
                    // Decibels add where amplitudes multiply: a clip at -12 dB played at volume
                    // 0.5, about -6 dB, is heard at -18 dB. A bed has only an upper limit, an
                    // effect must lie within the spread on both sides, and music has no level
                    // check.
                    if (bed ? heard > LoopSounds.AmbienceDb + 3f : !s.IsMusic && MathF.Abs(heard - SoundBank.EffectDb) > SoundBank.EffectSpreadDb)
                        problems.Add($"{where}: '{s.Clip.Name}' plays at {heard:0.0} dBFS");
                }
            }
        }
        Assert.Empty(problems);
        // Without this list the loop would also pass if it found few presets or none. Names are
        // compared in one direction only: a missing one fails, while an additional one is accepted
        // and needs no entry here.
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
        // In this menu tutorial_Btn is the button that starts the level.
        w.Click(nav.tutorial_Btn);
        Assert.False(music!.IsPlaying, "the start button stops the menu music");
        Assert.Equal(1, nav.buttonClicked_FB!.PlayCount);

        var manager = LevelManager.instance!;
        var area = manager.allLevels[manager.CurrentLevelIndex].wayPointContainer!.GetComponent<LevelModuleController>()!.levelTargetObjectives[0];
        // Goes straight to the area instead of driving there. A result other than null fails here
        // at once, before the wait below could time out.
        Assert.Null(ScriptHooks.Teleport!(area.GameObject));
        w.RunUntil(() => area.getInsideArea_FB!.PlayCount > 0, 5, "the area's entry feedback");
        w.Frames(3);
        var sparks = area.getInsideArea_FB!.Parts.OfType<ParticlesFeedback>().Single().Particles;
        Assert.True(sparks.ParticleCount > 20, $"{sparks.ParticleCount} sparks");
        Assert.Equal(AudioGroup.Sound, area.getInsideArea_FB.GetComponent<AudioSource>()!.Group);
    }

    /// <summary>
    /// The theory passes names instead of clips, so each case is reported by its name and the clip
    /// is looked up inside the test.
    /// </summary>
    public static TheoryData<string> Effects() => new(SoundBank.All(typeof(SoundBank)).Select(c => c.Name));

    /// <summary>
    /// Single throws when a name is missing or used twice, so names have to be unique within each
    /// bank.
    /// </summary>
    private static AudioClip Effect(string name) => SoundBank.All(typeof(SoundBank)).Single(c => c.Name == name).Clip.Value;
    private static AudioClip Loop(string name) => SoundBank.All(typeof(LoopSounds)).Single(c => c.Name == name).Clip.Value;

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_as_loud_as_the_others_without_clipping_and_starts_and_ends_silent(string name)
    {
        var s = Effect(name).Samples!;
        output.WriteLine($"{name}: peak {Loudness.PeakDb(s):0.0} dBFS, loudest {Loudness.LoudestDb(s):0.0} dBFS");
        // The upper limit of -0.99 dBFS is about 0.89 of full scale, which leaves headroom; the
        // lower one catches a clip that is nearly silent.
        Assert.InRange(Loudness.PeakDb(s), -30f, -0.99f);
        Assert.InRange(Loudness.LoudestDb(s), SoundBank.EffectDb - 1f, SoundBank.EffectDb + 0.5f);
        // a sound that starts or stops on a non-zero sample clicks
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name}: edges {s[0]} and {s[^1]}");
        // Comparisons with NaN are false, so one in the middle of a clip could slip past a level
        // found by comparing samples.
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
        // Playing the loop twice places its last sample next to its first, so the seam lies at
        // index loop.Length.
        var two = SoundMeasure.Twice(loop);
        // a tenth of a second: the old fades at a loop's ends read about 5 dB down in such a window
        const float window = 0.1f;
        int n = (int)(window * SoundMeasure.Rate);
        // Starting half a window before the seam centres the window on it, with equal parts of the
        // loop's end and its start.
        float seam = Loudness.RmsDb(two.AsSpan(loop.Length - n / 2, n));
        var inside = SoundMeasure.WindowDb(loop, window);
        // a steady loop against its own quieter moments a second either side of the seam; the others against their
        // quiet moments anywhere (between calls, notes or splashes)
        float usual = Percentile(SteadyLoops.Contains(name) ? SoundMeasure.WindowDb(two.AsSpan(loop.Length - SoundMeasure.Rate, 2 * SoundMeasure.Rate), window) : inside, 0.1f);
        output.WriteLine($"{name}: seam {seam:0.0} dB, reference {usual:0.0} dB, loudest {Loudness.LoudestDb(loop):0.0} dBFS, {loop.Length / (float)SoundMeasure.Rate:0.0} s");
        // Only a dip fails: the seam may be up to 1 dB under the reference, and a louder seam
        // passes here.
        Assert.True(seam >= usual - 1f, $"{name}: the seam reads {seam:0.0} dB against {usual:0.0} dB");
        // The step from the last sample back to the first is what a listener would hear as a
        // click. It passes when it is no larger than the steepest step between neighbours inside
        // the loop, since the sound already contains steps of that size.
        float jump = MathF.Abs(loop[0] - loop[^1]), steepest = 0;
        for (int i = 1; i < loop.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(jump <= steepest, $"{name}: the seam jumps {jump} (the steepest step inside is {steepest})");
        // The lower limit is 10 dB below that of the effects, which leaves room for quieter loops.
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
        // Only the first second is analysed, and the share covers 60 Hz on either side of the
        // strongest frequency. A pure whine would put nearly all its energy there and read close
        // to 1, while a buzz spreads it out and reads low.
        var (hz, share) = SoundMeasure.Peak(cicadas.AsSpan(0, SoundMeasure.Rate), 60);
        output.WriteLine($"cicadas: strongest {hz:0} Hz with {share:P0} of the energy within 60 Hz");
        Assert.True(share < 0.2, $"cicadas: {share:P0} of the energy sits at {hz:0} Hz");
        Assert.True(SoundMeasure.BandShare(cicadas, 3000, 10000) > 0.6, "cicadas buzz high");
    }

    [Fact]
    public void The_menu_tune_carries_on_small_speakers_and_the_rain_stays_under_the_chimes()
    {
        var music = LoopSounds.MenuMusic.Value.Samples!;
        // Both figures are shares of the tune's total energy, so making the tune louder or quieter
        // does not change them.
        double low = SoundMeasure.BandShare(music, 0, 300), presence = SoundMeasure.BandShare(music, 1000, 6000);
        output.WriteLine($"menu tune: {low:P0} below 300 Hz, {presence:P0} from 1 to 6 kHz");
        Assert.True(low < 0.5, $"{low:P0} of the tune lies below 300 Hz");
        Assert.True(presence > 0.15, $"only {presence:P0} of the tune lies from 1 to 6 kHz");

        float rain = Loudness.LoudestDb(LoopSounds.Rain.Value.Samples!);
        // Levels are compared as the clips are made, before any preset volume. A lead of 10 dB is
        // about 3.2 times the amplitude.
        foreach (var chime in new[] { SoundBank.Coin, SoundBank.AreaEnter })
            Assert.True(Loudness.LoudestDb(chime.Value.Samples!) - rain >= 10, $"{chime.Value.Name} stands {Loudness.LoudestDb(chime.Value.Samples!) - rain:0.0} dB over the rain");
        double hiss = SoundMeasure.BandShare(LoopSounds.Rain.Value.Samples!, 6000, 22050);
        Assert.True(hiss < 0.3, $"{hiss:P0} of the rain is hiss above 6 kHz");
    }

    /// <summary>
    /// Mixes one second of the idle and load voices at their present pitch and volume, and returns
    /// the level and the energy-weighted mean frequency below 3 kHz. Equal power at 100 Hz and 300
    /// Hz, for example, gives 200 Hz. The tyre voice is left out so that rolling noise does not
    /// count as engine. Render skips voices that are not audible, and a fully silent mix would make
    /// the centroid 0/0, which is NaN, so the sound switch must be on.
    /// </summary>
    private static (float Db, float Centroid) Hear(VehicleSound sound)
    {
        var mix = SoundMeasure.Render([sound.IdleVoice!, sound.LoadVoice!], 1f);
        var (p, bin) = SoundMeasure.Spectrum(mix);
        double sum = 0, weighted = 0;
        for (int k = 0; k * bin < 3000; k++) { sum += p[k]; weighted += p[k] * k * bin; }
        return (Loudness.RmsDb(mix), (float)(weighted / sum));
    }

    [Fact]
    public void The_engine_idles_revs_higher_and_louder_at_full_throttle_settles_when_released_and_follows_the_sound_switch()
    {
        using var w = InLevel.Menu();
        var settings = InLevel.One<SettingControllerSystem>();
        var sound = VehicleSwitcher.Instance!.ActiveVehicle!.GetComponent<VehicleSound>()!;
        var voices = new[] { sound.IdleVoice!, sound.LoadVoice!, sound.TyreVoice! };
        Assert.All(voices, v => Assert.True(v.IsPlaying && v.Loop && v.Group == AudioGroup.Sound, $"{v.Clip?.Name} loops in the sound group"));
        // the settings' sound switch silences the truck with every other effect
        w.Click(UINavigation.instance!.setting_Btn);
        w.Click(settings.soundToggle_Btn);
        // Compared with the saved flag instead of a fixed value, so the check holds whether the
        // game starts with sound on or off.
        Assert.All(voices, v => Assert.Equal(!w.Saved.isSfxOff, v.Audible));
        w.Click(settings.soundToggle_Btn);
        Assert.All(voices, v => Assert.Equal(!w.Saved.isSfxOff, v.Audible));
        // Two clicks have put the switch back where it began. If that was off, a third click turns
        // the sound on, because the measurements below need audible voices.
        if (!voices[0].Audible) w.Click(settings.soundToggle_Btn);
        Assert.True(voices[0].Audible);
        w.Click(settings.back_Btn);

        w.StartLevel();
        w.RunTo(w.Real + 1.5);
        var idle = Hear(sound);
        // Kept as a number because the voice's pitch follows the engine and will have changed by
        // the time it is compared.
        float idlePitch = sound.IdleVoice!.Pitch;
        output.WriteLine($"standing: {sound.Rpm:0} rpm at {VehicleSwitcher.Instance!.ActiveVehicle!.Speed:0.00} m/s");
        Assert.InRange(sound.Rpm, sound.IdleRpm, sound.IdleRpm * 1.05f);

        // The key stays down until the matching call with false, so the whole 3 s are driven at
        // full throttle.
        w.World.Input.QueueKey(KeyCode.W, true);
        w.RunTo(w.Real + 3);
        var full = Hear(sound);
        output.WriteLine($"idle {idle.Db:0.0} dB, {idle.Centroid:0} Hz at {sound.IdleRpm:0} rpm; full throttle {full.Db:0.0} dB, {full.Centroid:0} Hz at {sound.Rpm:0} rpm");
        // 4 dB is about 1.6 times the amplitude.
        Assert.True(full.Db - idle.Db >= 4, $"full throttle is {full.Db - idle.Db:0.0} dB louder than idle");
        Assert.True(full.Centroid > idle.Centroid * 1.4f, $"full throttle sounds at {full.Centroid:0} Hz, idle at {idle.Centroid:0} Hz");
        // The load voice at full throttle is set against the idle voice at standstill, so this
        // spans both voices.
        Assert.True(sound.LoadVoice!.Pitch > idlePitch * 1.8f, $"pitch {sound.LoadVoice.Pitch:0.00} against {idlePitch:0.00} at idle");
        Assert.True(sound.TyreVoice!.Volume > 0.1f, "the tyres roll audibly");

        w.World.Input.QueueKey(KeyCode.W, false);
        w.RunTo(w.Real + 2);
        var released = Hear(sound);
        // Load has to fall back to zero once the key is up; the level check after it then shows
        // that the mix follows.
        Assert.Equal(0f, sound.Load, 2);
        Assert.True(full.Db - released.Db >= 3, $"released, the engine is only {full.Db - released.Db:0.0} dB quieter");
    }

    [Fact]
    public void The_truck_splashes_in_water_and_squelches_in_mud()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var truck = VehicleSwitcher.Instance!.ActiveVehicle!;
        var sound = truck.GetComponent<VehicleSound>()!;
        var effects = truck.GetComponent<EnvironmentInteractionController>()!;
        w.Frames(2);
        Assert.False(sound.SurfaceVoice!.IsPlaying);
        // The truck carries several audio sources, so the splash is picked by its clip; Single
        // fails if none or more than one plays it.
        var splash = truck.GameObject.GetComponents<AudioSource>().Single(s => s.Clip == SoundBank.Splash.Value);
        foreach (var (type, clip) in new[] { (EnvironmentEffectType.water, LoopSounds.Water), (EnvironmentEffectType.mud, LoopSounds.Mud) })
        {
            // Sets the controller's state by hand instead of driving into a pool. The surface data
            // goes in before the flag, so the sound never sees the flag with the previous surface,
            // and the two frames give it time to react.
            effects.localEnvironmentDataSO = new EnvironmentDataSO { typeOffEffect = type };
            effects.hasAffectedByEffect = true;
            w.Frames(2);
            Assert.True(sound.SurfaceVoice.IsPlaying && sound.SurfaceVoice.Clip == clip.Value && sound.SurfaceVoice.Volume > 0, $"{type} sounds");
            Assert.True(splash.IsPlaying, $"driving into {type} splashes");
            // Silenced so that the next round proves a new splash and not the tail of this one.
            splash.Stop();
            // Leaving the water before the mud makes the second surface an entry of its own.
            effects.hasAffectedByEffect = false;
            w.Frames(2);
        }
        effects.hasAffectedByEffect = false;
        w.Frames(2);
        Assert.False(sound.SurfaceVoice.IsPlaying);
    }

    [Fact]
    public void The_nitro_roars_through_the_whole_push_and_stops_with_it()
    {
        using var w = InLevel.Menu();
        w.Saved.boosterInventory_Amount[1] = 1;
        w.StartLevel();
        w.RunTo(w.Real + 1);
        var nitro = InLevel.One<NitroBoosterButtonTrigger>();
        w.Click(nitro.nitro_Btn);
        var jet = nitro.nitroUse_FB!.GameObject.GetComponents<AudioSource>().Single(s => s.Clip == LoopSounds.NitroJet.Value);
        Assert.True(jet.IsPlaying && jet.Loop);
        w.Frames(2);
        // Without throttle the jet is only a murmur; the loop below asks for more than 0.9 once
        // the key is held.
        Assert.InRange(jet.Volume, 0.1f, 0.4f);
        w.World.Input.QueueKey(KeyCode.W, true);
        // Gives the volume time to rise before it is checked on every frame.
        w.Frames(15);
        int frames = 0;
        // The limit keeps a push that never ends from hanging the test: the counter then stands at
        // 201 and fails the range check below. On a normal end it equals the number of frames
        // checked.
        while (nitro.IsPushing && frames++ < 200)
        {
            Assert.True(jet.IsPlaying, $"the jet plays {frames} frames into the push");
            Assert.True(jet.Volume > 0.9f, $"the jet roars {frames} frames into the push ({jet.Volume:0.00})");
            w.Frames(1);
        }
        // The count leaves out the 15 frames run before the loop, so the push with the throttle
        // held lasts that much longer than the figure here.
        Assert.InRange(frames, 90, 120);
        // No frame runs between the end of the push and this check, so the jet must stop in the
        // same frame.
        Assert.False(jet.IsPlaying);
    }

    [Fact]
    public void A_win_and_a_failure_each_sting_once_and_the_reward_and_the_wheel_tick()
    {
        using var w = InLevel.Menu();
        var won = InLevel.One<LevelCompleteHandler>();
        var failed = InLevel.One<LevelFailedHandler>();
        // Searches inactive children too, because both result panels are still closed when the
        // cues are looked up.
        FeedbackPreset Cue(Component panel, string name) => panel.GameObject.GetComponentsInChildren<FeedbackPreset>(true).Single(p => p.PresetName == name);
        var winSting = Cue(won, "WinSting_FB");
        var failSting = Cue(failed, "FailSting_FB");
        var countTick = Cue(failed, "CountTick_FB");
        var wheelTick = Cue(failed, "WheelTick_FB");
        w.StartLevel();
        // a drive, so that the failure still pays a reward to count up
        w.World.Input.QueueKey(KeyCode.W, true);
        w.RunTo(w.Real + 4);
        w.World.Input.QueueKey(KeyCode.W, false);
        w.Frames(1);
        // With all four counts at zero here, whatever is counted later belongs to the failure.
        Assert.Equal(0, winSting.PlayCount + failSting.PlayCount + countTick.PlayCount + wheelTick.PlayCount);

        // Skipping is used as the way to fail, so no drive to an actual failure is needed.
        w.Click(UINavigation.instance!.skip_Btn);
        Assert.True(failed.GameObject.ActiveInHierarchy);
        w.RunTo(w.Real + 3);
        Assert.Equal(1, failSting.PlayCount);
        Assert.Equal(0, winSting.PlayCount);
        output.WriteLine($"{countTick.PlayCount} count ticks, {wheelTick.PlayCount} wheel ticks, reward {failed.reward_Txt!.Text}");
        // The lower limit shows that the reward counts up in steps; the upper one keeps the ticks
        // from sounding on nearly every frame of the 3 s.
        Assert.InRange(countTick.PlayCount, 3, 60);
        Assert.True(wheelTick.PlayCount >= 2, $"the wheel ticked {wheelTick.PlayCount} times");
        Assert.Equal(SoundBank.FailSting.Value, failSting.Parts.OfType<SoundFeedback>().Single().Clip);
    }

    [Fact]
    public void The_synthesiser_makes_the_same_sound_on_every_run_and_leaves_the_shared_random_alone()
    {
        GameRandom.InitState(7);
        // The first draw after seeding with 7 serves as the reference. The generator is then
        // seeded again, so if the synthesiser drew from it, the draw at the end would come from
        // further along the sequence and almost surely differ.
        int before = GameRandom.Range(0, 1 << 30);
        GameRandom.InitState(7);
        var a = new Synth(0.2f).Noise(0, 0.2f, 2000, 300).Note(0.05f, 0.1f, 440, 880, Waveform.Square).ToClip("a");
        var b = new Synth(0.2f).Noise(0, 0.2f, 2000, 300).Note(0.05f, 0.1f, 440, 880, Waveform.Square).ToClip("b");
        // The arrays are compared sample by sample, so the noise has to be repeatable as well as
        // the note.
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(before, GameRandom.Range(0, 1 << 30));
        Assert.Equal(0.2f, a.Length, 3);
    }

    /// <summary>
    /// Returns the value at rank share * (count - 1), rounded down, without interpolation: 21
    /// levels and a share of 0.1 give index 2, the third quietest. It sorts a copy and leaves the
    /// input as it was. An empty array throws, so the measured sound must be at least one window
    /// long.
    /// </summary>
    private static float Percentile(float[] v, float share)
    {
        var sorted = v.OrderBy(x => x).ToArray();
        return sorted[(int)(share * (sorted.Length - 1))];
    }
}
