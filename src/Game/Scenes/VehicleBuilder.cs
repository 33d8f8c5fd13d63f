using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>The six player vehicles behind a vehicle switcher.</summary>
public static class VehicleBuilder
{
    public const int VehicleCount = 6;
    public const string VehicleTag = "Vehicle";
    public const int VehicleLayer = 3;
    /// <summary>What the wheels stand on: everything that rays normally hit, except the vehicles themselves.</summary>
    public const int WheelLayerMask = Physics.DefaultRaycastLayers & ~(1 << VehicleLayer);

    public enum BodyStyle { Pickup, Scout, Flatbed, Tipper, BoxVan, Tanker }

    /// <summary>How one vehicle is built. Lengths in metres in the vehicle's frame (+Z forward, +Y up).</summary>
    public sealed record Design(
        string AssetFile, string Name, BodyStyle Style, Color Paint, float Mass,
        float Length, float Width, float WheelRadius, float Track, float[] AxleZ,
        float MaxSteerAngle, float CameraHeight);

    /// <summary>The player vehicles, by vehicle index.</summary>
    public static readonly IReadOnlyList<Design> Designs =
    [
        new("Vehicles/Pickup.json", "Pickup", BodyStyle.Pickup, new Color(0.78f, 0.16f, 0.12f), 1900, 4.8f, 1.9f, 0.42f, 0.84f, [1.5f, -1.45f], 36, 1.4f),
        new("Vehicles/Scout.json", "Scout", BodyStyle.Scout, new Color(0.95f, 0.74f, 0.12f), 1500, 3.7f, 1.8f, 0.5f, 0.82f, [1.2f, -1.15f], 40, 1.4f),
        new("Vehicles/Flatbed.json", "Flatbed", BodyStyle.Flatbed, new Color(0.16f, 0.38f, 0.78f), 3200, 6.2f, 2.1f, 0.46f, 0.92f, [2.1f, -1.7f], 32, 1.6f),
        new("Vehicles/Hauler.json", "Hauler", BodyStyle.Tipper, new Color(0.93f, 0.45f, 0.1f), 7000, 7.6f, 2.45f, 0.56f, 1.05f, [2.6f, -1.1f, -2.5f], 30, 2.0f),
        new("Vehicles/BoxVan.json", "Box Van", BodyStyle.BoxVan, new Color(0.92f, 0.93f, 0.9f), 3600, 5.8f, 2.15f, 0.45f, 0.94f, [1.95f, -1.6f], 33, 2.0f),
        new("Vehicles/Tanker.json", "Tanker", BodyStyle.Tanker, new Color(0.18f, 0.45f, 0.26f), 6000, 7.2f, 2.4f, 0.52f, 1.02f, [2.4f, -1.2f, -2.45f], 30, 2.0f),
    ];

    /// <summary>Height of the vehicle's origin above flat ground at rest (start poses 1 unit above the ground settle at once).</summary>
    public const float RideHeight = 1.0f;

    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Glass = new(0.35f, 0.5f, 0.6f);
    private static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Wood = new(0.55f, 0.38f, 0.2f);
    private static readonly Color SpringPaint = new(0.85f, 0.62f, 0.12f);
    /// <summary>Underside of the frame in the vehicle's frame.</summary>
    private const float FrameBottom = -0.3f;
    private static readonly Lazy<Texture2D> SoftSpot = new(() => Shapes.SoftSpot());
    private static readonly Lazy<Texture2D> BeamSpot = new(() => Shapes.BeamSpot());

    /// <summary>Builds the switcher with every player vehicle under it (all inactive until a level build picks one).</summary>
    public static VehicleSwitcher BuildPlayerVehicles()
    {
        var go = new GameObject("VehicleSwitcher");
        var switcher = go.AddComponent<VehicleSwitcher>();
        for (int i = 0; i < VehicleCount; i++)
        {
            var vehicle = BuildVehicle(i, go.Transform);
            TruckSounds.Fit(vehicle);
            vehicle.GameObject.SetActive(false);
            switcher.Vehicles.Add(vehicle);
        }
        return switcher;
    }

    /// <summary>A template of one player vehicle (a fresh copy on each instantiation).</summary>
    public static Prefab Template(int index) => new(Designs[index].Name, parent => BuildVehicle(index, parent).GameObject);

    /// <summary>The chase camera that the vehicle driver keeps on the active vehicle's camera-follow object.</summary>
    public static VirtualCamera BuildFollowCamera(string name = "VehicleFollow_Cam")
    {
        var cam = new GameObject(name).AddComponent<VirtualCamera>();
        cam.FollowOffset = new Vector3(0, 4.2f, -10.5f);
        cam.Damping = 0.25f;
        cam.LookAtDamping = 0.1f;
        cam.Lens.FieldOfView = 55;
        return cam;
    }

