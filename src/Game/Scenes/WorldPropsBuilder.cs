using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Physics;
using Engine.Rendering;
using Guide = GuidanceLine.GuidanceLine;
using GuideCheckPoint = GuidanceLine.CheckPointMovement;

namespace Game.Scenes;

/// <summary>
/// What lies along each level's route besides its objective areas: a mud and a water area, coins, knock-over props and
/// the guidance line; and, once for the scene, the props' sound manager, the coins' pick-up effect and the guidance
/// lines' start point, which rides with the active vehicle.
/// </summary>
public static class WorldPropsBuilder
{
    public const string MudTag = "Mud";
    public const string WaterTag = "Water";
    public const string MudAsset = "Environment/Mud.json";
    public const string WaterAsset = "Environment/Water.json";
    /// <summary>Along-route length and width of a terrain area.</summary>
    public const float AreaLength = 12f, AreaWidth = 13f;
    /// <summary>Height of the coins' centre above the ground.</summary>
    public const float CoinLift = 1.1f;
    /// <summary>Guidance checkpoints lie this far apart along the route, this high above the ground.</summary>
    public const float CheckPointSpacing = 12f, GuideLift = 0.3f;

    /// <summary>One level's props: where its mud and water areas lie (route distances), its rows of three coins, and its knock-over props.
    /// A prop stands clear of every zone and area, so that only the vehicle sets them off.</summary>
    public sealed record LevelProps(float Mud, float Water, float[] CoinRows, (float Distance, float Side, EnvironmentObjectType Type)[] Props);

    public static readonly IReadOnlyList<LevelProps> Levels =
    [
        new(32, 120, [32, 60, 140], [(20, 6.3f, EnvironmentObjectType.woodType), (44, 6.2f, EnvironmentObjectType.stone), (76, -6f, EnvironmentObjectType.bush), (110, -6.3f, EnvironmentObjectType.woodType)]),
        new(32, 115, [32, 55, 150], [(24, -6.3f, EnvironmentObjectType.woodType), (62, 6.2f, EnvironmentObjectType.bush), (95, -6f, EnvironmentObjectType.stone), (140, 6.3f, EnvironmentObjectType.woodType)]),
        new(32, 90, [32, 75, 140], [(20, 6.3f, EnvironmentObjectType.stone), (70, -6.2f, EnvironmentObjectType.woodType), (100, 6f, EnvironmentObjectType.bush), (134, -6.3f, EnvironmentObjectType.woodType)]),
        new(32, 120, [32, 70, 150], [(24, 6.3f, EnvironmentObjectType.bush), (60, -6.2f, EnvironmentObjectType.woodType), (110, 6f, EnvironmentObjectType.stone), (148, -6.3f, EnvironmentObjectType.woodType)]),
        new(32, 135, [32, 95, 160], [(26, -6.3f, EnvironmentObjectType.woodType), (70, 6.2f, EnvironmentObjectType.stone), (100, -6f, EnvironmentObjectType.bush), (125, 6.3f, EnvironmentObjectType.woodType)]),
    ];

    /// <summary>What the levels share.</summary>
    public sealed class Shared
    {
        public required EnvironmentDataSO Mud { get; init; }
        public required EnvironmentDataSO Water { get; init; }
        public required FeedbackPreset CoinEffect { get; init; }
        public required Transform GuideStart { get; init; }
        public Material MudSurface { get; } = new(new Color(0.9f, 0.9f, 0.9f, 0.92f)) { Name = "MudSurface", Transparent = true, MainTexture = PropLook.MudTexture.Value, TextureScale = new Vector2(3, 3) };
        public Material WaterSurface { get; } = new(new Color(0.85f, 0.95f, 1f, 0.78f)) { Name = "WaterSurface", Transparent = true, MainTexture = PropLook.WaterTexture.Value, TextureScale = new Vector2(2, 3) };
        public Material Gold { get; } = CoinLook.Material();
        public Material GuideLine { get; } = new(new Color(0.25f, 0.9f, 1f, 0.85f), "Unlit") { Name = "GuidanceLine", Texture = "stripes", Transparent = true, TextureScale = new Vector2(0.5f, 1) };
        public Mesh CoinMesh { get; } = MeshFactory.Shared("coin", () => CoinLook.Mesh());
    }

