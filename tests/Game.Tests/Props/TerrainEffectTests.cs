/*
 * Exercises the truck's reaction to terrain areas and the painting of splashes on its body. Make
 * builds a truck and five areas, and the Rig helpers then drive it: Enter and Exit call the
 * trigger methods directly, while Hold and Release raise steering wheel events on the bus. Drag
 * and particles answer at once, so they are checked without stepping, whereas splashes gather time
 * and need frames. Two tests leave the areas out and look at the painted texture itself, one of
 * them with a world of its own.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Props;

/// <summary>The vehicle's mud and water interaction with hand-made areas, driven by direct contacts and bus events.</summary>
public class TerrainEffectTests
{
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public EnvironmentInteractionController Car = null!;
        public DecalController Decals = null!;
        public Rigidbody Body = null!;
        public ParticleSystem Mud = null!, WaterIdle = null!, WaterRun = null!;
        /// <summary>
        /// Maps an area's name to its trigger; the same name is the argument to Enter and Exit.
        /// </summary>
        public readonly Dictionary<string, BoxCollider> Areas = new();

        public bool MudOn => Mud.IsEmitting;
        /// <summary>
        /// True only when both water systems emit, so a false value does not prove that both have
        /// stopped.
        /// </summary>
        public bool WaterOn => WaterIdle.IsEmitting && WaterRun.IsEmitting;
        public void Hold() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        public void Release() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
        /// <summary>
        /// The contact is simulated by the call alone; where the truck and the area stand plays no
        /// part.
        /// </summary>
        public void Enter(string area) => Car.OnTriggerEnter(Areas[area]);
        public void Exit(string area) => Car.OnTriggerExit(Areas[area]);
    }

    /// <summary>
    /// Only type and drag vary between areas; colour and decal stay the same.
    /// </summary>
    private static EnvironmentDataSO Data(EnvironmentEffectType type, float drag) =>
        new() { typeOffEffect = type, dragValue = drag, effectColor = [0.3f, 0.2f, 0.1f, 1f], decal = "MudSplash" };

    /// <summary>A vehicle with the interaction, a decal painter on a paintable cab and three particle systems, and areas:
    /// mud, water, "Water"-tagged with mud data, dirt, and a "Mud"-tagged object without data.</summary>
    private static Rig Make()
    {
        GameProcess.ResetForNewRun();
        var r = new Rig();
        r.W = new SteppedWorld(_ =>
        {
            var car = new GameObject("Truck") { Tag = "Vehicle" };
            r.Body = car.AddComponent<Rigidbody>();
            // There is no ground in this world, so with gravity on the truck would fall while
            // frames are stepped.
            r.Body.UseGravity = false;
            var cab = new GameObject("Cab", car.Transform).AddComponent<MeshRenderer>();
            cab.Mesh = DecalController.PaintableBox(Vector3.One);
            cab.Material = new Material(new Color(0.8f, 0.1f, 0.1f));
            r.Decals = car.AddComponent<DecalController>();
            r.Decals.renderer = cab;
            r.Decals.material = new Material(new Color(0.3f, 0.2f, 0.1f, 1f));
            r.Car = car.AddComponent<EnvironmentInteractionController>();
            r.Car.carRb = r.Body;
            // With PlayOnAwake off, emission seen in a test was started by the controller and not
            // by the load.
            ParticleSystem P(string n) { var p = new GameObject(n, car.Transform).AddComponent<ParticleSystem>(); p.PlayOnAwake = false; return p; }
            r.Mud = P("Mud"); r.WaterIdle = P("Idle"); r.WaterRun = P("Run");
            r.Car.mudParticles = [r.Mud];
            r.Car.water_idle_Particles = [r.WaterIdle];
            r.Car.water_running_Particles = [r.WaterRun];
            void Area(string name, string tag, EnvironmentDataSO? data)
            {
                // Areas are lined up at x = 50, 70, 90, 110 and 130, clear of the truck at the
                // origin, so overlaps in the world do not add contacts of their own.
                var go = new GameObject(name, new Vector3(50 + r.Areas.Count * 20, 0, 0)) { Tag = tag };
                var box = go.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Null data leaves a tagged trigger without the data component, which is what the
                // "bare" area is for.
                if (data is not null) go.AddComponent<EnvironmentEffectController>().dataSO = data;
                r.Areas[name] = box;
            }
            // Each area with data has its own drag value, so Body.Drag also reveals which area is
            // in force.
            Area("mud", "Mud", Data(EnvironmentEffectType.mud, 0.8f));
            Area("water", "Water", Data(EnvironmentEffectType.water, 0.4f));
            Area("wetMud", "Water", Data(EnvironmentEffectType.mud, 0.6f));
            Area("dirt", "Mud", Data(EnvironmentEffectType.dirt, 0.3f));
            Area("bare", "Mud", null);
        }).Load();
        r.W.Frames(1);
        return r;
    }

    [Fact]
    public void Coasting_in_starts_the_particles_until_the_next_release_and_splashes_come_only_while_held()
    {
        var r = Make();
        // Entered without Hold first: drag and particles must not depend on the wheel, but
        // splashes must.
        r.Enter("mud");
        Assert.True(r.Car.hasAffectedByEffect);
        Assert.True(r.MudOn);
        Assert.Equal(0.8f, r.Body.Drag);
        r.W.Frames(60);
        Assert.Equal(0, r.Decals.stampCount);

        // the first splash needs 0.1 s of inside-and-held time
        r.Hold();
        // With frames of 1/60 s, 5 frames are about 0.083 s and 7 about 0.117 s, on either side of
        // the 0.1 s limit.
        r.W.Frames(5);
        Assert.Equal(0, r.Decals.stampCount);
        r.W.Frames(2);
        Assert.Equal(1, r.Decals.stampCount);
        Assert.InRange(r.Car.gapTime, 0.1f, 0.8f);
        r.W.Frames(120);
        // 120 frames are about 2 s. Gaps of 0.8 s allow at least 2 more stamps and gaps of 0.1 s
        // at most 20, which with the first one gives 3 to 21.
        Assert.InRange(r.Decals.stampCount, 3, 21);

        r.Release();
        Assert.False(r.MudOn);
        Assert.True(r.Car.hasAffectedByEffect);
        int stamps = r.Decals.stampCount;
        // The gathered time is frozen by the release, not reset, so it must read the same 60
        // frames later.
        float gathered = r.Car.timer;
        r.W.Frames(60);
        Assert.Equal(stamps, r.Decals.stampCount);
        Assert.Equal(gathered, r.Car.timer);

        r.Exit("mud");
        Assert.Equal(0f, r.Body.Drag);
        Assert.False(r.Car.hasAffectedByEffect);
        // held outside any area: nothing
        r.Hold();
        r.W.Frames(60);
        Assert.Equal(stamps, r.Decals.stampCount);
        Assert.False(r.MudOn);
    }

    [Theory]
    [InlineData("mud", true, false)]
    [InlineData("water", false, true)]
    [InlineData("wetMud", true, false)] // the data's type chooses, not the tag
    [InlineData("dirt", false, false)]
    public void The_particle_set_follows_the_data_and_every_kind_sets_drag_and_paints(string area, bool mud, bool water)
    {
        var r = Make();
        // Held before entering, the reverse of coasting in, so the particles must start in this
        // order too.
        r.Hold();
        r.Enter(area);
        Assert.Equal(mud, r.MudOn);
        Assert.Equal(water, r.WaterOn);
        // The expected drag is read from the area's own data, so the rows need no column for it.
        Assert.Equal(((EnvironmentEffectController)r.Areas[area].GameObject.GetComponent<IDataContainer>()!).dataSO.dragValue, r.Body.Drag);
        r.W.Frames(60);
        Assert.True(r.Decals.stampCount > 0);
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f, 1f), r.Decals.material!.GetColor("_Color"));
        Assert.Same(SplashTextures.Get("MudSplash"), r.Decals.material.GetTexture("_DecalTex"));
        r.Exit(area);
        // The water systems are tested one by one because WaterOn would already be false with just
        // one of them stopped.
        Assert.False(r.MudOn || r.WaterIdle.IsEmitting || r.WaterRun.IsEmitting);
    }

    [Fact]
    public void Leaving_either_of_two_overlapping_areas_ends_the_effect_and_a_tagged_object_without_data_only_ends_it()
    {
        var r = Make();
        r.Enter("mud");
        r.Enter("water");
        // the mud particles are not stopped by the switch to water data
        Assert.True(r.MudOn && r.WaterOn);
        Assert.Equal(0.4f, r.Body.Drag);
        // The controller does not count the areas it is in. Leaving mud ends the effect although
        // water was never left, and it stops the water set because water was entered last.
        r.Exit("mud");
        Assert.False(r.Car.hasAffectedByEffect);
        Assert.Equal(0f, r.Body.Drag);
        Assert.False(r.WaterOn);
        Assert.True(r.MudOn); // only the particles of the type entered last stop

        var s = Make();
        s.Enter("bare");
        Assert.False(s.Car.hasAffectedByEffect);
        s.Enter("mud");
        // The truck is still inside mud, but the exit from a tagged object without data ends the
        // effect all the same.
        s.Exit("bare");
        Assert.False(s.Car.hasAffectedByEffect);
        Assert.False(s.MudOn);
        Assert.Equal(0f, s.Body.Drag);
    }

    [Fact]
    public void Level_start_inside_an_area_clears_the_state_and_drag_but_leaves_the_particles_running()
    {
        var r = Make();
        r.Enter("mud");
        r.Hold();
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.False(r.Car.hasAffectedByEffect);
        // The wheel is still held, and a level start does not change that; only the inside state
        // and the drag are cleared.
        Assert.True(r.Car.canPaintDecal);
        Assert.Equal(0f, r.Body.Drag);
        Assert.True(r.MudOn);
        r.Release();
        Assert.True(r.MudOn); // the release stops them only while inside
        r.Hold();
        r.W.Frames(60);
        Assert.Equal(0, r.Decals.stampCount);
        // Exit stops the mud set even though the level start had already cleared the inside flag.
        r.Exit("mud");
        Assert.False(r.MudOn);
    }

    [Fact]
    public void Destroying_the_vehicle_takes_its_three_handlers_off_the_bus()
    {
        var r = Make();
        Engine.EngineObject.Destroy(r.Car.GameObject);
        // The frame lets the destruction take effect before the next event is raised.
        r.W.Frames(1);
        r.Hold();
        // A handler still on the bus would have set this flag to true during Hold.
        Assert.False(r.Car.canPaintDecal);
    }

    [Fact]
    public void A_stamp_paints_only_the_face_it_leaves_through_and_marks_accumulate()
    {
        var r = Make();
        var tex = r.Decals.MainTexture!;
        var cab = r.Decals.renderer!;
        // the body shows the painted copy of its colour, untinted
        Assert.Same(tex, cab.Material.MainTexture);
        Assert.Equal(Color.White, cab.Material.Color);
        // One pixel serves as the reference because the whole texture starts in a single colour,
        // which the next check confirms.
        var paint = tex.GetPixel(10, 10);
        Assert.All(tex.Pixels, p => Assert.Equal(paint, p));

        // before any area: the painting material's authored colour; a splash out of the top of the cab
        r.Decals.AddBloodDecal(Vector3.Zero, Vector3.UnitY, 0.3f);
        // Pixels are stored row by row, so index % Width gives the column and index / Width the
        // row.
        var changed = Enumerable.Range(0, tex.Pixels.Length).Where(i => tex.Pixels[i] != paint).ToArray();
        Assert.NotEmpty(changed);
        // the top face is cell 2 of the 3 x 2 grid: u in 2/3..1, v in 0..1/2
        Assert.All(changed, i => { Assert.InRange(i % tex.Width, 2 * tex.Width / 3 - 1, tex.Width); Assert.InRange(i / tex.Width, 0, tex.Height / 2); });
        // The middle of the top face's cell is at u = 5/6, halfway from 2/3 to 1, and v = 1/4; the
        // changed pixel nearest to it is followed through the second stamp.
        int centre = changed.OrderBy(i => Vector2.Distance(new(i % tex.Width, i / tex.Width), new(5 * tex.Width / 6f, tex.Height / 4f))).First();
        var once = tex.Pixels[centre];
        r.Decals.AddBloodDecal(Vector3.Zero, Vector3.UnitY, 0.3f);
        var twice = tex.Pixels[centre];
        // The splash colour 0.3, 0.2, 0.1 is 77, 51, 26 in bytes. A second stamp may bring the
        // pixel closer to it or leave it, but not move it away.
        Assert.True(Distance(twice, new Color32(77, 51, 26, 255)) <= Distance(once, new Color32(77, 51, 26, 255)));
        Assert.NotEqual(paint, once);

        // a zero direction or size paints nothing and does not fail
        var before = (Color32[])tex.Pixels.Clone();
        // The unit cab reaches only to y = 0.5, and this stamp starts at y = 5 and points up, so
        // it misses.
        r.Decals.AddBloodDecal(new Vector3(0, 5, 0), Vector3.UnitY, 0.3f); // box starts above the cab
        r.Decals.AddBloodDecal(Vector3.Zero, Vector3.UnitY, 0f);
        Assert.Equal(before, tex.Pixels);
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha: from (255, 0, 0) to (77, 51, 26) it is 178 +
    /// 51 + 26 = 255.
    /// </summary>
    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void A_body_texture_of_another_size_is_shown_through_a_scaled_copy_and_the_textures_go_back_to_the_pool()
    {
        GameProcess.ResetForNewRun();
        DecalController d = null!;
        // A solid colour survives scaling unchanged, so every pixel of the resized copy can be
        // checked against the same blue.
        var authored = Texture2D.Solid(64, 32, new Color(0, 0, 1));
        var w = new SteppedWorld(_ =>
        {
            var go = new GameObject("Car");
            var body = go.AddComponent<MeshRenderer>();
            body.Mesh = MeshFactory.Cube;
            body.Material = new Material(new Color(0.5f, 0.5f, 0.5f)) { MainTexture = authored };
            d = go.AddComponent<DecalController>();
            d.renderer = body;
            d.material = new Material();
        }).Load();
        w.Frames(1);
        // Kept in a local because the texture is examined again after its controller has been
        // destroyed.
        var tex = d.MainTexture!;
        Assert.Equal(DecalController.texSize, tex.Width);
        Assert.All(tex.Pixels, p => Assert.Equal(new Color32(0, 0, 255, 255), p));
        // A body that has a texture keeps its colour as a tint, unlike the untextured cab, whose
        // colour goes into the painted copy and whose material turns white.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), d.renderer!.Material.Color);
        Engine.EngineObject.Destroy(d.GameObject);
        w.Frames(1);
        Assert.False(tex.IsTemporaryInUse);
    }
}
