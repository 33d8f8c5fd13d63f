using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>The five levels of the main scene, the managers of the level flow and the camera rig.</summary>
public static class LevelBuilder
{
    /// <summary>One level's layout along its route of the terrain, and what happens along it. Every objective area
    /// lies on the route, so that the guidance line, which runs along it to the farthest one, leads through them all.</summary>
    internal sealed record LevelSpec(
        TimeOfDay Time, WeatherType Weather, bool Fog,
        Area[] Objectives,
        (float Distance, CameraEventType Type)[] CameraZones,
        float ObstacleAt = -1, TaskType[]? StartTasks = null,
        AddOnType StartAddOn = AddOnType.NoChange_Default, CargoBuilder.GoodsKind StartGoods = CargoBuilder.GoodsKind.Crate, int StartQuantity = 1,
        (float Distance, float Side, CargoBuilder.GoodsKind Kind)[]? LooseGoods = null);

    /// <summary>An objective area: its tasks and, for the add-on and goods tasks, what they attach, load or drop.
    /// A drop point lies <see cref="DropSide"/> units beside the area.</summary>
    internal sealed record Area(
        float Distance, TaskType[] Tasks,
        AddOnType AddOn = AddOnType.NoChange_Default, CargoBuilder.GoodsKind Goods = CargoBuilder.GoodsKind.Crate, int Quantity = 1)
    {
        public static implicit operator Area((float Distance, TaskType[] Tasks) a) => new(a.Distance, a.Tasks);
    }

    internal const float DropSide = 7f;
    /// <summary>Where each level's last area lies along its route: well clear of the world's fence.</summary>
    internal const float FinalRing = 160f;
    /// <summary>Loose goods lie this far beside a route's centre line: to be picked up on purpose, never in the way.</summary>
    internal const float LooseSide = 4.5f;

    internal static readonly LevelSpec[] Levels =
    [
        new(TimeOfDay.Morning, WeatherType.Normal, false,
            [(90, [TaskType.DoNothing]), (FinalRing, [TaskType.CameraZoom]), (55, [TaskType.DoNothing])],
            [(130, CameraEventType.rightSide)]),
        new(TimeOfDay.Afternoon, WeatherType.HeavyWind, false,
            [(70, [TaskType.RemoveObstacle]), (130, [TaskType.DropGoods]), (FinalRing, [TaskType.CameraZoom])],
            [(120, CameraEventType.reverseSide)], ObstacleAt: 82,
            StartTasks: [TaskType.ChangeAddOn, TaskType.LoadGoods], StartAddOn: AddOnType.SideboardBed,
            StartGoods: CargoBuilder.GoodsKind.Log, StartQuantity: 3,
            LooseGoods: [(40, LooseSide, CargoBuilder.GoodsKind.Crate), (105, -LooseSide, CargoBuilder.GoodsKind.Barrel)]),
        new(TimeOfDay.Night, WeatherType.Rain, false,
            [new(60, [TaskType.ChangeAddOn], AddOn: AddOnType.FlatBed),
             new(120, [TaskType.LoadGoods], Goods: CargoBuilder.GoodsKind.Barrel, Quantity: 2),
             (FinalRing, [TaskType.DropGoods, TaskType.CameraZoom])],
            [(150, CameraEventType.focusCamera)]),
        new(TimeOfDay.Morning, WeatherType.Rain, true,
            [(100, [TaskType.DropGoods]), (FinalRing, [TaskType.CameraZoom]), (75, [TaskType.DoNothing])],
            [(140, CameraEventType.rightSide)],
            StartTasks: [TaskType.ChangeAddOn, TaskType.LoadGoods], StartAddOn: AddOnType.FlatBed,
            StartGoods: CargoBuilder.GoodsKind.Crate, StartQuantity: 3,
            LooseGoods: [(50, LooseSide, CargoBuilder.GoodsKind.Barrel), (135, -LooseSide, CargoBuilder.GoodsKind.Crate)]),
        new(TimeOfDay.Afternoon, WeatherType.Normal, true,
            [new(60, [TaskType.ChangeAddOn, TaskType.LoadGoods], AddOn: AddOnType.LP_4_Log_LoaderCrane, Goods: CargoBuilder.GoodsKind.Log, Quantity: 2),
             (115, [TaskType.DropGoods]), (FinalRing, [TaskType.CameraZoom]), (88, [TaskType.DoNothing])],
            [(90, CameraEventType.focusCamera)],
            LooseGoods: [(80, -LooseSide, CargoBuilder.GoodsKind.Crate), (150, LooseSide, CargoBuilder.GoodsKind.Crate)]),
    ];

