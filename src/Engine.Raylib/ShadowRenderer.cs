using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.RaylibHost;

/// <summary>
/// Shadows of the casters on the terrain under the sun: every shadow-casting opaque mesh near the camera is flattened
/// along the sun's direction onto the ground plane under it (the terrain's height and slope there), and all of them are
/// blended dark over the scene in one draw, after the ground and before the casters themselves (which then cover
/// their own shadow where they stand in front of it). The flattened shadows are drawn a little nearer the camera than
/// the ground, so that the bumps of the terrain under a plane do not cut them up, and without writing depth. Only
/// the faces that the sun lights are flattened, so a closed, convex part's shadow is covered once; where the window
/// has a stencil buffer it also keeps overlapping parts from darkening a pixel twice. Far shadows fade out (and with
/// the fog); the darkness follows how much of the light on the ground comes from the sun.
/// </summary>
internal sealed unsafe class ShadowRenderer : IDisposable
{
    /// <summary>Casters farther than this from the camera cast no shadow (they fade out before it).</summary>
    public const float MaxDistance = 70f;
    private const float FadeFrom = 50f;
    /// <summary>Casters higher than this above the ground under them cast none.</summary>
    private const float MaxHeight = 25f;
    private const float Lift = 0.02f;
    /// <summary>How far the shadow is drawn toward the camera from the ground it lies on.</summary>
    private const float TowardCamera = 0.6f;
    private const float MaxDarkness = 0.6f;
    /// <summary>The sun is taken at least this high (sine of its elevation), so that shadows stay short enough to read.</summary>
    private const float MinSunHeight = 0.35f;

    private const int Capacity = 3 * 10922;
    private RlMesh mesh;
    private int count;
    private readonly Shader shader;
    private Raylib_cs.Material material;
    private Vector3[] world = new Vector3[256], projected = new Vector3[256];
    private bool disposed;

    public int CastersLastFrame { get; private set; }
    public int TrianglesLastFrame { get; private set; }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public ShadowRenderer()
    {
        mesh = new RlMesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
        mesh.Vertices = Raylib.New<float>(Capacity * 3);
        mesh.Colors = Raylib.New<byte>(Capacity * 4);
        Raylib.UploadMesh(ref mesh, true);
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shadow shader did not compile (see the log above); OpenGL 3.3 is needed.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        _ = GlState.HasStencil; // asked while the window's framebuffer is bound
    }

    /// <summary>
    /// Draws the shadows of this frame's casters (depth test on; the view and projection set): after the opaque meshes
    /// that cast no shadow, before the casters and the transparent meshes.
    /// </summary>
    public void Draw(SceneWalk walk, MeshCache meshes, long frame, Light? sun, Vector3 camPos, Vector4[] planes)
    {
        CastersLastFrame = TrianglesLastFrame = 0;
        var terrain = walk.Terrain;
        if (sun is null || terrain is null || !(sun.Intensity > 0)) return;
        var toward = -Vector3.Normalize(sun.Transform.Forward);
        if (toward.Y <= 0.05f) return; // the sun is down
        // how dark the shade is on level ground: the sun's share of the light there
        float sunLight = Luma(sun.Color) * sun.Intensity * toward.Y;
        float ambient = Luma(RenderSettings.AmbientSkyColor) * RenderSettings.AmbientIntensity;
        float darkness = MathF.Min(MaxDarkness, 0.85f * sunLight / MathF.Max(1e-3f, sunLight + ambient));
        if (darkness < 0.02f) return;
        var flat = new Vector2(toward.X, toward.Z);
        if (toward.Y < MinSunHeight)
        {
            float horizontal = MathF.Sqrt(1 - MinSunHeight * MinSunHeight);
            flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) * horizontal : Vector2.Zero;
            toward = new Vector3(flat.X, MinSunHeight, flat.Y);
        }
        var light = -toward; // the way the light travels
        float reach = flat.Length() / toward.Y; // how far a shadow reaches per unit of height