    /// <summary>Loads a vehicle's tuning asset; a missing, damaged or mismatched file stops the start with its name.</summary>
    public static CarStatsSO LoadStats(int index)
    {
        var design = Designs[index];
        var stats = DataAssets.Load<CarStatsSO>(design.AssetFile);
        if (stats.carIndex != index)
            throw new DataAssetException($"data asset Assets/{design.AssetFile}: field 'carIndex' is {stats.carIndex}, but the file belongs to vehicle {index}");
        return stats;
    }

    /// <summary>Builds player vehicle <paramref name="index"/> with its physics, stat modules and drawn body.</summary>
    public static VehicleController BuildVehicle(int index, Transform? parent)
    {
        var d = Designs[index];
        var stats = LoadStats(index);
        var root = new GameObject(d.Name, parent) { Tag = VehicleTag, Layer = VehicleLayer };

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = d.Mass;
        rb.CenterOfMass = new Vector3(0, -0.45f, 0.1f);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.AngularDamping = 0.3f;
        var limiter = root.AddComponent<SpeedLimiterModule>();
        limiter.SpeedLimit = stats.initial_Speed;

        float sprung = stats.initial_WheelSuspensionMaxLength;
        // the wheel hangs at 60 % of its travel at rest; its contact patch is RideHeight under the origin
        float wheelTop = -RideHeight + d.WheelRadius + 0.6f * sprung;
        float halfL = d.Length / 2;

        AddBox(root, new Vector3(d.Width * 0.9f, 0.55f, d.Length * 0.96f), new Vector3(0, 0.05f, 0));
        var wheels = new List<WheelController>();
        float tyreWidth = d.WheelRadius * 0.9f;
        // the tyres stand a little proud of the body's sides, under their arches, so that the chase camera sees them
        float tyreX = MathF.Max(d.Track, d.Width / 2 + 0.15f - tyreWidth / 2);
        var tyreMesh = MeshFactory.SharedCylinder(d.WheelRadius, tyreWidth, 18);
        var tyreMat = new Material(Tyre);
        var hubMesh = MeshFactory.SharedCylinder(d.WheelRadius * 0.55f, tyreWidth + 0.02f, 12);
        var hubMat = new Material(Steel);
        for (int axle = 0; axle < d.AxleZ.Length; axle++)
            foreach (var side in new[] { -1f, 1f })
            {
                string name = $"Wheel_{(axle == 0 ? "F" : axle == d.AxleZ.Length - 1 ? "R" : "M")}{(side < 0 ? "L" : "R")}";
                var wgo = new GameObject(name, new Vector3(side * d.Track, wheelTop, d.AxleZ[axle]), root.Transform);
                var wheel = wgo.AddComponent<WheelController>();
                wheel.Radius = d.WheelRadius;
                wheel.SpringMaxLength = sprung;
                wheel.Steers = axle == 0;
                wheel.Handbrake = axle == d.AxleZ.Length - 1;
                var visual = new GameObject("WheelMesh", wgo.Transform);
                var tyre = new GameObject("Tyre", new Vector3(side * (tyreX - d.Track), 0, 0), visual.Transform);
                Draw(tyre, tyreMesh, tyreMat);
                var hub = new GameObject("Hub", tyre.Transform);
                Draw(hub, hubMesh, hubMat);
                // a bar across the hub shows the wheel turning
                Part(hub.Transform, "Spoke", new Vector3(tyreWidth + 0.04f, d.WheelRadius * 0.85f, 0.12f), Vector3.Zero, new Material(Dark));
                wheel.Visual = visual.Transform;
                wheels.Add(wheel);
            }

        var vc = root.AddComponent<VehicleController>();
        vc.Wheels.AddRange(wheels);
        vc.Powertrain.BuildStandardLayout(wheels, DifferentialSystemModule.DefaultBias);
        vc.Powertrain.Engine.MaxPower = stats.initial_Power;
        vc.Powertrain.Engine.ForcedInduction.PowerGainMultiplier = stats.initial_TurboChargerMultiplier;
        vc.SpeedLimiter = limiter;
        vc.WheelLayerMask = WheelLayerMask;
        vc.MaxSteerAngle = d.MaxSteerAngle;
        vc.HighSpeedSteerAngle = d.MaxSteerAngle * 0.45f;
        var follow = new GameObject("CameraFollow", new Vector3(0, d.CameraHeight, 0.2f * halfL), root.Transform);
        vc.CameraFollow = follow;

        var engine = root.AddComponent<EngineSystemModule>();
        engine.carStatsSO = stats;
        engine.currentVehicle = vc;
        engine.speedMax_Module = limiter;
        var durability = root.AddComponent<DurabilitySystemModule>();
        durability.carStatsSO = stats;
        durability.allWheelController = wheels.ToArray();
        var grip = root.AddComponent<GripSystemModile>();
        grip.carStatsSO = stats;
        grip.allWheelController = wheels.ToArray();
        var fuel = root.AddComponent<FuelSystemModule>();
        fuel.carStatsSO = stats;
        root.AddComponent<DataReference>().fuelSystemModule = fuel;
        root.AddComponent<DifferentialSystemModule>();
        root.AddComponent<GearController>();

        foreach (var wheel in wheels)
        {
            wheel.DamperBumpRate = stats.initial_DamperBumpRate;
            wheel.DamperReboundRate = stats.initial_DamperReboundRate;
            wheel.ForwardGrip = stats.initial_Forward_Grip;
            wheel.SidewaysGrip = stats.initial_SideWays_Grip;
        }

        var body = new GameObject("Body", root.Transform);
        float deckTop = BuildBody(body.Transform, d);
        BuildRunningGear(root, body.Transform, d, wheels, tyreX, tyreWidth);
        BuildLamps(root, body.Transform, d);
        BuildTerrainEffects(root, rb, body.Transform, d);
        // where add-ons and goods go: on top of the load area behind the cab
        new GameObject("AddOnRoot", new Vector3(0, deckTop, -0.25f * halfL), root.Transform);
        // goods go onto the middle of the load area
        float deckZ = d.Style switch
        {
            BodyStyle.Pickup => -halfL + 1.15f,
            BodyStyle.Scout => -0.35f,
            BodyStyle.Flatbed => -halfL + 1.5f,
            BodyStyle.Tipper => -halfL + 2.3f,
            BodyStyle.BoxVan => -halfL + 1.75f,
            _ => -halfL + 2.4f,
        };
        var loadPoint = new GameObject("GoodsLoadPoint", new Vector3(0, deckTop + 0.9f, deckZ), root.Transform);
        BuildCargo(root, d, loadPoint, new Vector3(0, deckTop + 1.6f, deckZ));
        return vc;
    }