    internal static Prefab GoodsTemplate(CargoBuilder.GoodsKind kind) => kind switch
    {
        CargoBuilder.GoodsKind.Log => CargoBuilder.Log,
        CargoBuilder.GoodsKind.Barrel => CargoBuilder.Barrel,
        _ => CargoBuilder.Crate,
    };

    /// <summary>A point of level <paramref name="level"/>'s route, <paramref name="distance"/> units from the start, on the ground.</summary>
    public static Vector3 RoutePoint(int level, float distance, float lift = 0f) =>
        TerrainBuilder.RoutePoint(level, distance) + new Vector3(0, lift, 0);

    public static LevelManager Build(VehicleSwitcher switcher)
    {
        new GameObject("ActionHandler").AddComponent<ActionHandler>();
        BuildCameraRig(switcher);

        var levelsRoot = new GameObject("Levels");
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.vehicleChanger = switcher;
        var ringMaterial = new Material(new Color(1f, 0.82f, 0.2f, 0.9f), "Unlit") { Texture = "stripes", Transparent = true, TextureScale = new Vector2(6, 1) };
        var activeRing = new Material(new Color(0.3f, 1f, 0.4f, 0.95f), "Unlit") { Texture = "stripes", Transparent = true, TextureScale = new Vector2(6, 1) };
        var levels = new LevelData[Levels.Length];
        var props = WorldPropsBuilder.BuildShared();
        for (int i = 0; i < Levels.Length; i++)
        {
            var spec = Levels[i];
            var root = new GameObject($"Level_{i + 1}", levelsRoot.Transform);
            var action = root.AddComponent<StartLevelAction>();
            action.timeType = spec.Time;
            action.weatherType = spec.Weather;
            action.useFog = spec.Fog;
            action.typeOfTask = spec.StartTasks ?? [];
            action.newAddOnType = spec.StartAddOn;
            action.goodsPrefab = GoodsTemplate(spec.StartGoods);
            action.goodsQuantity = spec.StartQuantity;

            var waypoints = new GameObject("WayPoints", root.Transform);
            var particles = new GameObject("Particles", root.Transform);
            GameObject? obstacle = null;
            if (spec.ObstacleAt > 0) obstacle = BuildObstacle(waypoints.Transform, i, spec.ObstacleAt);

            var objectives = new List<TargetObjective>();
            for (int k = 0; k < spec.Objectives.Length; k++)
            {
                var area = spec.Objectives[k];
                var objective = BuildObjective(waypoints.Transform, k, RoutePoint(i, area.Distance), TerrainBuilder.RouteHeading(i, area.Distance), area.Tasks, obstacle, ringMaterial, activeRing);
                objective.newAddOnType = area.AddOn;
                objective.goodsPrefab = GoodsTemplate(area.Goods);
                objective.goodsQuantity = area.Quantity;
                if (area.Tasks.Contains(TaskType.DropGoods)) objective.targerDropArea = BuildDropPoint(waypoints.Transform, i, area.Distance);
                objectives.Add(objective);
            }
            foreach (var (distance, side, kind) in spec.LooseGoods ?? [])
                CargoBuilder.LooseGoods(waypoints.Transform, kind, SidePoint(i, distance, side), TerrainBuilder.RouteHeading(i, distance));
            waypoints.AddComponent<LevelModuleController>().levelTargetObjectives = objectives.ToArray();
            foreach (var (distance, type) in spec.CameraZones) BuildCameraZone(waypoints.Transform, RoutePoint(i, distance), type);
            BoosterUiBuilder.PlaceBoosterOffers(waypoints.Transform, i);
            BuildPath(waypoints.Transform, i, spec.Objectives.Max(o => o.Distance));
            WorldPropsBuilder.BuildLevel(props, i, waypoints.Transform, particles.Transform, spec.Objectives.Max(o => o.Distance));

            var start = RoutePoint(i, 0, 1.2f);
            levels[i] = new LevelData
            {
                levelInfo = DataAssets.Load<LevelInfoSO>($"Levels/Level_{i + 1}.json"),
                startLevelAction = action,
                wayPointContainer = waypoints,
                particleContainer = particles,
                vehicleStartPos = start,
                vehicleStartRotation = new Vector3(0, TerrainBuilder.RouteHeading(i, 0), 0),
            };
        }
        manager.allLevels = levels;
        return manager;
    }