    /// <summary>The scene-wide part: the terrain data assets, the props' sounds, the coin effect and the guidance start point.</summary>
    public static Shared BuildShared()
    {
        var root = new GameObject("WorldProps");
        var sounds = new GameObject("SoundController", root.Transform).AddComponent<SoundController>();
        sounds.falling_FB = Sound(root.Transform, "Falling_FB", SoundBank.Falling.Value);
        sounds.woodCollision_FB = Sound(root.Transform, "WoodCollision_FB", SoundBank.Wood.Value);
        sounds.stoneCollision_FB = Sound(root.Transform, "StoneCollision_FB", SoundBank.Stone.Value);
        sounds.bushCollision_FB = Sound(root.Transform, "BushCollision_FB", SoundBank.Bush.Value);
        var start = new GameObject("GuidanceStart", root.Transform);
        // the checkpoints float GuideLift above the ground and the vehicle's origin RideHeight: reach is measured level with them
        start.AddComponent<StickToActiveVehicle>().offset = new Vector3(0, GuideLift - VehicleBuilder.RideHeight, 0);
        return new Shared
        {
            Mud = LoadArea(MudAsset, EnvironmentEffectType.mud),
            Water = LoadArea(WaterAsset, EnvironmentEffectType.water),
            CoinEffect = Sound(root.Transform, "CoinHit_FB", SoundBank.Coin.Value).Add(CoinLook.PickUpBurst(root.Transform, out _)),
            GuideStart = start.Transform,
        };
    }

    /// <summary>Loads a terrain data asset and checks that it is of the kind its area stands for.</summary>
    public static EnvironmentDataSO LoadArea(string file, EnvironmentEffectType expected)
    {
        var data = DataAssets.Load<EnvironmentDataSO>(file);
        if (data.typeOffEffect != expected)
            throw new DataAssetException($"data asset Assets/{file}: field 'typeOffEffect' is {data.typeOffEffect}, but the file is for {expected} areas");
        return data;
    }

    private static FeedbackPreset Sound(Transform parent, string name, AudioClip clip)
    {
        var preset = new GameObject(name, parent).AddComponent<FeedbackPreset>();
        preset.PresetName = name;
        preset.Add(new SoundFeedback(clip));
        return preset;
    }

    /// <summary>One level's props: the terrain areas go into its particle container, the rest into its waypoint container.
    /// The guidance line runs to the farthest objective at <paramref name="goal"/>.</summary>
    public static void BuildLevel(Shared shared, int level, Transform waypoints, Transform particles, float goal)
    {
        var spec = Levels[level];
        BuildArea(particles, level, spec.Mud, MudTag, shared.Mud, shared.MudSurface);
        BuildArea(particles, level, spec.Water, WaterTag, shared.Water, shared.WaterSurface);
        var coins = new GameObject("Coins", waypoints);
        foreach (var d in spec.CoinRows)
            for (int k = -1; k <= 1; k++) BuildCoin(coins.Transform, shared, LevelBuilder.SidePoint(level, d, k * 2.5f) + new Vector3(0, CoinLift, 0));
        var props = new GameObject("Props", waypoints);
        foreach (var (d, side, type) in spec.Props) BuildProp(props.Transform, level, d, side, type);
        BuildGuidanceLine(waypoints, shared, level, goal);
    }

    /// <summary>A terrain area: a trigger box across the route, tagged and holding its data, with a translucent surface draped on the ground.</summary>
    public static GameObject BuildArea(Transform parent, int level, float distance, string tag, EnvironmentDataSO data, Material surface)
    {
        var at = LevelBuilder.RoutePoint(level, distance);
        var area = new GameObject($"{tag}Area", parent) { Tag = tag };
        area.Transform.Position = at;
        area.Transform.Rotation = MathUtil.FromEuler(0, TerrainBuilder.RouteHeading(level, distance), 0);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(AreaWidth, 4f, AreaLength);
        trigger.Center = new Vector3(0, 1.2f, 0);
        area.AddComponent<EnvironmentEffectController>().dataSO = data;
        var look = new GameObject("Surface", area.Transform);
        var r = look.AddComponent<MeshRenderer>();
        // the ground never changes, so a puddle at the same place is the same mesh in every build
        r.Mesh = MeshFactory.Shared($"puddle {level} {tag} {distance}", () => PuddleMesh(area.Transform, AreaWidth * 0.5f, AreaLength * 0.5f, level * 7 + tag.Length, tag == WaterTag));
        r.Material = surface;
        r.CastShadows = false;
        return area;
    }

