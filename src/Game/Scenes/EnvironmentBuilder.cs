/*
 * Dresses the main scene with baked lighting, trees, weather and the cargo loading bar. Build
 * creates the lightmap set first, since both the terrain and the trees are baked into it, then
 * plants the trees with a crown material that the weather controller also receives. The weather
 * presets come next, each joining a sound loop with an optional particle effect that stays stopped
 * until played. TreeBuilder scatters the trees from a fixed random seed, keeping them off the
 * routes.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Rendering;
using Engine.UI;
using Engine.Vehicles;

namespace Game.Scenes;

/// <summary>
/// The main scene's surroundings: the weather controller with its three lighting profiles and six effects, the
/// lightmap set and the reflection probe, the swaying trees, and the goods-loading slider of the vehicles.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>
    /// These index the maps of the set that Build sizes with Setup(2); another index needs a larger
    /// set.
    /// </summary>
    public const int GroundLightmap = 0;
    public const int TreeLightmap = 1;
    /// <summary>
    /// Build loads these in order, so a file's position here is its profile's index in
    /// allWeatherConditions.
    /// </summary>
    public static readonly string[] ProfileFiles = ["Weather/Morning.json", "Weather/Afternoon.json", "Weather/Night.json"];

    /// <summary>
    /// Expects the terrain, the sun in RenderSettings and the switcher's vehicles to exist already,
    /// because it reads each of them once, here.
    /// </summary>
    public static void Build(VehicleSwitcher switcher)
    {
        var root = new GameObject("Environment");
        var lightmaps = root.AddComponent<LightmapSet>();
        lightmaps.Setup(2);
        // The terrain is found by its root object's name; without a root called "Terrain" nothing
        // is baked for the ground. Inactive renderers are included so that hidden pieces get their
        // lightmap too.
        foreach (var sceneRoot in root.Scene!.Roots)
            if (sceneRoot.Name == "Terrain")
                foreach (var r in sceneRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) lightmaps.Bake(GroundLightmap, r);

        var treeMaterial = new Material(new Color(0.22f, 0.42f, 0.2f)) { Name = "TreeLeaves" };
        // The crowns and the weather controller hold this same material instance, so one change to
        // its bending value reaches every tree.
        treeMaterial.SetFloat(WeatherController.ShakeBending, 0.352f);
        TreeBuilder.Build(root.Transform, treeMaterial, lightmaps);

        var weather = new GameObject("WeatherController").AddComponent<WeatherController>();
        weather.allWeatherConditions = ProfileFiles.Select(f => DataAssets.Load<WeatherProfileSO>(f)).ToArray();
        weather.treeMaterial = treeMaterial;
        weather.directionalLight = RenderSettings.Sun;
        weather.probe = new GameObject("ReflectionProbe", root.Transform).AddComponent<ReflectionProbe>();
        var fx = new GameObject("WeatherEffects", root.Transform).Transform;
        // Morning and afternoon pass no particles, so their presets hold only the sound. Fog
        // reuses the wind loop at 0.3 of the volume heavy wind has.
        weather.morning_FB = Preset(fx, "Morning_FB", LoopSounds.Birds.Value, 1f, null);
        weather.afternoon_FB = Preset(fx, "Afternoon_FB", LoopSounds.Cicadas.Value, 1f, null);
        weather.night_FB = Preset(fx, "Night_FB", LoopSounds.Crickets.Value, 1f, Fireflies(fx));
        weather.heavyWind_FB = Preset(fx, "HeavyWind_FB", LoopSounds.Wind.Value, 1f, BlownDust(fx));
        weather.rain_FB = Preset(fx, "Rain_FB", LoopSounds.Rain.Value, 1f, Rain(fx));
        weather.fog_FB = Preset(fx, "Fog_FB", LoopSounds.Wind.Value, 0.3f, Mist(fx));

        BuildLoadSlider(switcher);
    }

    /// <summary>A looping sound and, optionally, a looping particle effect, played and stopped together.</summary>
    private static FeedbackPreset Preset(Transform parent, string name, AudioClip? sound, float volume, ParticleSystem? particles)
    {
        var go = new GameObject(name, parent);
        var preset = go.AddComponent<FeedbackPreset>();
        preset.PresetName = name;
        if (sound is not null) preset.Add(new SoundFeedback(sound, volume, loop: true));
        if (particles is not null) preset.Add(new ParticlesFeedback(particles));
        return preset;
    }

    /// <summary>
    /// Common base of the weather particles. Simulating in world space leaves particles already
    /// emitted where they are when the emitter moves. The Euler angles aim the emitter: 90 about X
    /// points it down, -90 up, and 90 about Y along the world X axis.
    /// </summary>
    private static ParticleSystem Effect(Transform parent, string name, Vector3 offset, Vector3 euler)
    {
        var go = new GameObject(name, parent);
        go.Transform.EulerAngles = euler;
        go.AddComponent<WeatherEffectAnchor>().offset = offset;
        var p = go.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = true;
        p.SimulationSpace = SimulationSpace.World;
        return p;
    }

    /// <summary>
    /// Drops start 11 up and cover between 14 (20 × 0.7) and 21.6 (24 × 0.9) in their life, so even
    /// the shortest-lived ones reach below the emitter's anchor point.
    /// </summary>
    private static ParticleSystem Rain(Transform parent)
    {
        var p = Effect(parent, "Rain", new Vector3(0, 11, 0), new Vector3(90, 0, 0));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 4;
        p.ShapeRadius = 22;
        p.StartSpeed = new MinMax(20, 24);
        p.StartLifetime = new MinMax(0.7f, 0.9f);
        // thin streaks about a metre long at this speed, fading out before they reach the camera
        p.RenderMode = ParticleRenderMode.Stretched;
        p.StartSize = new MinMax(0.025f, 0.04f);
        p.VelocityScale = 0.05f;
        p.NearFadeDistance = 6f;
        p.StartColor = new Color(0.78f, 0.84f, 0.95f, 0.6f);
        // At most about 1260 drops live at once (1400 a second × 0.9 s), which stays under the
        // cap; raise both together.
        p.EmissionRate = 1400;
        p.MaxParticles = 1400;
        return p;
    }

    /// <summary>
    /// A narrow cone lying on its side blows the dust horizontally. The longest life of 2.5 s at
    /// 160 a second gives 400 particles, just inside the cap of 420.
    /// </summary>
    private static ParticleSystem BlownDust(Transform parent)
    {
        var p = Effect(parent, "BlownDust", new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 18;
        p.StartSpeed = new MinMax(9, 15);
        p.StartLifetime = new MinMax(1.5f, 2.5f);
        p.StartSize = new MinMax(0.08f, 0.22f);
        p.StartColor = new Color(0.58f, 0.5f, 0.32f, 0.8f);
        p.ConeAngle = 10;
        p.EmissionRate = 160;
        p.MaxParticles = 420;
        p.Shape = ParticleShape.Cone;
        return p;
    }

    /// <summary>
    /// An 80 degree cone around the vertical is almost flat, so the puffs creep sideways, 5.4 at
    /// most (0.6 × 9), rather than rise. Their alpha ends at zero so that they do not vanish
    /// abruptly.
    /// </summary>
    private static ParticleSystem Mist(Transform parent)
    {
        var p = Effect(parent, "Mist", new Vector3(0, 1, 0), new Vector3(-90, 0, 0));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 80;
        p.ShapeRadius = 26;
        p.StartSpeed = new MinMax(0.2f, 0.6f);
        p.StartLifetime = new MinMax(6, 9);
        // fewer, smaller and a little denser puffs: the distance fog does the rest, and the software renderer pays
        // for every pixel each puff covers
        p.StartSize = new MinMax(5, 8);
        p.StartColor = new Color(0.85f, 0.87f, 0.9f, 0.2f);
        p.ColorOverLifetime = (new Color(1, 1, 1, 0.26f), new Color(1, 1, 1, 0f));
        p.EmissionRate = 4.5f;
        p.MaxParticles = 40;
        return p;
    }

    /// <summary>
    /// Slow motes spread through a sphere of radius 20, drifting no more than 1.6 (0.4 × 4) in a
    /// lifetime. 20 a second for up to 4 s makes 80, below the cap of 90.
    /// </summary>
    private static ParticleSystem Fireflies(Transform parent)
    {
        var p = Effect(parent, "Fireflies", new Vector3(0, 1.5f, 0), new Vector3(-90, 0, 0));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 20;
        p.StartSpeed = new MinMax(0.1f, 0.4f);
        p.StartLifetime = new MinMax(2, 4);
        p.StartSize = new MinMax(0.1f, 0.16f);
        p.StartColor = new Color(0.85f, 1f, 0.45f, 0.9f);
        p.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
        p.EmissionRate = 20;
        p.MaxParticles = 90;
        return p;
    }

    /// <summary>The progress slider shown while a vehicle loads a loose goods object (one for all vehicles).</summary>
    private static void BuildLoadSlider(VehicleSwitcher switcher)
    {
        var canvas = UiBuilder.Canvas("CargoCanvas", 5);
        var go = UiBuilder.Panel(canvas.Transform, "LoadProcess_Slider", new Color(0.08f, 0.1f, 0.12f, 0.85f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 30));
        go.GetComponent<Image>()!.RoundedCorners = true;
        var fillGo = UiBuilder.Panel(go.Transform, "Fill", new Color(0.98f, 0.74f, 0.16f));
        var fill = fillGo.GetComponent<Image>()!;
        // A filled image shows only the FillAmount share of its width, so the bar starts empty and
        // grows as the slider drives it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        UiBuilder.Text(go.Transform, "Label", "Loading goods", 22, new Vector2(0.5f, 0f), new Vector2(0, -26), new Vector2(420, 28));
        var slider = go.AddComponent<Slider>();
        slider.Fill = fill;
        go.SetActive(false);
        // Vehicles without a stacking controller are skipped. The link is made once, so a vehicle
        // added to the switcher later would have no slider.
        foreach (var v in switcher.Vehicles)
            if (v.GetComponent<StackingObjectController>() is { } stacking) stacking.loadProcessSlider = slider;
    }
}

/// <summary>The trees on the hills between the routes: a trunk and a crown each, the crowns sharing one material.</summary>
public static class TreeBuilder
{
    public const int TreeCount = 150;

    /// <summary>
    /// Plants the trees under a new "Trees" root and registers each one with the sway and the sight
    /// fade. The trees share two meshes and two materials; the bark has its own material so that
    /// changes to the crown's leave the trunks alone.
    /// </summary>
    public static TreeSway Build(Transform parent, Material crown, LightmapSet lightmaps)
    {
        var root = new GameObject("Trees", parent);
        var sway = root.AddComponent<TreeSway>();
        sway.treeMaterial = crown;
        var fade = root.AddComponent<TreeSightFade>();
        var bark = new Material(new Color(0.36f, 0.25f, 0.15f)) { Name = "TreeBark" };
        var trunkMesh = MeshFactory.SharedCylinder(0.22f, 2.4f, 8);
        var crownMesh = MeshFactory.Shared("tree crown", () => Cone(1.7f, 4.2f, 9));
        // The fixed seed gives the same wood on every build. Adding, removing or reordering a draw
        // below shifts all the trees after it.
        var rng = new Random(1234);
        int placed = 0;
        // The limit of 3000 attempts (150 × 20) ends the loop even if the routes reject nearly
        // every spot, so TreeCount is a maximum, not a promise.
        for (int attempt = 0; attempt < TreeCount * 20 && placed < TreeCount; attempt++)
        {
            // Distance runs from 26 to 176 around the world origin. It is drawn evenly by
            // distance, not by area, so trees stand denser near the middle.
            float a = rng.NextSingle() * MathF.Tau, d = 26 + rng.NextSingle() * 150;
            float x = MathF.Sin(a) * d, z = MathF.Cos(a) * d;
            TerrainBuilder.DesignHeight(x, z, out float onRoute);
            // Skips any spot the terrain design counts as more than marginally part of a route.
            if (onRoute > 0.02f) continue;
            float size = 0.8f + rng.NextSingle() * 0.6f;
            var tree = new GameObject($"Tree_{placed}", root.Transform);
            tree.Transform.Position = new Vector3(x, TerrainBuilder.HeightAt(x, z) - 0.1f, z);
            tree.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
            tree.Transform.LocalScale = new Vector3(size);
            var trunk = new GameObject("Trunk", new Vector3(0, 1.2f, 0), tree.Transform);
            // The cylinder mesh lies along X, so a quarter turn about Z stands it up. Centred at
            // 1.2 with length 2.4, the trunk spans 0 to 2.4 and ends inside the crown, which
            // starts at 1.7.
            trunk.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            lightmaps.Bake(EnvironmentBuilder.TreeLightmap, Draw(trunk, trunkMesh, bark));
            var top = new GameObject("Crown", new Vector3(0, 1.7f, 0), tree.Transform);
            lightmaps.Bake(EnvironmentBuilder.TreeLightmap, Draw(top, crownMesh, crown));
            sway.Add(tree.Transform, rng.NextSingle() * MathF.Tau);
            // Crown radius plus a 0.3 margin, and the height of the tip: 2.0 and 5.9 at size 1.
            // They repeat the crown's mesh dimensions and offset above, so change them together.
            fade.Add(tree.Transform, 1.7f * size + 0.3f, (1.7f + 4.2f) * size);
            placed++;
        }
        return sway;
    }

    /// <summary>
    /// Returns the renderer so that the caller can bake it straight away. Shadow casting is off for
    /// trunks and crowns alike.
    /// </summary>
    private static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }

    /// <summary>A cone standing on its base (radius <paramref name="radius"/>) at the origin, its tip <paramref name="height"/> above.</summary>
    internal static Mesh Cone(float radius, float height, int segments)
    {
        // Each segment gets six vertices of its own, three for the side and three for the base;
        // nine segments make 54 vertices and 18 triangles. Sharing none keeps the facets flat and
        // the rim sharp once the normals are computed.
        var verts = new List<Vector3>(); var idx = new List<int>(); var uvs = new List<Vector2>();
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            int b = verts.Count;
            verts.AddRange([p0, p1, tip]);
            uvs.AddRange([new(0, 1), new(1, 1), new(0.5f, 0)]);
            // The tip comes second so that the side faces outwards; the base triangle below is
            // ordered to face down. Swapping two indices would turn a face inside out.
            idx.AddRange([b, b + 2, b + 1]);
            int c = verts.Count;
            verts.AddRange([Vector3.Zero, p0, p1]);
            uvs.AddRange([new(0.5f, 0.5f), new(0, 0), new(1, 0)]);
            idx.AddRange([c, c + 1, c + 2]);
        }
        var mesh = new Mesh { Name = "tree_crown", Vertices = verts.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
        // Has to follow the vertices and indices, from which the normals are worked out.
        mesh.RecalculateNormals();
        return mesh;
    }
}
