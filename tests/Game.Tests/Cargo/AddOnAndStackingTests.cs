/*
 * Exercises the truck's cargo code in a small stepped world: attaching add-ons, loading and
 * dropping goods, and stacking loose objects. Make builds the truck and its helpers, and each test
 * that needs them calls the controllers or collision handlers directly and then steps frames to
 * let timed steps finish. Growth, shrinking, the loading slider and the camera follow all run over
 * time, so checks are placed just before and just after the expected moment. One test needs no
 * world and checks the add-on tables of the vehicles instead.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Cargo;

public class AddOnAndStackingTests
{
    /// <summary>
    /// Has a collider but no body, so an attached plate can be tested for its place in the physics
    /// world.
    /// </summary>
    private static readonly Prefab Plate = new("Plate", p =>
    {
        var go = new GameObject("Plate", p);
        go.AddComponent<BoxCollider>();
        return go;
    });

    /// <summary>
    /// Carries its own Rigidbody, which the loading test reads to see that gravity is on.
    /// </summary>
    private static readonly Prefab Box = new("Box", p =>
    {
        var go = new GameObject("Box", p);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        go.AddComponent<Rigidbody>().Mass = 20;
        return go;
    });

    /// <summary>
    /// The fields are filled while the world loads, so they are null until Make has called Load.
    /// </summary>
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public GameObject Truck = null!;
        public CarAddOnAndLoadGoodsController Cargo = null!;
        public StackingObjectController Stacking = null!;
        public BoxCollider TruckCollider = null!;
        public CameraEventController Events = null!;
    }

    /// <summary>
    /// Each row sits 1 above the truck's origin, turned 90° about Y; only x and the uniform scale
    /// tell the rows apart.
    /// </summary>
    private static AddOnAttachInfo Row(AddOnType type, float x, float scale) =>
        new() { addOnType = type, addOnPrefab = "Plate", template = Plate, attachPos = new Vector3(x, 1, 0), rotation = new Vector3(0, 90, 0), scale = new Vector3(scale) };

    /// <summary>A kinematic truck turned 90° with an add-on table (two flat-bed rows, one crane row), a load point, a stacking point with a slider, and the camera events.</summary>
    private static Rig Make()
    {
        // Clears process-wide state before the new world is built, so that nothing from an earlier
        // test reaches it.
        GameProcess.ResetForNewRun();
        var rig = new Rig();
        rig.W = new SteppedWorld(_ =>
        {
            var main = new GameObject("Main Camera") { Tag = "MainCamera" };
            main.AddComponent<Camera>();
            main.AddComponent<CameraDirector>().DefaultBlend = 1;
            rig.Events = new GameObject("CameraEventController").AddComponent<CameraEventController>();
            var ev = new GameObject("EventCam").AddComponent<VirtualCamera>();
            // Starts inactive, so an active camera later means that a follow is running.
            ev.GameObject.SetActive(false);
            rig.Events.eventCamera_FollowObject = ev;

            var truck = rig.Truck = new GameObject("Truck") { Tag = "Vehicle" };
            truck.Transform.Position = new Vector3(10, 0, 0);
            // With the truck turned, local and world directions differ, and a mix-up of the two
            // shows in the checks.
            truck.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            var rb = truck.AddComponent<Rigidbody>();
            // Kinematic keeps the truck in place, so the load and stack points stay put while
            // frames pass.
            rb.IsKinematic = true;
            rig.TruckCollider = truck.AddComponent<BoxCollider>();
            rig.Cargo = truck.AddComponent<CarAddOnAndLoadGoodsController>();
            rig.Cargo.possibleAddOnInfo = new PossibleAttachedAddOnStatSO
            {
                addOnAllInfos = [Row(AddOnType.FlatBed, 0, 1), Row(AddOnType.LP_4_Log_LoaderCrane, 0.5f, 2), Row(AddOnType.FlatBed, 1, 1.5f)],
            };
            rig.Cargo.goodsLoadTransform = new GameObject("Load", new Vector3(0, 2, -1), truck.Transform).Transform;
            rig.Cargo.defaultAddOnObject = new GameObject("Standard", truck.Transform);
            rig.Stacking = truck.AddComponent<StackingObjectController>();
            rig.Stacking.carStackPos = new GameObject("Stack", new Vector3(0, 3, 0), truck.Transform).Transform;
            var slider = new GameObject("Slider").AddComponent<Slider>();
            slider.GameObject.SetActive(false);
            rig.Stacking.loadProcessSlider = slider;
        }).Load();
        rig.W.Frames(1);
        return rig;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Includes hidden plates, so the count tells how many were ever attached; the children's order
    /// gives the order of creation.
    /// </summary>
    private static List<GameObject> AddOns(Rig rig) =>
        rig.Truck.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == "Plate").ToList();

    [Fact]
    public void Attach_creates_every_row_of_the_type_grows_each_to_its_scale_and_the_next_attach_hides_only_the_last()
    {
        var rig = Make();
        var standard = rig.Cargo.defaultAddOnObject!;
        rig.Cargo.Attach(AddOnType.FlatBed);
        Assert.False(standard.ActiveSelf);
        var beds = AddOns(rig);
        Assert.Equal(2, beds.Count);
        Assert.All(beds, b => Assert.True(b.ActiveSelf));
        // The field that held the standard add-on now holds the newest one. The next Attach hides
        // whatever this field holds, which is why the first bed stays visible later on.
        Assert.Same(beds[1], rig.Cargo.defaultAddOnObject);
        Assert.Same(beds[1], rig.Cargo.CreatedAddOn);
        Assert.Equal(new Vector3(1, 1, 0), beds[1].Transform.LocalPosition);
        Assert.Equal(90f, beds[1].Transform.LocalEulerAngles.Y, 3);
        // its collision shape is made at the settled scale
        Assert.True(beds[1].GetComponent<BoxCollider>()!.IsInPhysicsWorld);

        // grows to 1.2 times its scale, then settles 0.8 s after the call
        float peak = 0;
        for (int f = 0; f < 50; f++) { rig.W.Frames(1); peak = MathF.Max(peak, beds[1].Transform.LocalScale.X); }
        // The second bed has scale 1.5, so its peak is 1.5 × 1.2 = 1.8.
        Assert.Equal(1.8f, peak, 3);
        rig.W.Frames(2);
        Assert.Equal(new Vector3(1.5f), beds[1].Transform.LocalScale);
        Assert.Equal(new Vector3(1f), beds[0].Transform.LocalScale);

        rig.Cargo.Attach(AddOnType.LP_4_Log_LoaderCrane);
        Assert.True(beds[0].ActiveSelf);
        Assert.False(beds[1].ActiveSelf);
        Assert.Equal(3, AddOns(rig).Count);

        // a type without a row: the shown add-on goes and nothing comes
        var crane = rig.Cargo.defaultAddOnObject!;
        rig.Cargo.Attach(AddOnType.VanBody);
        Assert.False(crane.ActiveSelf);
        Assert.Equal(3, AddOns(rig).Count);

        // detach shrinks the last one away, then hides it
        rig.Cargo.Attach(AddOnType.LP_4_Log_LoaderCrane);
        var last = rig.Cargo.CreatedAddOn!;
        rig.Cargo.Detach();
        // The shrinking takes time, so the object is checked only after 0.55 s.
        rig.W.Seconds(0.55);
        Assert.False(last.ActiveSelf);
    }

    [Fact]
    public void Every_vehicle_table_loads_with_each_add_on_kind_and_a_standard_add_on()
    {
        for (int i = 0; i < VehicleBuilder.VehicleCount; i++)
        {
            // Each vehicle's table has the same file name as its design, in the AddOns folder.
            var file = $"AddOns/{Path.GetFileName(VehicleBuilder.Designs[i].AssetFile)}";
            var table = CargoBuilder.LoadAddOnTable(file);
            foreach (var type in Enum.GetValues<AddOnType>())
                Assert.True(table.RowsOf(type).Any(), $"{file} has no {type}");
            Assert.All(table.addOnAllInfos, r => Assert.NotNull(r.template));
        }
        // One zero component in the scale is enough for a refusal, and the message names the row
        // and the field.
        var bad = new PossibleAttachedAddOnStatSO { addOnAllInfos = [new AddOnAttachInfo { addOnPrefab = "FlatBed", scale = new Vector3(1, 0, 1) }] };
        Assert.Contains("'addOnAllInfos[0].scale'", bad.Validate());
        // A table without rows is refused as well.
        Assert.Contains("'addOnAllInfos'", new PossibleAttachedAddOnStatSO().Validate());
    }

    [Fact]
    public void Loaded_goods_stack_up_from_the_load_point_as_free_bodies_and_a_drop_moves_the_first_and_follows_it_for_4_s()
    {
        var rig = Make();
        // Read before loading; the kinematic truck does not move, so it stays valid for the
        // comparisons.
        var load = rig.Cargo.goodsLoadTransform!.Position;
        rig.Cargo.LoadGoods(Box, 3);
        var goods = rig.Cargo.CurrentGoodsLoaded;
        Assert.Equal(3, goods.Count);
        Near(load, goods[0]!.Transform.Position);
        for (int i = 0; i < 3; i++)
        {
            var g = goods[i]!;
            Assert.Null(g.Transform.Parent);
            Assert.True(g.ActiveSelf);
            Assert.True(g.GetComponent<Rigidbody>()!.UseGravity);
            // Each item lies one unit above the one before: the third starts at load.Y + 2.
            Assert.Equal(load.Y + i, g.Transform.Position.Y, 4);
            // Sideways an item may be up to 1 off the load point, while its height and Z are
            // exact.
            Assert.InRange(g.Transform.Position.X - load.X, -1f, 1f);
            Assert.Equal(load.Z, g.Transform.Position.Z, 4);
            // turned -90° about the truck's up axis: the truck faces 90°, the goods 0°
            Assert.Equal(0f, g.Transform.EulerAngles.Y, 2);
        }
        // The kept body is that of the last item loaded, whereas DropGoods moves the first.
        Assert.Same(goods[2]!.GetComponent<Rigidbody>(), rig.Cargo.GoodsRB);

        var first = goods[0]!;
        var area = new GameObject("Drop", new Vector3(-5, 1, 4));
        rig.Cargo.DropGoods(area.Transform);
        // The item appears 5 above the area: 1 + 5 = 6.
        Near(new Vector3(-5, 6, 4), first.Transform.Position);
        var cam = rig.Events.eventCamera_FollowObject!;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.Same(first.Transform, cam.Follow);
        // 3.9 s and then 0.2 s more put the two checks on either side of the 4 s follow.
        rig.W.Seconds(3.9);
        Assert.True(cam.GameObject.ActiveSelf);
        rig.W.Seconds(0.2);
        Assert.False(cam.GameObject.ActiveSelf);

        // a new load leaves the old goods in the world; an empty load has nothing to drop
        rig.Cargo.LoadGoods(Box, 0);
        Assert.Empty(rig.Cargo.CurrentGoodsLoaded);
        // With nothing loaded the call must neither throw nor switch the camera on.
        rig.Cargo.DropGoods(area.Transform);
        Assert.True(first.ActiveInHierarchy);
        Assert.False(cam.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stacking_point_loads_one_goods_object_at_a_time_and_each_at_most_once()
    {
        var rig = Make();
        // These objects have no Rigidbody. They get one when they are stacked, so its presence
        // marks the end of loading.
        Cube Loose(string name, float x)
        {
            var go = new GameObject(name, new Vector3(x, 0.5f, 0));
            go.AddComponent<BoxCollider>();
            return go.AddComponent<Cube>();
        }
        var a = Loose("A", 20);
        var b = Loose("B", 30);
        var stranger = new GameObject("Rock").AddComponent<BoxCollider>();
        rig.W.Frames(1);
        // The contact is made by hand and passed to the handler, so nothing has to touch
        // physically.
        var touch = new Collision { Collider = rig.TruckCollider };
        var slider = rig.Stacking.loadProcessSlider!;

        // Touching anything but the truck does not use up the object's one chance to load.
        a.OnCollisionEnter(new Collision { Collider = stranger });
        Assert.True(a.canCollideWithOther);
        Assert.True(rig.Stacking.CheckCanLoadGoods());

        a.OnCollisionEnter(touch);
        Assert.False(a.canCollideWithOther);
        Assert.False(rig.Stacking.CheckCanLoadGoods());
        Assert.True(slider.GameObject.ActiveSelf);
        Assert.True(slider.Value > 0);
        // busy: the second object starts nothing and stays free for later
        b.OnCollisionEnter(touch);
        Assert.True(b.canCollideWithOther);

        rig.W.Frames(15);
        // About half full after 15 frames; loading is still going on after 33 frames and done
        // after 39.
        Assert.InRange(slider.Value, 0.45f, 0.6f);
        rig.W.Frames(18);
        Assert.Null(a.GetComponent<Rigidbody>());
        rig.W.Frames(6);
        var body = a.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.Interpolation);
        Assert.False(slider.GameObject.ActiveSelf);
        Assert.True(rig.Stacking.CheckCanLoadGoods());
        // put on the stack point in the last frame, it has started to fall since
        Near(rig.Stacking.carStackPos!.Position, a.Transform.Position, 0.05f);

        // a loaded object never loads again; the waiting one does now
        a.OnCollisionEnter(touch);
        Assert.True(rig.Stacking.CheckCanLoadGoods());
        b.OnCollisionEnter(touch);
        Assert.False(b.canCollideWithOther);
        Assert.False(rig.Stacking.CheckCanLoadGoods());
    }

    [Fact]
    public void A_crate_stacked_onto_a_driving_truck_starts_with_the_truck_s_motion_at_its_place()
    {
        var rig = Make();
        var truck = rig.Truck.GetComponent<Rigidbody>()!;
        // The truck needs a moving body here; without gravity it does not fall during the frame
        // before the velocities are set.
        truck.IsKinematic = false;
        truck.UseGravity = false;
        var crate = new GameObject("Crate", new Vector3(20, 0.5f, 0));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Cube>();
        rig.W.Frames(1);
        // driving on and pitching over a bump: the stack point, 3 m above the centre, moves faster than the centre
        truck.Velocity = new Vector3(0, 0, 8);
        truck.AngularVelocity = new Vector3(0.5f, 0, 0);
        // Called directly, this stacks within the call, with no slider wait, so the body exists on
        // the next line.
        rig.Stacking.StackObject(crate);
        var body = crate.GetComponent<Rigidbody>()!;
        // A point's velocity adds the turning to the truck's own speed: 3 m up at 0.5 rad/s gives
        // about 1.5 m/s more, so roughly 9.5 forward, not 8.
        Near(truck.GetPointVelocity(body.WorldCenterOfMass), body.Velocity);
        Near(truck.AngularVelocity, body.AngularVelocity);
        // Makes sure that copying the velocity of the truck's centre would not pass.
        Assert.NotEqual(truck.Velocity, body.Velocity);
    }
}