    /// <summary>
    /// What the body rides on: an arch over each wheel, mud flaps behind the rear ones, and an axle beam with a spring
    /// at each end that follow the wheels as the suspension works.
    /// </summary>
    private static void BuildRunningGear(GameObject root, Transform body, Design d, List<WheelController> wheels, float tyreX, float tyreWidth)
    {
        var dark = new Material(Dark);
        var arch = MeshFactory.Shared($"wheel arch {d.WheelRadius} {tyreWidth}", () => Shapes.Arch(d.WheelRadius + 0.08f, d.WheelRadius + 0.2f, tyreWidth + 0.14f));
        float hubY = -RideHeight + d.WheelRadius;
        foreach (var z in d.AxleZ)
            foreach (var side in new[] { -1f, 1f })
                Draw(new GameObject("WheelArch", new Vector3(side * (tyreX + 0.02f), hubY, z), body), arch, dark);
        foreach (var side in new[] { -1f, 1f })
            Part(body, "MudFlap", new Vector3(tyreWidth, d.WheelRadius * 1.05f, 0.04f),
                new Vector3(side * tyreX, hubY - d.WheelRadius * 0.15f, d.AxleZ[^1] - d.WheelRadius - 0.14f), dark);

        var links = root.AddComponent<SuspensionLinks>();
        links.frameBottom = FrameBottom;
        var beamMesh = MeshFactory.SharedCylinder(0.075f, 1f, 8);
        var steel = new Material(Steel);
        var spring = new Material(SpringPaint);
        for (int i = 0; i + 1 < wheels.Count; i += 2)
        {
            var beam = new GameObject("Axle", root.Transform);
            Draw(beam, beamMesh, steel);
            Transform Spring(string name)
            {
                var go = new GameObject(name, root.Transform);
                go.Transform.LocalScale = new Vector3(0.16f, 0.3f, 0.16f);
                Draw(go, MeshFactory.Cube, spring);
                return go.Transform;
            }
            links.axles.Add(new SuspensionLinks.Axle(wheels[i], wheels[i + 1], beam.Transform, Spring("Spring_L"), Spring("Spring_R")));
        }
    }