        var renderers = walk.MeshRenderers;
        count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.CastShadows || r.Mesh is not { } m || r.Material.Transparent) continue;
            var entry = meshes.Get(m, frame);
            if (entry is null) continue;
            var model = Engine.Physics.Physics.RenderMatrix(r.Transform);
            var center = Vector3.Transform(entry.BoundsCenter, model);
            float distance = Vector3.Distance(center, camPos);
            if (distance > MaxDistance) continue;
            float radius = entry.BoundsRadius * SceneRenderer.MaxScale(model);
            if (!Ground(terrain, center, light, out var ground, out var normal)) continue;
            float height = Vector3.Dot(center - ground, normal);
            if (height < -radius || height > MaxHeight + radius) continue;
            var shadowCenter = ground;
            if (!SceneRenderer.Visible(planes, shadowCenter, radius * (1 + reach) + MathF.Max(0, height) * reach)) continue;
            float fade = 1f - Math.Clamp((distance - FadeFrom) / (MaxDistance - FadeFrom), 0, 1);
            fade *= FogClear(distance);
            byte alpha = (byte)MathF.Round(255 * darkness * fade);
            if (alpha == 0) continue;
            Add(m, model, ground, normal, light, camPos, new RlColor((byte)0, (byte)0, (byte)0, alpha));
            CastersLastFrame++;
        }
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // the frame's clear emptied the stencil
        GlState.BeginOncePerPixel(1);
        Flush();
        GlState.EndOncePerPixel();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Adds a mesh's triangles flattened onto the plane through <paramref name="ground"/> with this normal.</summary>
    private void Add(Engine.Rendering.Mesh m, in Matrix4x4 model, Vector3 ground, Vector3 normal, Vector3 light, Vector3 camPos, RlColor color)
    {
        var vertices = m.Vertices;
        if (projected.Length < vertices.Length)
        {
            projected = new Vector3[Math.Max(vertices.Length, projected.Length * 2)];
            world = new Vector3[projected.Length];
        }
        float d = -Vector3.Dot(normal, ground) - Lift;
        float along = Vector3.Dot(normal, light); // negative: the light goes into the ground
        if (along > -1e-3f) return;
        for (int v = 0; v < vertices.Length; v++)
        {
            var p = world[v] = Vector3.Transform(vertices[v], model);
            float above = Vector3.Dot(normal, p) + d;
            // along the light onto the plane; points below the ground put their shadow straight under them
            var onGround = above > 0 ? p + light * (above / -along) : p - normal * above;
            var toCamera = camPos - onGround;
            float len = toCamera.Length();
            projected[v] = len > TowardCamera * 2 ? onGround + toCamera * (TowardCamera / len) : onGround;
        }
        // only the faces lit by the sun: on a closed, convex part their shadows cover its shadow once
        var indices = m.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (Vector3.Dot(Vector3.Cross(world[b] - world[a], world[c] - world[a]), light) >= 0) continue;
            if (count + 3 > Capacity) Flush();
            Put(projected[a], color);
            Put(projected[b], color);
            Put(projected[c], color);
            TrianglesLastFrame++;
        }
    }

    private void Put(in Vector3 p, RlColor c)
    {
        var pv = mesh.Vertices + count * 3; pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z;
        *(RlColor*)(mesh.Colors + count * 4) = c;
        count++;
    }

    private void Flush()
    {
        if (count == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, count * 4, 0);
        var part = mesh;
        part.VertexCount = count;
        part.TriangleCount = count / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        count = 0;
    }

    /// <summary>The point of the terrain the sun's ray through <paramref name="p"/> meets, and the terrain's normal there.</summary>
    private static bool Ground(TerrainCollider terrain, Vector3 p, Vector3 light, out Vector3 ground, out Vector3 normal)
    {
        ground = default; normal = Vector3.UnitY;
        if (terrain.SampleHeight(p) is not { } h) return false;
        // walk along the ray: a few steps settle on the ground for the gentle slopes of a drivable terrain
        float t = MathF.Max(0, (p.Y - h) / -light.Y);
        for (int k = 0; k < 3; k++)
        {
            var q = p + light * t;
            float hq = terrain.SampleHeight(q) ?? h;
            t = MathF.Max(0, t + (q.Y - hq) / -light.Y);
        }
        var at = p + light * t;
        float y = terrain.SampleHeight(at) ?? h;
        ground = new Vector3(at.X, y, at.Z);
        const float e = 1.5f;
        float hx = (terrain.SampleHeight(at + new Vector3(e, 0, 0)) ?? y) - (terrain.SampleHeight(at - new Vector3(e, 0, 0)) ?? y);
        float hz = (terrain.SampleHeight(at + new Vector3(0, 0, e)) ?? y) - (terrain.SampleHeight(at - new Vector3(0, 0, e)) ?? y);
        normal = Vector3.Normalize(new Vector3(-hx, 2 * e, -hz));
        return true;
    }

    private static float FogClear(float distance)
    {
        if (!RenderSettings.Fog) return 1f;
        float start = RenderSettings.FogStartDistance, end = RenderSettings.FogEndDistance;
        return Math.Clamp((end - distance) / MathF.Max(end - start, 1e-4f), 0, 1);
    }

    private static float Luma(Engine.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