    /// <summary>The main camera's director and the virtual cameras: the drive camera, the side camera,
    /// the three zone cameras and the event camera.</summary>
    private static void BuildCameraRig(VehicleSwitcher switcher)
    {
        var main = Camera.Main?.GameObject;
        if (main is null)
        {
            main = new GameObject("Main Camera") { Tag = "MainCamera" };
            main.AddComponent<Camera>();
        }
        main.AddComponent<CameraDirector>().DefaultBlend = 1f;
        var rig = new GameObject("VirtualCameras");
        VirtualCamera Cam(string name, int priority, Vector3 offset, float damping, bool active)
        {
            var go = new GameObject(name, rig.Transform);
            var c = go.AddComponent<VirtualCamera>();
            c.Priority = priority;
            c.FollowOffset = offset;
            c.Damping = damping;
            c.LookAtDamping = damping * 0.5f;
            c.Constrain = ClearOfTheGround;
            go.SetActive(active);
            return c;
        }
        Cam("DriveCamera", 10, new Vector3(0, 4.5f, -10f), 0.35f, true).GameObject.AddComponent<FollowActiveVehicle>();
        var events = new GameObject("CameraEventController").AddComponent<CameraEventController>();
        events.vehicleChanger = switcher;
        events.sideCamera = Cam("SideCamera", 20, new Vector3(7.5f, 3f, 2f), 0.2f, true);
        events.rightSideCamera = Cam("RightSideCamera", 30, new Vector3(9f, 4f, 5f), 0.2f, false);
        events.reverseCamera = Cam("ReverseCamera", 30, new Vector3(0f, 4f, 11f), 0.1f, false);
        events.focusCamera = Cam("FocusCamera", 30, new Vector3(-3.5f, 2.2f, -6f), 0.2f, false);
        events.eventCamera_FollowObject = Cam("EventCamera_FollowObject", 40, new Vector3(0f, 7f, -9f), 0.3f, false);
        events.eventCamera_FollowObject.FollowSpace = FollowSpace.World;
    }

    /// <summary>How far above the ground a camera, and its line of sight to what it follows, stays.</summary>
    internal const float CameraClearance = 1f, SightClearance = 0.4f;

    /// <summary>
    /// A camera position lifted, where it must be, so that it is not in the ground and the hill beside a route does
    /// not come between it and the truck it follows.
    /// </summary>
    internal static Vector3 ClearOfTheGround(Vector3 camera, Vector3 target)
    {
        float y = MathF.Max(camera.Y, TerrainBuilder.HeightAt(camera.X, camera.Z) + CameraClearance);
        for (int k = 1; k < 8; k++)
        {
            // the sight line at a fraction t of the way to the target is y (1 - t) + target.Y t
            float t = k / 8f;
            float x = camera.X + (target.X - camera.X) * t, z = camera.Z + (target.Z - camera.Z) * t;
            float need = TerrainBuilder.HeightAt(x, z) + SightClearance;
            y = MathF.Max(y, (need - target.Y * t) / (1 - t));
        }
        return camera with { Y = y };
    }

    /// <summary>The radius of an objective area's ring.</summary>
    internal const float RingRadius = 4.5f;
    /// <summary>An area counts as entered anywhere across its route's bed and the foot of its banks, however far
    /// from the ring a truck passes: a player who keeps to the track cannot drive past one.</summary>
    internal const float AreaWidth = 2 * (TerrainBuilder.RouteHalfWidth + 4f);

    private static TargetObjective BuildObjective(Transform parent, int index, Vector3 at, float heading, TaskType[] tasks, GameObject? obstacle, Material ring, Material activeRing)
    {
        var area = new GameObject($"TargetObjective_{index + 1}", parent);
        area.Transform.Position = at;
        area.Transform.Rotation = MathUtil.FromEuler(0, heading, 0);
        var trigger = area.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(AreaWidth, 6, 2 * RingRadius);
        trigger.Center = new Vector3(0, 2, 0);
        var objective = area.AddComponent<TargetObjective>();
        objective.typeOfTask = tasks;
        objective.obstacleObject = obstacle;

        var line = area.AddComponent<LineRenderer>();
        line.SharedMaterial = ring;
        // the bright rim at the foot of the ring's glowing band
        line.Width = 0.35f;
        line.TextureMode = LineTextureMode.Stretch;
        var circle = area.AddComponent<CircleRenderer>();
        circle.activeMaterial = activeRing;
        const int nodes = 16;
        for (int n = 0; n < nodes; n++)
        {
            float a = n * MathF.Tau / nodes;
            var x = at.X + MathF.Cos(a) * RingRadius;
            var z = at.Z + MathF.Sin(a) * RingRadius;
            var node = new GameObject($"Node_{n}", area.Transform);
            node.Transform.Position = new Vector3(x, TerrainBuilder.HeightAt(x, z) + 0.35f, z);
            circle.nodes.Add(node.Transform);
        }
        area.AddComponent<TextureOffsetAnimator>();
        area.AddComponent<LevelMarker>();

        // a tall beacon so that the area can be seen from afar, and a glowing band round the ring
        PropLook.Beacon(area.Transform, new Color(1f, 0.85f, 0.25f, 0.6f), 14, bandRadius: 4.5f);
        return objective;
    }