    /// <summary>Head and tail lamps, the beams and the pool of light they throw at night, and the exhausts with their nitro flames.</summary>
    private static void BuildLamps(GameObject root, Transform body, Design d)
    {
        float halfL = d.Length / 2, lampX = d.Width / 2 - 0.3f;
        var lights = root.AddComponent<Headlights>();
        lights.headOff = new Material(new Color(0.78f, 0.8f, 0.76f)) { Name = "HeadLamp" };
        lights.headOn = new Material(new Color(1f, 0.97f, 0.82f), "Unlit") { Name = "HeadLamp (on)" };
        lights.tailOff = new Material(new Color(0.45f, 0.06f, 0.05f)) { Name = "TailLamp" };
        lights.tailOn = new Material(new Color(1f, 0.16f, 0.1f), "Unlit") { Name = "TailLamp (on)" };
        var beams = new GameObject("LightBeams", root.Transform);
        var beamMaterial = new Material(new Color(1f, 0.95f, 0.75f, 0.16f), "Unlit") { Name = "LightBeam", Transparent = true };
        var beamMesh = MeshFactory.Shared("light beam", () => Shapes.Beam(1.8f, 11f));
        var head = new List<MeshRenderer>(); var tail = new List<MeshRenderer>();
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = new GameObject("HeadLamp", new Vector3(side * lampX, 0.2f, halfL + 0.04f), body);
            lamp.Transform.LocalScale = new Vector3(0.36f, 0.22f, 0.06f);
            head.Add(Draw(lamp, MeshFactory.Cube, lights.headOff));
            var tailLamp = new GameObject("TailLamp", new Vector3(side * lampX, 0.13f, -halfL - 0.12f), body);
            tailLamp.Transform.LocalScale = new Vector3(0.3f, 0.16f, 0.05f);
            tail.Add(Draw(tailLamp, MeshFactory.Cube, lights.tailOff));
            var beam = new GameObject("Beam", new Vector3(side * lampX, 0.2f, halfL + 0.08f), beams.Transform);
            beam.Transform.LocalRotation = MathUtil.FromEuler(7, side * 3, 0);
            Draw(beam, beamMesh, beamMaterial).CastShadows = false;
        }
        GroundGlow(beams.Transform, "LightPool", new Vector3(0, -RideHeight, halfL + 8.5f), 8f, 15f, new Color(1f, 0.93f, 0.7f, 0.8f), BeamSpot.Value);
        GroundGlow(beams.Transform, "TailGlow", new Vector3(0, -RideHeight, -halfL - 0.5f), d.Width + 0.4f, 2.2f, new Color(1f, 0.15f, 0.08f, 0.3f), SoftSpot.Value);
        beams.SetActive(false);
        lights.headLamps = head.ToArray();
        lights.tailLamps = tail.ToArray();
        lights.beams = beams;

