using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>A mesh shader with its uniform locations and the material that draws with it.</summary>
internal sealed class ShaderSet
{
    /// <summary>The variant of the same shader for untextured materials (no texture sample), or this one.</summary>
    public ShaderSet Plain = null!;
    public Shader Shader;
    public RlMaterial Material;
    public int TexTransform, ViewPos, FogParams, FogColor, Opaque;
    public int SunDirection, SunColor, AmbientSky, AmbientEquator, AmbientGround;
}

/// <summary>
/// The 3D pass: sky, then every active mesh renderer seen by the main camera, lit by the sun, the trilight
/// ambient and fog, opaque ones near to far (so that hidden fragments fail the depth test early): first those that
/// cast no shadow (the ground), then the shadows, then the casters; then transparent meshes far to near, line
/// ribbons and particles blended over them.
/// The engine's space is left-handed (forward +Z) and front faces wind clockwise, as the engine's mesh builders
/// make them.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShaderSet lit, unlit;
    private readonly ShaderSet[] sets;
    private readonly MeshCache meshes = new();
    private readonly TextureLibrary textures;
    private readonly EffectRenderer effects;
    private readonly ShadowRenderer shadows;
    private readonly List<(MeshRenderer r, MeshCache.Entry e, Matrix4x4 model, float depth)> receivers = new(), casters = new(), transparent = new();
    private static readonly Comparison<(MeshRenderer r, MeshCache.Entry e, Matrix4x4 model, float depth)> FarFirst = (a, b) => b.depth.CompareTo(a.depth);
    private static readonly Comparison<(MeshRenderer r, MeshCache.Entry e, Matrix4x4 model, float depth)> NearFirst = (a, b) => a.depth.CompareTo(b.depth);
    private long frame;

    public int DrawnLastFrame { get; private set; }
    /// <summary>Triangles of the meshes drawn in the last frame (shadows and effects not counted).</summary>
    public int TrianglesLastFrame { get; private set; }
    private int triangles;
    public int CachedMeshes => meshes.Count;
    /// <summary>Line and particle quads drawn in the last frame.</summary>
    public int EffectQuadsLastFrame => effects.QuadsLastFrame;

    /// <summary>GL's default 1x1 white texture: what untextured materials sample.</summary>
    internal static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Raylib's batch of 2D shapes and text, with many vertex buffers in turn instead of one: the software renderer
    /// must finish every queued draw before it lets a buffer that a draw of this frame still uses be written again, so
    /// with one buffer each flush of the batch (a scissor, the next text after a mesh) stalls the frame.
    /// </summary>
    private readonly RenderBatch* batch;
    private const int BatchBuffers = 32, BatchQuads = 1024;

    public SceneRenderer(TextureLibrary textures)
    {
        this.textures = textures;
        Rlgl.DrawRenderBatchActive();
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
        lit = Load(Shaders.LitVertex);
        unlit = Load(Shaders.UnlitVertex);
        sets = [lit, lit.Plain, unlit, unlit.Plain];
        effects = new EffectRenderer(textures, unlit);
        shadows = new ShadowRenderer();
    }

    /// <summary>Shadows drawn in the last frame: casters and triangles.</summary>
    public (int casters, int triangles) ShadowsLastFrame => (shadows.CastersLastFrame, shadows.TrianglesLastFrame);

    private static ShaderSet Load(string vertex)
    {
        var set = Load(vertex, Shaders.TexturedFragment);
        set.Plain = Load(vertex, Shaders.PlainFragment);
        set.Plain.Plain = set.Plain;
        return set;
    }

    private static ShaderSet Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (see the log above); OpenGL 3.3 is needed.");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var s = new ShaderSet { Shader = shader, Material = material };
        int L(string n) => Raylib.GetShaderLocation(shader, n);
        s.TexTransform = L("texTransform"); s.ViewPos = L("viewPos"); s.FogParams = L("fogParams"); s.FogColor = L("fogColor");
        s.Opaque = L("opaque"); s.SunDirection = L("sunDirection"); s.SunColor = L("sunColor");
        s.AmbientSky = L("ambientSky"); s.AmbientEquator = L("ambientEquator"); s.AmbientGround = L("ambientGround");
        return s;
    }

    /// <summary>Clears with the camera's background colour, or for a sky with its horizon colour.</summary>
    private static void ClearBackground(Camera camera) =>
        GlState.ClearAll((camera.Clear == CameraClear.Skybox ? RenderSettings.SkyHorizonColor : camera.BackgroundColor).ToRl());

    /// <summary>For a sky: the top colour at the top of the screen down to the horizon colour at the horizon line (the
    /// clear's colour below it).</summary>
    private static void DrawSky(Camera camera, Vector3 camPos, Matrix4x4 viewProjection, int width, int height)
    {
        if (camera.Clear != CameraClear.Skybox) return;
        var top = RenderSettings.SkyTopColor.ToRl();
        var horizon = RenderSettings.SkyHorizonColor.ToRl();
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0, forward.Z);
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = forward.Y > 0 ? float.MaxValue : float.MinValue;
        else
        {
            var clip = Vector4.Transform(new Vector4(camPos + Vector3.Normalize(flat) * 1000f, 1), viewProjection);
            horizonY = clip.W > 1e-6f ? (1 - clip.Y / clip.W) * 0.5f * height : float.MinValue;
        }
        if (horizonY <= 0) return;
        int hy = (int)MathF.Min(horizonY, height * 8f);
        // the sky is opaque: drawn without blending, the renderer does not read the pixels under it
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, width, hy, top, horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the scene into the bound framebuffer of this size; <paramref name="quality"/> (the render scale)
    /// thins out the particles. The rows <paramref name="skipTop"/> and <paramref name="skipBottom"/> from the edges
    /// are cleared only (opaque UI hides them).</summary>
    public void Draw(Camera camera, int width, int height, SceneWalk walk, float quality, int skipTop = 0, int skipBottom = 0)
    {
        frame++;
        effects.BeginFrame();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();

        var camT = camera.Transform;
        var camPos = camT.Position;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(camT.Rotation) * Matrix4x4.CreateTranslation(camPos), out var view);
        float near = MathF.Max(camera.NearClip, 0.001f), far = MathF.Max(camera.FarClip, near + 0.01f);
        var projection = Perspective(camera.FieldOfView, width / (float)Math.Max(height, 1), near, far);
        var viewProjection = view * projection;
        // a whole clear is the renderer's fast one; the scissor only keeps the drawing out of the hidden rows
        ClearBackground(camera);
        bool scissor = skipTop > 0 || skipBottom > 0;
        if (scissor) Raylib.BeginScissorMode(0, skipTop, width, Math.Max(0, height - skipTop - skipBottom));
        DrawSky(camera, camPos, viewProjection, width, height);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull the counter-clockwise faces: ours are clockwise

        var sun = walk.Sun;
        foreach (var set in sets) SetFrameUniforms(set, camPos, sun);

        receivers.Clear();
        casters.Clear();
        transparent.Clear();
        var renderers = walk.MeshRenderers;
        FrustumPlanes(viewProjection);
        int drawn = 0;
        triangles = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh is null) continue;
            var entry = meshes.Get(r.Mesh, frame);
            if (entry is null) continue;
            var model = Engine.Physics.Physics.RenderMatrix(r.Transform);
            var center = Vector3.Transform(entry.BoundsCenter, model);
            float radius = entry.BoundsRadius * MaxScale(model);
            if (!Visible(planes, center, radius)) continue;
            if (r.FarMesh is { } farMesh)
            {
                float distance = Vector3.Distance(center, camPos) - radius;
                if (r.FarthestMesh is { } farthest && distance > r.FarthestMeshDistance && meshes.Get(farthest, frame) is { } farthestEntry)
                    entry = farthestEntry;
                else if (distance > r.FarMeshDistance && meshes.Get(farMesh, frame) is { } farEntry)
                    entry = farEntry;
            }
            (r.Material.Transparent ? transparent : r.CastShadows ? casters : receivers).Add((r, entry, model, Vector3.Transform(center, view).Z));
        }
        // opaque meshes replace what is under them: without blending the renderer does not read the pixels back
        Rlgl.DisableColorBlend();
        drawn += DrawNearFirst(receivers);
        // the ground is most of the scene's pixels: the renderer fills it while the rest of the scene is prepared
        GlState.Flush();
        Rlgl.EnableColorBlend();
        shadows.Draw(walk, meshes, frame, sun, camPos, planes);
        Rlgl.DisableColorBlend();
        drawn += DrawNearFirst(casters);
        Rlgl.EnableColorBlend();

        Rlgl.DisableDepthMask();
        if (transparent.Count > 0)
        {
            transparent.Sort(FarFirst);
            for (int i = 0; i < transparent.Count; i++) { var t = transparent[i]; DrawOne(t.r, t.e, t.model, opaque: false); drawn++; }
        }
        DrawnLastFrame = drawn;
        TrianglesLastFrame = triangles;

        // Ribbons and billboards have no front side.
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        effects.DrawLines(walk.Lines, camPos);
        if (walk.Particles is { } particles) effects.DrawParticles(particles.Systems, camPos, camT.Rotation, quality);
        Rlgl.EnableDepthMask();

        Rlgl.DisableDepthTest();
        if (scissor) Raylib.EndScissorMode();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        if (frame % 120 == 0) meshes.Trim(frame);
    }

    private int DrawNearFirst(List<(MeshRenderer r, MeshCache.Entry e, Matrix4x4 model, float depth)> list)
    {
        list.Sort(NearFirst);
        for (int i = 0; i < list.Count; i++) { var o = list[i]; DrawOne(o.r, o.e, o.model, opaque: true); }
        return list.Count;
    }

    private void DrawOne(MeshRenderer r, MeshCache.Entry entry, Matrix4x4 model, bool opaque)
    {
        EngineMaterial m = r.Material;
        var set = string.Equals(m.Shader, "Unlit", StringComparison.OrdinalIgnoreCase) ? unlit : lit;
        if (!textures.TryGet(m, out var tex)) { set = set.Plain; tex = WhiteTexture; }
        var map = &set.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = (m.Color * r.LightTint).ToRl();
        map->Texture = tex;
        var st = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        Raylib.SetShaderValue(set.Shader, set.TexTransform, st, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(set.Shader, set.Opaque, opaque ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(entry.Gpu, set.Material, Matrix4x4.Transpose(model));
        triangles += entry.Gpu.TriangleCount;
    }

    private static void SetFrameUniforms(ShaderSet s, Vector3 camPos, Light? sun)
    {
        Raylib.SetShaderValue(s.Shader, s.ViewPos, camPos, ShaderUniformDataType.Vec3);
        var fog = new Vector4(RenderSettings.Fog ? 1 : 0, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, 0);
        Raylib.SetShaderValue(s.Shader, s.FogParams, fog, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s.Shader, s.FogColor, RenderSettings.FogColor.Rgb(), ShaderUniformDataType.Vec3);
        if (s.SunDirection < 0) return;
        var dir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var color = sun is null ? Vector3.Zero : sun.Color.Rgb() * sun.Intensity;
        Raylib.SetShaderValue(s.Shader, s.SunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.Shader, s.SunColor, color, ShaderUniformDataType.Vec3);
        float k = RenderSettings.AmbientIntensity;
        var sky = RenderSettings.AmbientSkyColor.Rgb() * k;
        bool flat = RenderSettings.AmbientMode == AmbientMode.Flat;
        Raylib.SetShaderValue(s.Shader, s.AmbientSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.Shader, s.AmbientEquator, flat ? sky : RenderSettings.AmbientEquatorColor.Rgb() * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s.Shader, s.AmbientGround, flat ? sky : RenderSettings.AmbientGroundColor.Rgb() * k, ShaderUniformDataType.Vec3);
    }

    /// <summary>OpenGL projection (depth -1..1) for a view space that looks down +Z, in row-vector form.</summary>
    internal static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    private readonly Vector4[] planes = new Vector4[6];

    private Vector4[] FrustumPlanes(Matrix4x4 m)
    {
        // Rows of the column-vector matrix are the columns of the row-vector one.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0; planes[2] = c3 + c1; planes[3] = c3 - c1; planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < planes.Length; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
        return planes;
    }

    /// <summary>The largest scale of a model matrix's axes (how much it grows a bounding sphere).</summary>
    internal static float MaxScale(in Matrix4x4 model) =>
        MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    internal static bool Visible(Vector4[] planes, Vector3 c, float radius)
    {
        foreach (var p in planes)
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        return true;
    }

    public void Dispose()
    {
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        meshes.Dispose();
        effects.Dispose();
        shadows.Dispose();
        foreach (var s in sets)
        {
            Raylib.UnloadShader(s.Shader);
            Raylib.MemFree(s.Material.Maps);
        }
    }
}
