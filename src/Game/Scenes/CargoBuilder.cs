using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// Templates of the vehicles' add-ons and of the goods. Add-ons are built for a load area 2 units wide and 3 long,
/// standing on their origin; a table row's scale fits them to a vehicle. Goods are free bodies; loose goods (the ones
/// lying in a level to be picked up) have no body of their own until a vehicle stacks them.
/// </summary>
public static class CargoBuilder
{
    public const float NominalWidth = 2f;
    public const float NominalLength = 3f;

    private static readonly Color Wood = new(0.56f, 0.39f, 0.2f);
    private static readonly Color Bark = new(0.38f, 0.25f, 0.13f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Dark = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Yellow = new(0.95f, 0.72f, 0.1f);
    private static readonly Color Red = new(0.72f, 0.14f, 0.1f);

    private static readonly Dictionary<string, Prefab> addOns = new()
    {
        ["SmallRoofRack"] = new("SmallRoofRack", RoofRack),
        ["FuelTank"] = new("FuelTank", FuelTank),
        ["FlatBed"] = new("FlatBed", p => Bed(p, "FlatBed", 0.18f)),
        ["SideboardBed"] = new("SideboardBed", p => Bed(p, "SideboardBed", 1.1f)),
        ["LoaderCrane"] = new("LoaderCrane", Crane),
        ["VanBody"] = new("VanBody", VanBody),
        ["Board"] = new("Board", Board),
    };

    public static readonly Prefab Log = new("Log", p => Goods(p, "Log", GoodsKind.Log, withBody: true));
    public static readonly Prefab Crate = new("Crate", p => Goods(p, "Crate", GoodsKind.Crate, withBody: true));
    public static readonly Prefab Barrel = new("Barrel", p => Goods(p, "Barrel", GoodsKind.Barrel, withBody: true));

    public enum GoodsKind { Log, Crate, Barrel }

    /// <summary>The add-on template of a name, or null.</summary>
    public static Prefab? AddOnTemplate(string name) => addOns.GetValueOrDefault(name);

    public static IEnumerable<string> AddOnNames => addOns.Keys;

    /// <summary>Resolves the templates of a loaded add-on table; an unknown name stops the load with the file and field.</summary>
    public static PossibleAttachedAddOnStatSO LoadAddOnTable(string relativePath)
    {
        var table = DataAssets.Load<PossibleAttachedAddOnStatSO>(relativePath);
        for (int i = 0; i < table.addOnAllInfos.Length; i++)
        {
            var row = table.addOnAllInfos[i];
            row.template = AddOnTemplate(row.addOnPrefab)
                ?? throw new DataAssetException($"data asset Assets/{relativePath}: field 'addOnAllInfos[{i}].addOnPrefab' names no add-on ('{row.addOnPrefab}'; known: {string.Join(", ", addOns.Keys)})");
        }
        return table;
    }

    // ---- goods -----------------------------------------------------------------------------

    /// <summary>A loose goods object on the ground at a point (its bottom on the point), waiting to be picked up.</summary>
    public static GameObject LooseGoods(Transform parent, GoodsKind kind, Vector3 groundPoint, float heading)
    {
        var go = Goods(parent, $"Loose{kind}", kind, withBody: false, scale: 1.35f);
        var half = HalfHeight(kind) * 1.35f;
        go.Transform.Position = groundPoint + new Vector3(0, half, 0);
        go.Transform.Rotation = MathUtil.FromEuler(0, heading, 0);
        go.AddComponent<Cube>();
        return go;
    }

    private static float HalfHeight(GoodsKind kind) => kind switch { GoodsKind.Log => 0.24f, GoodsKind.Crate => 0.38f, _ => 0.42f };

    private static GameObject Goods(Transform? parent, string name, GoodsKind kind, bool withBody, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case GoodsKind.Log:
                // round: loaded logs roll off one another and settle side by side in the bed
                var round = go.AddComponent<CapsuleCollider>();
                round.Direction = 0;
                round.Radius = 0.24f;
                round.Height = 1.9f;
                Draw(new GameObject("LogMesh", go.Transform), LogMesh.Value, Mat(Bark));
                Part(go.Transform, "EndCut_L", new Vector3(0.02f, 0.36f, 0.36f), new Vector3(-0.955f, 0, 0), Wood);
                Part(go.Transform, "EndCut_R", new Vector3(0.02f, 0.36f, 0.36f), new Vector3(0.955f, 0, 0), Wood);
                if (withBody) AddBody(go, 55f);
                break;
            case GoodsKind.Crate:
                go.AddComponent<BoxCollider>().Size = new Vector3(0.76f, 0.76f, 0.76f);
                var crate = new GameObject("Box", go.Transform);
                crate.Transform.LocalScale = new Vector3(0.76f);
                Draw(crate, PropLook.Crate, PropLook.Painted);
                if (withBody) AddBody(go, 35f);
                break;
            default:
                go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.84f, 0.6f);
                var barrel = new GameObject("BarrelMesh", go.Transform);
                barrel.Transform.LocalScale = new Vector3(0.62f, 0.84f, 0.62f);
                Draw(barrel, PropLook.Barrel(Red), PropLook.Painted);
                if (withBody) AddBody(go, 45f);
                break;
        }
        return go;
    }

    private static void AddBody(GameObject go, float mass)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Friction = 0.9f;
        rb.AngularDamping = 0.4f;
    }

    // ---- add-ons ---------------------------------------------------------------------------

    private static GameObject Root(Transform? parent, string name) => new(name, parent);

    /// <summary>A solid, drawn box of the add-on (its collider carries the goods).</summary>
    private static void Solid(Transform parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var go = Part(parent, name, size, at, color);
        go.AddComponent<BoxCollider>();
    }

    private static GameObject RoofRack(Transform? parent)
    {
        var go = Root(parent, "SmallRoofRack");
        var t = go.Transform;
        Solid(t, "Floor", new Vector3(1.5f, 0.06f, 1.8f), new Vector3(0, 0.12f, 0), Dark);
        foreach (var x in new[] { -0.72f, 0.72f })
            Solid(t, "Rail", new Vector3(0.06f, 0.22f, 1.8f), new Vector3(x, 0.22f, 0), Steel);
        foreach (var z in new[] { -0.85f, 0.85f })
            Part(t, "Foot", new Vector3(1.5f, 0.12f, 0.08f), new Vector3(0, 0.05f, z), Dark);
        return go;
    }

    private static GameObject FuelTank(Transform? parent)
    {
        var go = Root(parent, "FuelTank");
        var t = go.Transform;
        Solid(t, "Cradle", new Vector3(1.7f, 0.12f, 2.6f), new Vector3(0, 0.06f, 0), Dark);
        var tank = new GameObject("Tank", new Vector3(0, 0.72f, 0), t);
        tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Draw(tank, TankMesh.Value, Mat(Yellow));
        Part(t, "Cap", new Vector3(0.3f, 0.12f, 0.3f), new Vector3(0, 1.38f, 0.6f), Dark);
        var top = new GameObject("TankTop", new Vector3(0, 0.72f, 0), t);
        top.AddComponent<BoxCollider>().Size = new Vector3(1.24f, 1.24f, 2.4f);
        return go;
    }

    private static GameObject Bed(Transform? parent, string name, float sideHeight)
    {
        var go = Root(parent, name);
        var t = go.Transform;
        Solid(t, "Deck", new Vector3(NominalWidth + 0.1f, 0.14f, NominalLength), new Vector3(0, 0.07f, 0), Wood);
        float h = sideHeight, y = 0.14f + h / 2;
        var side = name == "FlatBed" ? Steel : Wood;
        Solid(t, "Side_L", new Vector3(0.08f, h, NominalLength), new Vector3(-NominalWidth / 2 - 0.01f, y, 0), side);
        Solid(t, "Side_R", new Vector3(0.08f, h, NominalLength), new Vector3(NominalWidth / 2 + 0.01f, y, 0), side);
        Solid(t, "Headboard", new Vector3(NominalWidth + 0.1f, MathF.Max(0.8f, h), 0.08f), new Vector3(0, 0.14f + MathF.Max(0.8f, h) / 2, NominalLength / 2), Steel);
        Solid(t, "Tailboard", new Vector3(NominalWidth + 0.1f, h, 0.08f), new Vector3(0, y, -NominalLength / 2), side);
        // a low-sided bed has its walls carried up; a tall-sided one only leans out from its own walls' tops
        Guards(t, 0.14f + h, 0.14f + MathF.Max(0.8f, h), h < 1f ? GuardTop : 0.14f + h);
        if (name == "FlatBed")
            foreach (var z in new[] { -1.1f, 0f, 1.1f })
                foreach (var x in new[] { -1f, 1f })
                    Part(t, "Stake", new Vector3(0.08f, 0.7f, 0.08f), new Vector3(x * (NominalWidth / 2 + 0.02f), 0.49f, z), Dark);
        return go;
    }

    /// <summary>
    /// Unseen walls that carry a bed's four walls up to <paramref name="wallTop"/>, and plates that lean outward
    /// from there, like a hopper: goods loaded from above that come down on a wall slide in onto the bed, and a pile that
    /// topples as the truck pulls away or brakes stays on it.
    /// </summary>
    private static void Guards(Transform bed, float sideTop, float headTop, float wallTop)
    {
        const float tall = 1.1f, lean = 0.5f; // radians from upright
        float up = MathF.Cos(lean) * tall / 2, outward = MathF.Sin(lean) * tall / 2;
        foreach (var sign in new[] { -1f, 1f })
        {
            float x = sign * (NominalWidth / 2 + 0.01f), z = sign * (NominalLength / 2);
            float end = MathF.Min(sign > 0 ? headTop : sideTop, wallTop);
            Unseen(bed, sign < 0 ? "Wall_L" : "Wall_R", new Vector3(x, (sideTop + wallTop) / 2, 0), new Vector3(0.08f, wallTop - sideTop, NominalLength), Quaternion.Identity);
            Unseen(bed, sign > 0 ? "Wall_Head" : "Wall_Tail", new Vector3(0, (end + wallTop) / 2, z), new Vector3(NominalWidth + 0.1f, wallTop - end, 0.08f), Quaternion.Identity);
            Unseen(bed, sign < 0 ? "Guard_L" : "Guard_R", new Vector3(x + sign * outward, wallTop + up, 0), new Vector3(0.06f, tall, NominalLength),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sign * lean));
            Unseen(bed, sign > 0 ? "Guard_Head" : "Guard_Tail", new Vector3(0, wallTop + up, z + sign * outward), new Vector3(NominalWidth + 0.1f, tall, 0.06f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, sign * lean));
        }
    }

    /// <summary>How high above a bed's floor its unseen walls reach.</summary>
    private const float GuardTop = 1.6f;

    private static void Unseen(Transform parent, string name, Vector3 at, Vector3 size, Quaternion rotation)
    {
        if (size.Y <= 0.01f) return;
        var go = new GameObject(name, at, parent);
        go.Transform.LocalRotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static GameObject Crane(Transform? parent)
    {
        var go = Root(parent, "LoaderCrane");
        var t = go.Transform;
        Solid(t, "Base", new Vector3(NominalWidth, 0.16f, NominalLength), new Vector3(0, 0.08f, 0), Dark);
        var look = new GameObject("CraneMesh", t);
        Draw(look, CraneMesh.Value, PropLook.Painted);
        foreach (var x in new[] { -1f, 1f })
            Solid(t, "Bunk", new Vector3(0.1f, 0.9f, 0.1f), new Vector3(x * 0.95f, 0.6f, -0.6f), Steel);
        Guards(t, 0.16f, 0.16f, GuardTop);
        return go;
    }

    /// <summary>The loader crane at the bed's front: a turntable on a pedestal with its stabiliser legs, a column, a
    /// boom and a jib hinged at their knuckles with their rams, and a grapple hanging from the jib's tip.</summary>
    private static readonly Lazy<Mesh> CraneMesh = new(() =>
    {
        var b = new MeshBuilder();
        const float z = 1.1f;
        b.Box(new Vector3(NominalWidth * 0.95f, 0.22f, 0.5f), new Vector3(0, 0.27f, z), Dark);
        foreach (var x in new[] { -1f, 1f })
        {
            b.Box(new Vector3(0.16f, 0.5f, 0.16f), new Vector3(x * (NominalWidth / 2 + 0.02f), 0.12f, z), Yellow);
            b.Box(new Vector3(0.3f, 0.05f, 0.3f), new Vector3(x * (NominalWidth / 2 + 0.02f), -0.14f, z), Dark);
        }
        b.Add(MeshFactory.SharedCylinder(0.36f, 0.2f, 12), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.48f, z), Dark);
        b.Box(new Vector3(0.34f, 1.5f, 0.34f), new Vector3(0, 1.3f, z), Yellow);
        b.Box(new Vector3(0.4f, 0.3f, 0.4f), new Vector3(0, 0.75f, z), Yellow);
        // the knuckle on the column's top, the boom back and up from it, the jib folding down towards the bed
        var knuckle = new Vector3(0, 2.05f, z);
        b.Add(MeshFactory.SharedCylinder(0.16f, 0.42f, 10), Matrix4x4.CreateTranslation(knuckle), Steel);
        var boomEnd = knuckle + new Vector3(0, 0.55f, -1.5f);
        Beam(b, knuckle, boomEnd, 0.22f, Yellow);
        Beam(b, new Vector3(0, 1.0f, z + 0.12f), knuckle + (boomEnd - knuckle) * 0.45f - new Vector3(0, 0.16f, 0), 0.1f, Steel);
        b.Add(MeshFactory.SharedCylinder(0.13f, 0.36f, 10), Matrix4x4.CreateTranslation(boomEnd), Steel);
        var jibEnd = boomEnd + new Vector3(0, -0.35f, -1.1f);
        Beam(b, boomEnd, jibEnd, 0.17f, Yellow);
        // the grapple: a rotator under the jib's tip and two curved tines
        b.Box(new Vector3(0.06f, 0.5f, 0.06f), jibEnd - new Vector3(0, 0.3f, 0), Dark);
        b.Box(new Vector3(0.26f, 0.16f, 0.26f), jibEnd - new Vector3(0, 0.6f, 0), Steel);
        foreach (var x in new[] { -1f, 1f })
        {
            b.Box(new Vector3(0.06f, 0.45f, 0.3f), jibEnd + new Vector3(x * 0.2f, -0.86f, 0), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.45f));
            b.Box(new Vector3(0.06f, 0.3f, 0.3f), jibEnd + new Vector3(x * 0.24f, -1.16f, 0), Dark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 0.5f));
        }
        return b.Build("loader crane");
    });

    /// <summary>A square beam of <paramref name="thickness"/> from one point to another, both in the add-on's middle plane (x = 0).</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-d.Y, d.Z));
        b.Box(new Vector3(thickness, thickness, len), (from + to) / 2, color, rot);
    }

    private static GameObject VanBody(Transform? parent)
    {
        var go = Root(parent, "VanBody");
        var t = go.Transform;
        Solid(t, "Floor", new Vector3(NominalWidth, 0.12f, NominalLength), new Vector3(0, 0.06f, 0), Dark);
        Part(t, "Box", new Vector3(NominalWidth, 1.8f, NominalLength), new Vector3(0, 1.02f, 0), new Color(0.86f, 0.86f, 0.82f));
        Part(t, "Stripe_L", new Vector3(0.02f, 0.3f, NominalLength * 0.9f), new Vector3(-NominalWidth / 2 - 0.01f, 1.0f, 0), Red);
        Part(t, "Stripe_R", new Vector3(0.02f, 0.3f, NominalLength * 0.9f), new Vector3(NominalWidth / 2 + 0.01f, 1.0f, 0), Red);
        return go;
    }

    private static GameObject Board(Transform? parent)
    {
        var go = Root(parent, "Board");
        var t = go.Transform;
        for (int k = 0; k < 6; k++)
            Solid(t, $"Plank_{k}", new Vector3(0.3f, 0.06f, NominalLength), new Vector3(-0.85f + k * 0.34f, 0.1f, 0), Wood);
        foreach (var z in new[] { -1.2f, 1.2f })
            Part(t, "Crossbar", new Vector3(NominalWidth, 0.08f, 0.12f), new Vector3(0, 0.03f, z), Bark);
        return go;
    }

    // ---- drawing helpers --------------------------------------------------------------------

    private static readonly Dictionary<Color, Material> materials = new();
    private static readonly Lazy<Mesh> LogMesh = new(() => MeshFactory.SharedCylinder(0.24f, 1.9f, 10));
    private static readonly Lazy<Mesh> TankMesh = new(() => MeshFactory.SharedCylinder(0.62f, 2.4f, 18));

    private static Material Mat(Color c)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(c, out var m)) materials[c] = m = new Material(c) { Name = "cargo" };
            return m;
        }
    }

    private static GameObject Part(Transform parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var go = new GameObject(name, at, parent);
        go.Transform.LocalScale = size;
        Draw(go, MeshFactory.Cube, Mat(color));
        return go;
    }

    private static void Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