        var flames = root.AddComponent<NitroFlames>();
        var pipeMesh = MeshFactory.SharedCylinder(0.07f, 0.5f, 8);
        var pipeMaterial = new Material(Steel);
        var fx = new List<ParticleSystem>();
        foreach (var side in new[] { -1f, 1f })
        {
            var pipe = new GameObject("Exhaust", new Vector3(side * (d.Width / 2 - 0.55f), -0.22f, -halfL - 0.05f), body);
            pipe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Draw(pipe, pipeMesh, pipeMaterial);
            var smoke = new GameObject(IdleSmokeName, new Vector3(side * (d.Width / 2 - 0.55f), -0.22f, -halfL - 0.3f), root.Transform);
            smoke.Transform.LocalRotation = MathUtil.FromEuler(-60, 180, 0);
            IdleSmoke(smoke);
            var flame = new GameObject("NitroFlame", new Vector3(side * (d.Width / 2 - 0.55f), -0.22f, -halfL - 0.3f), root.Transform);
            flame.Transform.LocalRotation = MathUtil.FromEuler(-4, 180, 0);
            fx.Add(Flame(flame));
        }
        flames.flames = fx.ToArray();
    }

    /// <summary>A patch of lamp light laid on the ground around a point of the vehicle.</summary>
    private static void GroundGlow(Transform parent, string name, Vector3 at, float width, float length, Color color, Texture2D spot)
    {
        var go = new GameObject(name, at, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Material = new Material(color, "Unlit") { Name = name, Transparent = true, MainTexture = spot };
        r.CastShadows = false;
        var ground = go.AddComponent<GroundLight>();
        ground.target = r;
        ground.width = width;
        ground.length = length;
        ground.layerMask = WheelLayerMask;
    }

    /// <summary>A looping cone emitter that waits to be played.</summary>
    private static ParticleSystem LoopingCone(GameObject go, SimulationSpace space, float angle, float radius)
    {
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.SimulationSpace = space;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = angle;
        p.ShapeRadius = radius;
        return p;
    }

    /// <summary>The objects of the exhausts' idle smoke (played while the truck idles on the menu).</summary>
    public const string IdleSmokeName = "IdleSmoke";

    /// <summary>Thin puffs of exhaust, drifting up and fading.</summary>
    private static void IdleSmoke(GameObject go)
    {
        var p = LoopingCone(go, SimulationSpace.World, 20, 0.03f);
        p.StartSpeed = new MinMax(0.4f, 0.8f);
        p.StartLifetime = new MinMax(1.2f, 1.8f);
        p.StartSize = new MinMax(0.12f, 0.2f);
        p.SizeOverLifetime = AnimationCurve.Linear(0, 1f, 1, 3f);
        p.StartColor = Color.White;
        p.ColorOverLifetime = (new Color(0.55f, 0.56f, 0.58f, 0.45f), new Color(0.7f, 0.7f, 0.72f, 0f));
        p.EmissionRate = 7;
        p.MaxParticles = 16;
    }

    /// <summary>A tongue of flame out of an exhaust: a hot yellow core at the pipe, orange and red as it dies.</summary>
    private static ParticleSystem Flame(GameObject go)
    {
        var p = LoopingCone(go, SimulationSpace.Local, 9, 0.05f);
        p.StartSpeed = new MinMax(7f, 10f);
        p.StartLifetime = new MinMax(0.2f, 0.32f);
        // tongues of fire: a hot yellow core going orange and red as they taper off
        p.StartSize = new MinMax(0.4f, 0.62f);
        p.SizeOverLifetime = AnimationCurve.Linear(0, 1f, 1, 0.35f);
        p.StartColor = Color.White;
        p.ColorOverLifetime = (new Color(1f, 0.9f, 0.42f, 1f), new Color(1f, 0.28f, 0.05f, 0.35f));
        p.EmissionRate = NitroFlames.FullRate;
        p.MaxParticles = 48;
        return p;
    }

    /// <summary>The add-on and goods controller with the vehicle's add-on table and standard add-on, and the stacking point.</summary>
    private static void BuildCargo(GameObject root, Design d, GameObject loadPoint, Vector3 stackAt)
    {
        var table = CargoBuilder.LoadAddOnTable($"AddOns/{Path.GetFileName(d.AssetFile)}");
        var cargo = root.AddComponent<CarAddOnAndLoadGoodsController>();
        cargo.possibleAddOnInfo = table;
        cargo.goodsLoadTransform = loadPoint.Transform;
        // the standard add-on: the table's rows of the default type, in place at once
        foreach (var row in table.addOnAllInfos)
        {
            if (row.addOnType != AddOnType.NoChange_Default) continue;
            var standard = row.template!.Instantiate(root.Transform);
            standard.Transform.LocalPosition = row.attachPos;
            standard.Transform.LocalEulerAngles = row.rotation;
            standard.Transform.LocalScale = row.scale;
            cargo.defaultAddOnObject = standard;
        }
        if (root.Transform.Find("Body/" + LoadBodySwap.LoadBodyName) is { } loadBody)
            root.AddComponent<LoadBodySwap>().loadBody = loadBody.GameObject;
        var stacking = root.AddComponent<StackingObjectController>();
        stacking.carStackPos = new GameObject("StackPoint", stackAt, root.Transform).Transform;
    }

    /// <summary>The mud and water side of the vehicle: the particle sets and the decal painter on the cab.</summary>
    private static void BuildTerrainEffects(GameObject root, Rigidbody rb, Transform body, Design d)
    {
        // the painted boxes of the body become one shell whose texture the splashes are painted into
        var parts = body.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>())
            .Where(r => r is not null && r.Mesh == MeshFactory.Cube && r.Material.Color == d.Paint).Select(r => r!).ToList();
        var shellObject = new GameObject("PaintedShell", body);
        var shell = shellObject.AddComponent<MeshRenderer>();
        // the boxes follow from the design alone, so every build of this vehicle shares one shell
        shell.Mesh = MeshFactory.Shared($"paintable shell {d.Name}",
            () => DecalController.PaintableShell(parts.Select(r => (MeshFactory.Cube, r.Transform.LocalToWorld * WorldToLocal(body))).ToList()));
        shell.Material = parts[0].Material;
        foreach (var r in parts) r.Enabled = false;
        var decals = root.AddComponent<DecalController>();
        decals.renderer = shell;
        decals.material = new Material(new Color(0.33f, 0.23f, 0.13f, 0.9f)) { Name = "SplashPaint" };

        var effects = root.AddComponent<EnvironmentInteractionController>();
        effects.carRb = rb;
        float rearZ = d.AxleZ[^1], frontZ = d.AxleZ[0], y = -RideHeight + 0.3f;
        var fx = new GameObject("TerrainEffects", root.Transform).Transform;
        effects.mudParticles =
        [
            Spray(fx, "MudSpray_L", new Vector3(-d.Track, y, rearZ - d.WheelRadius), new Color(0.3f, 0.21f, 0.12f, 0.95f), 36),
            Spray(fx, "MudSpray_R", new Vector3(d.Track, y, rearZ - d.WheelRadius), new Color(0.3f, 0.21f, 0.12f, 0.95f), 36),
        ];
        var ripple = Spray(fx, "WaterRipples", new Vector3(0, y - 0.15f, 0), new Color(0.75f, 0.88f, 1f, 0.35f), 14);
        ripple.Shape = ParticleShape.Sphere;
        ripple.ShapeRadius = d.Length * 0.45f;
        ripple.StartSpeed = new MinMax(0.2f, 0.5f);
        ripple.GravityModifier = 0;
        ripple.StartSize = new MinMax(0.6f, 1.1f);
        effects.water_idle_Particles = [ripple];
        effects.water_running_Particles =
        [
            Spray(fx, "WaterSpray_L", new Vector3(-d.Track, y, frontZ), new Color(0.85f, 0.93f, 1f, 0.7f), 40, -60),
            Spray(fx, "WaterSpray_R", new Vector3(d.Track, y, frontZ), new Color(0.85f, 0.93f, 1f, 0.7f), 40, 60),
        ];
    }

    private static Matrix4x4 WorldToLocal(Transform t)
    {
        Matrix4x4.Invert(t.LocalToWorld, out var m);
        return m;
    }

    /// <summary>A spray of drops thrown back and up (or to the side) from a wheel; off until a terrain area starts it.</summary>
    private static ParticleSystem Spray(Transform parent, string name, Vector3 at, Color color, float rate, float yaw = 180)
    {
        var go = new GameObject(name, at, parent);
        go.Transform.LocalRotation = MathUtil.FromEuler(-35, yaw, 0);
        var p = LoopingCone(go, SimulationSpace.World, 20, 0.25f);
        p.StartSpeed = new MinMax(2.5f, 4.5f);
        p.StartLifetime = new MinMax(0.5f, 0.9f);
        p.StartSize = new MinMax(0.12f, 0.3f);
        p.StartColor = color;
        p.GravityModifier = 1f;
        p.EmissionRate = rate;
        p.MaxParticles = 64;
        return p;
    }

    private static void AddBox(GameObject root, Vector3 size, Vector3 center)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    /// <summary>Builds the drawn body; returns the height of the load deck in the vehicle's frame.</summary>
    private static float BuildBody(Transform body, Design d)
    {
        var paint = new Material(d.Paint);
        var dark = new Material(Dark);
        var glass = new Material(Glass);
        var steel = new Material(Steel);
        float w = d.Width, halfL = d.Length / 2;

        // frame and bumpers
        Part(body, "Frame", new Vector3(w * 0.7f, 0.3f, d.Length * 0.95f), new Vector3(0, -0.15f, 0), dark);
        Part(body, "Bumper_F", new Vector3(w * 0.95f, 0.25f, 0.2f), new Vector3(0, -0.1f, halfL), dark);
        // the rear bumper and the sills between the wheels are painted: they sit level with the splashes' centre,
        // low on the body where the mud lands, so that splashes show on the sides and the rear
        Part(body, "Bumper_R", new Vector3(w * 0.95f, 0.3f, 0.2f), new Vector3(0, -0.08f, -halfL), paint);
        for (int a = 0; a + 1 < d.AxleZ.Length; a++)
        {
            float front = d.AxleZ[a] - d.WheelRadius - 0.22f, back = d.AxleZ[a + 1] + d.WheelRadius + 0.22f;
            if (front - back < 0.3f) continue;
            foreach (var side in new[] { -1f, 1f })
                Part(body, "Sill", new Vector3(0.1f, 0.5f, front - back), new Vector3(side * (w / 2 - 0.05f), 0.0f, (front + back) / 2), paint);
        }

        switch (d.Style)
        {
            case BodyStyle.Pickup:
            {
                Part(body, "Hood", new Vector3(w, 0.55f, 1.5f), new Vector3(0, 0.3f, halfL - 0.75f), paint);
                Cab(body, w, 1.7f, new Vector3(0, 0.3f, halfL - 2.3f), 1.0f, paint, glass);
                float bedZ = -halfL + 1.15f;
                Part(body, "Bed", new Vector3(w, 0.25f, 2.3f), new Vector3(0, 0.1f, bedZ), paint);
                Part(body, "BedSide_L", new Vector3(0.1f, 0.45f, 2.3f), new Vector3(-w / 2 + 0.05f, 0.45f, bedZ), paint);
                Part(body, "BedSide_R", new Vector3(0.1f, 0.45f, 2.3f), new Vector3(w / 2 - 0.05f, 0.45f, bedZ), paint);
                Part(body, "Tailgate", new Vector3(w, 0.45f, 0.1f), new Vector3(0, 0.45f, -halfL + 0.05f), paint);
                return 0.25f;
            }
            case BodyStyle.Scout:
            {
                Part(body, "Hood", new Vector3(w, 0.6f, 1.2f), new Vector3(0, 0.35f, halfL - 0.6f), paint);
                Cab(body, w, 2.3f, new Vector3(0, 0.35f, -0.35f), 1.0f, paint, glass);
                Part(body, "RollBar", new Vector3(w, 0.08f, 0.08f), new Vector3(0, 1.45f, -0.9f), dark);
                Part(body, "Spare", new Vector3(0.3f, d.WheelRadius * 1.8f, d.WheelRadius * 1.8f), new Vector3(0, 0.8f, -halfL - 0.1f), new Material(Tyre), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
                return 1.4f;
            }
            case BodyStyle.Flatbed:
            {
                Part(body, "Hood", new Vector3(w, 0.6f, 1.3f), new Vector3(0, 0.35f, halfL - 0.65f), paint);
                Cab(body, w, 1.8f, new Vector3(0, 0.35f, halfL - 2.2f), 1.1f, paint, glass);
                Part(body, "Deck", new Vector3(w + 0.1f, 0.18f, 3.0f), new Vector3(0, 0.3f, -halfL + 1.5f), new Material(Wood));
                Part(body, "Headboard", new Vector3(w, 0.8f, 0.1f), new Vector3(0, 0.8f, -halfL + 3.05f), steel);
                return 0.4f;
            }
            case BodyStyle.Tipper:
            {
                Cab(body, w, 2.0f, new Vector3(0, 0.45f, halfL - 1.0f), 1.4f, paint, glass);
                Part(body, "Grille", new Vector3(w * 0.8f, 0.6f, 0.08f), new Vector3(0, 0.8f, halfL + 0.02f), steel);
                float bz = -halfL + 2.3f;
                // the tipper body gives way to a bed-like add-on (see LoadBodySwap)
                var load = new GameObject(LoadBodySwap.LoadBodyName, body).Transform;
                Part(load, "TipperFloor", new Vector3(w, 0.2f, 4.4f), new Vector3(0, 0.45f, bz), paint);
                Part(load, "TipperSide_L", new Vector3(0.12f, 1.0f, 4.4f), new Vector3(-w / 2 + 0.06f, 1.0f, bz), paint);
                Part(load, "TipperSide_R", new Vector3(0.12f, 1.0f, 4.4f), new Vector3(w / 2 - 0.06f, 1.0f, bz), paint);
                Part(load, "TipperFront", new Vector3(w, 1.3f, 0.12f), new Vector3(0, 1.15f, bz + 2.2f), paint);
                Part(load, "TipperBack", new Vector3(w, 1.0f, 0.12f), new Vector3(0, 1.0f, bz - 2.2f), paint);
                return 0.55f;
            }
            case BodyStyle.BoxVan:
            {
                Part(body, "Hood", new Vector3(w * 0.95f, 0.5f, 0.9f), new Vector3(0, 0.3f, halfL - 0.45f), paint);
                Cab(body, w * 0.95f, 1.5f, new Vector3(0, 0.3f, halfL - 1.65f), 1.2f, paint, glass);
                // the cargo box gives way to a bed-like add-on (see LoadBodySwap)
                var load = new GameObject(LoadBodySwap.LoadBodyName, body).Transform;
                Part(load, "Box", new Vector3(w, 2.0f, 3.5f), new Vector3(0, 1.15f, -halfL + 1.75f), new Material(new Color(0.3f, 0.62f, 0.4f)));
                Part(load, "Stripe_L", new Vector3(0.02f, 0.25f, 3.3f), new Vector3(-w / 2 - 0.01f, 1.1f, -halfL + 1.75f), paint);
                Part(load, "Stripe_R", new Vector3(0.02f, 0.25f, 3.3f), new Vector3(w / 2 + 0.01f, 1.1f, -halfL + 1.75f), paint);
                return 2.15f;
            }
            default: // tanker
            {
                Cab(body, w, 2.0f, new Vector3(0, 0.45f, halfL - 1.0f), 1.4f, paint, glass);
                Part(body, "Grille", new Vector3(w * 0.8f, 0.6f, 0.08f), new Vector3(0, 0.8f, halfL + 0.02f), steel);
                // the tank lies in cradles on the chassis; its walkway is the standard add-on on top, and a bed-like
                // add-on takes the tank's place on the cradles (see LoadBodySwap)
                var load = new GameObject(LoadBodySwap.LoadBodyName, body).Transform;
                var tank = new GameObject("Tank", new Vector3(0, 1.2f, -halfL + 2.4f), load);
                tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                Draw(tank, MeshFactory.Shared("tank", () => Shapes.DomedTank(0.95f, 4.6f)), new Material(new Color(0.82f, 0.84f, 0.86f)));
                Part(body, "TankBase", new Vector3(w * 0.8f, 0.25f, 4.4f), new Vector3(0, 0.22f, -halfL + 2.4f), dark);
                foreach (var z in new[] { -halfL + 4.2f, -halfL + 2.4f, -halfL + 0.6f })
                    Part(body, "TankCradle", new Vector3(w * 0.86f, 0.34f, 0.22f), new Vector3(0, 0.42f, z), paint);
                foreach (var z in new[] { -halfL + 3.6f, -halfL + 1.2f })
                {
                    var band = new GameObject("TankBand", new Vector3(0, 1.2f, z), load);
                    band.Transform.LocalRotation = tank.Transform.LocalRotation;
                    Draw(band, MeshFactory.SharedCylinder(0.98f, 0.14f, 20), paint);
                }
                Part(load, "Hatch", new Vector3(0.6f, 0.12f, 0.6f), new Vector3(0, 2.17f, -halfL + 3.3f), steel);
                return 2.2f;
            }
        }
    }

    /// <summary>A cab: painted box with a windscreen, side windows and a roof.</summary>
    private static void Cab(Transform body, float width, float length, Vector3 baseCentre, float height, Material paint, Material glass)
    {
        var c = baseCentre + new Vector3(0, height / 2, 0);
        Part(body, "Cab", new Vector3(width * 0.96f, height, length), c, paint);
        Part(body, "Windscreen", new Vector3(width * 0.84f, height * 0.45f, 0.04f), c + new Vector3(0, height * 0.18f, length / 2 + 0.01f), glass);
        Part(body, "RearWindow", new Vector3(width * 0.7f, height * 0.35f, 0.04f), c + new Vector3(0, height * 0.2f, -length / 2 - 0.01f), glass);
        Part(body, "SideWindow_L", new Vector3(0.04f, height * 0.42f, length * 0.7f), c + new Vector3(-width * 0.48f - 0.01f, height * 0.18f, 0), glass);
        Part(body, "SideWindow_R", new Vector3(0.04f, height * 0.42f, length * 0.7f), c + new Vector3(width * 0.48f + 0.01f, height * 0.18f, 0), glass);
    }

    private static void Part(Transform parent, string name, Vector3 size, Vector3 position, Material material, Quaternion? rotation = null)
    {
        var go = new GameObject(name, position, parent);
        go.Transform.LocalScale = size;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        Draw(go, MeshFactory.Cube, material);
    }

    private static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}