    /// <summary>An oval with a wavy rim, its points laid on the ground a little above it, in the area's own frame.</summary>
    private static Mesh PuddleMesh(Transform area, float halfWidth, float halfLength, int seed, bool water)
    {
        const int rings = 6, spokes = 28;
        var origin = area.Position;
        var rotation = area.Rotation;
        var verts = new List<Vector3> { Drape(Vector3.Zero) };
        for (int ring = 1; ring <= rings; ring++)
            for (int s = 0; s < spokes; s++)
            {
                float a = s * MathF.Tau / spokes, f = ring / (float)rings;
                float rim = 1f + 0.07f * MathF.Sin(3 * a + seed) + 0.05f * MathF.Sin(5 * a + 2 * seed);
                verts.Add(Drape(new Vector3(MathF.Cos(a) * halfWidth * f * rim, 0, MathF.Sin(a) * halfLength * f * rim)));
            }
        var idx = new List<int>();
        for (int s = 0; s < spokes; s++) idx.AddRange([0, 1 + s, 1 + (s + 1) % spokes]);
        for (int ring = 1; ring < rings; ring++)
            for (int s = 0; s < spokes; s++)
            {
                int a = 1 + (ring - 1) * spokes + s, b = 1 + (ring - 1) * spokes + (s + 1) % spokes;
                int c = a + spokes, d = b + spokes;
                idx.AddRange([a, c, d, a, d, b]);
            }
        var v = verts.ToArray();
        var ix = idx.ToArray();
        // face up: the host draws counter-clockwise triangles seen from above
        if (Vector3.Cross(v[ix[1]] - v[ix[0]], v[ix[2]] - v[ix[0]]).Y < 0)
            for (int i = 0; i < ix.Length; i += 3) (ix[i + 1], ix[i + 2]) = (ix[i + 2], ix[i + 1]);
        var uvs = v.Select(p => new Vector2(p.X / (2 * halfWidth) + 0.5f, p.Z / (2 * halfLength) + 0.5f)).ToArray();
        // water: deep in the middle, a pale wet edge at the rim; mud: darker ruts, its rim fading into the ground
        var colors = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float f = i == 0 ? 0 : ((i - 1) / spokes + 1) / (float)rings;
            colors[i] = water
                ? Color.Lerp(new Color(0.16f, 0.36f, 0.6f), new Color(0.5f, 0.7f, 0.82f), f * f) with { A = f >= 1 ? 0.55f : 0.95f }
                : (new Color(0.42f, 0.3f, 0.18f) * (0.8f + 0.25f * MathF.Sin(i * 2.7f + seed))) with { A = f >= 1 ? 0.2f : 1f };
        }
        var mesh = new Mesh { Name = "puddle", Vertices = v, UVs = uvs, Colors = colors, Indices = ix };
        mesh.RecalculateNormals();
        return mesh;