    /// <summary>A ground point of a route, <paramref name="side"/> units to the right of its centre line.</summary>
    internal static Vector3 SidePoint(int level, float distance, float side)
    {
        var centre = RoutePoint(level, distance);
        float heading = TerrainBuilder.RouteHeading(level, distance) * MathUtil.Deg2Rad;
        var right = new Vector3(MathF.Cos(heading), 0, -MathF.Sin(heading));
        var p = centre + right * side;
        return new Vector3(p.X, TerrainBuilder.HeightAt(p.X, p.Z), p.Z);
    }

    /// <summary>The pallet beside an objective area where dropped goods are put.</summary>
    private static Transform BuildDropPoint(Transform parent, int level, float distance)
    {
        var at = SidePoint(level, distance, DropSide);
        var drop = new GameObject("DropPoint", parent);
        drop.Transform.Position = at + new Vector3(0, 0.15f, 0);
        drop.Transform.Rotation = MathUtil.FromEuler(0, TerrainBuilder.RouteHeading(level, distance), 0);
        var pallet = new GameObject("Pallet", drop.Transform);
        pallet.Transform.LocalScale = new Vector3(2.6f, 0.3f, 2.6f);
        pallet.AddComponent<BoxCollider>();
        var r = pallet.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube;
        r.Material = new Material(new Color(0.62f, 0.45f, 0.24f));
        var post = new GameObject("Marker", new Vector3(1.2f, 1.5f, 1.2f), drop.Transform);
        post.Transform.LocalScale = new Vector3(0.15f, 3f, 0.15f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.Mesh = MeshFactory.Cube;
        pr.Material = new Material(new Color(0.2f, 0.75f, 1f), "Unlit");
        return drop.Transform;
    }

    private static GameObject BuildObstacle(Transform parent, int level, float distance)
    {
        var at = RoutePoint(level, distance, 0.6f);
        var pile = new GameObject("Obstacle_Logs", parent);
        pile.Transform.Position = at;
        pile.Transform.Rotation = MathUtil.FromEuler(0, TerrainBuilder.RouteHeading(level, distance) + 90, 0);
        var col = pile.AddComponent<BoxCollider>();
        col.Size = new Vector3(9, 1.8f, 1.6f);
        col.Center = new Vector3(0, 0.3f, 0);
        pile.AddComponent<ObstacleCollider>();
        var logMesh = MeshFactory.SharedCylinder(0.4f, 9f, 12);
        var wood = new Material(new Color(0.45f, 0.3f, 0.18f));
        for (int k = 0; k < 3; k++)
        {
            var log = new GameObject($"Log_{k}", pile.Transform);
            log.Transform.LocalPosition = new Vector3(0, k == 2 ? 0.7f : 0f, k == 2 ? 0 : (k == 0 ? -0.42f : 0.42f));
            var r = log.AddComponent<MeshRenderer>();
            r.Mesh = logMesh;
            r.Material = wood;
        }
        return pile;
    }

    private static void BuildCameraZone(Transform parent, Vector3 at, CameraEventType type)
    {
        var zone = new GameObject($"CameraZone_{type}", parent);
        zone.Transform.Position = at;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(12, 6, 12);
        trigger.Center = new Vector3(0, 2, 0);
        zone.AddComponent<CameraEventTrigger>().cameraType = type;
    }

    /// <summary>The guide path along the route, from the start area to the last objective area.</summary>
    private static void BuildPath(Transform parent, int level, float length)
    {
        var path = new GameObject("PathIndicator", parent);
        // a dashed trail marking painted flat along the track (the ribbon lies in the object's XY plane, Z up)
        path.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);
        var line = path.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.TextureMode = LineTextureMode.Tile;
        line.SharedMaterial = PathLook.TrailMaterial();
        path.AddComponent<LevelMarker>();
        var indicator = path.AddComponent<PathIndicator>();
        indicator.lineRenderer = line;
        int count = (int)(length / 6f) + 1;
        var points = new Transform?[count];
        for (int k = 0; k < count; k++)
        {
            var p = new GameObject($"Point_{k}", path.Transform);
            p.Transform.Position = RoutePoint(level, MathF.Min(length, 8 + k * 6f), 0.25f);
            points[k] = p.Transform;
        }
        indicator.pathPoints = points;
    }
}