/// <summary>
/// A truck whose load body (the hauler's tipper, the tanker's tank, the box van's box) gives way to a bed-like add-on: while a flat bed,
/// sideboard bed, loader crane, van body or fuel tank is the shown add-on, the load body hides and the add-on stands
/// on the chassis in its place.
/// </summary>
public sealed class LoadBodySwap : Component
{
    public const string LoadBodyName = "LoadBody";
    /// <summary>The add-ons (by template name) that take the load body's place.</summary>
    public static readonly string[] Replacing = ["FlatBed", "SideboardBed", "LoaderCrane", "VanBody", "FuelTank"];
    public GameObject? loadBody;
    private CarAddOnAndLoadGoodsController? cargo;

    public override void Awake() => cargo = GetComponent<CarAddOnAndLoadGoodsController>();

    public override void LateUpdate()
    {
        if (loadBody is null || cargo is null) return;
        var shown = cargo.defaultAddOnObject;
        bool replaced = shown is not null && !shown.IsDestroyed && shown.ActiveSelf && Replaces(shown.Name);
        if (loadBody.ActiveSelf == replaced) loadBody.SetActive(!replaced);
    }

    private static bool Replaces(string addOn)
    {
        foreach (var name in Replacing) if (addOn.StartsWith(name, StringComparison.Ordinal)) return true;
        return false;
    }
}