        Vector3 Drape(Vector3 local)
        {
            var w = origin + Vector3.Transform(local, rotation);
            return local with { Y = TerrainBuilder.HeightAt(w.X, w.Z) + 0.07f - origin.Y };
        }
    }

    /// <summary>A spinning coin on physics layer 1 with a trigger that the vehicle's contact picks up.</summary>
    public static CoinTriggerHandler BuildCoin(Transform parent, Shared shared, Vector3 at)
    {
        var coin = new GameObject("Coin", parent) { Layer = EnvironmentInteractionController.CollectableLayer };
        coin.Transform.Position = at;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.9f;
        var handler = coin.AddComponent<CoinTriggerHandler>();
        handler.hitEffect = shared.CoinEffect;
        coin.AddComponent<RotateObject>().rotationSpeed = new Vector3(0, 120, 0);
        var look = new GameObject("CoinMesh", coin.Transform);
        look.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = shared.CoinMesh;
        r.Material = shared.Gold;
        return coin.GetComponent<CoinTriggerHandler>()!;
    }

    /// <summary>A knock-over prop beside the route: kinematic until the vehicle first touches the trigger around it.</summary>
    public static InteractableObjectBehavior BuildProp(Transform parent, int level, float distance, float side, EnvironmentObjectType type)
    {
        var (size, mass, name) = type switch
        {
            // small and light enough that a truck pushes them aside instead of climbing over them
            EnvironmentObjectType.woodType => (new Vector3(0.9f, 0.9f, 0.9f), 25f, "WoodenCrate"),
            EnvironmentObjectType.stone => (new Vector3(0.9f, 0.5f, 0.8f), 50f, "Stone"),
            _ => (new Vector3(1.2f, 0.9f, 1.2f), 6f, "Bush"),
        };
        var ground = LevelBuilder.SidePoint(level, distance, side);
        var prop = new GameObject(name, parent);
        prop.Transform.Position = ground + new Vector3(0, size.Y * 0.5f + 0.02f, 0);
        prop.Transform.Rotation = MathUtil.FromEuler(0, TerrainBuilder.RouteHeading(level, distance) + 17 * side, 0);
        var rb = prop.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        prop.AddComponent<BoxCollider>().Size = size;
        prop.AddComponent<InteractableObjectBehavior>().type = type;
        // the trigger reaches out around the prop but stays off the ground it stands on
        var reach = new GameObject("Trigger", prop.Transform);
        var trigger = reach.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size + new Vector3(0.8f, 0.2f, 0.8f);
        trigger.Center = new Vector3(0, 0.3f, 0);
        var look = new GameObject("Mesh", prop.Transform);
        look.Transform.LocalScale = size;
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = type switch { EnvironmentObjectType.woodType => PropLook.Crate, EnvironmentObjectType.stone => PropLook.Rock, _ => PropLook.Bush };
        r.Material = PropLook.Painted;
        return prop.GetComponent<InteractableObjectBehavior>()!;
    }

    /// <summary>The level's guidance line from the vehicle along the route to its farthest objective, with drifting checkpoints.</summary>
    public static Guide BuildGuidanceLine(Transform parent, Shared shared, int level, float goal)
    {
        var go = new GameObject("GuidanceLine", parent);
        // a ribbon lying flat on the ground (in the object's XY plane, Z up)
        go.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SharedMaterial = shared.GuideLine;
        line.Alignment = LineAlignment.TransformZ;
        line.EndWidth = PathLook.GuideWidth;
        line.TextureMode = LineTextureMode.Tile;
        var guide = go.AddComponent<Guide>();
        guide.lineWidth = PathLook.GuideWidth;
        guide.checkpointDistanceThreshold = 4f;
        // past a checkpoint or the target beside the track counts; around it, off the track, the line leads back
        guide.passReach = LevelBuilder.AreaWidth / 2;
        guide.startPoint = shared.GuideStart;
        var end = new GameObject("Target", go.Transform);
        end.Transform.Position = LevelBuilder.RoutePoint(level, goal, GuideLift);
        guide.endPoint = end.Transform;
        var points = new List<Transform>();
        for (float d = CheckPointSpacing; d < goal - CheckPointSpacing * 0.5f; d += CheckPointSpacing)
        {
            var cp = new GameObject($"CheckPoint_{points.Count}", go.Transform);
            cp.Transform.Position = LevelBuilder.RoutePoint(level, d, GuideLift);
            points.Add(cp.Transform);
        }
        for (int i = 0; i < points.Count; i++)
        {
            var move = points[i].GameObject.AddComponent<GuideCheckPoint>();
            move.player = shared.GuideStart;
            move.nextCheckPoint = i + 1 < points.Count ? points[i + 1] : end.Transform;
            move.moveSpeed = 1f;
            move.radius = 1.2f;
            move.drawGizmos = false;
        }
        guide.checkPoints = points.ToArray();
        guide.ToggleGizmos = false;
        go.AddComponent<LineOnGround>();
        go.AddComponent<LevelMarker>();
        go.AddComponent<TextureOffsetAnimator>().speed = -1.5f;
        return guide;
    }
}
