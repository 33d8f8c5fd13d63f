using System.Numerics;
using Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// Line ribbons and particle billboards, built on the CPU every frame into one reused dynamic mesh and drawn with
/// the unlit shader (so fog applies), blended over the scene without writing depth.
/// </summary>
internal sealed unsafe class EffectRenderer(TextureLibrary textures, ShaderSet shader) : IDisposable
{
    private readonly QuadBatch batch = new();
    private Vector3[] points = new Vector3[16];
    private float[] distances = new float[16];
    private Vector3[] lefts = new Vector3[16], rights = new Vector3[16];

    public int QuadsLastFrame { get; private set; }

    public void BeginFrame()
    {
        QuadsLastFrame = batch.QuadsDrawn;
        batch.QuadsDrawn = 0;
        batch.BeginFrame();
    }

    /// <summary>Every enabled line on an active object with at least two points.</summary>
    public void DrawLines(List<LineRenderer> lines, Vector3 camPos)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            var material = Bind(line.RenderMaterial, particles: false);
            Build(line, camPos, material);
            batch.Flush(material);
        }
    }

    /// <summary>
    /// Sets the effect shader up for a material: its colour tints the vertex colours, its texture (or plain white, or
    /// the soft dot for particles) and its texture scale and offset.
    /// </summary>
    private Raylib_cs.Material Bind(Material? m, bool particles)
    {
        // an untextured line needs no texture sample
        var set = shader;
        Raylib_cs.Texture2D tex;
        if (m is not null && textures.TryGet(m, out var t)) tex = t;
        else if (particles) tex = textures.SoftDot;
        else { tex = SceneRenderer.WhiteTexture; set = shader.Plain; }
        var map = &set.Material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo];
        map->Color = (m?.Color ?? Color.White).ToRl();
        map->Texture = tex;
        var st = m is null ? new Vector4(0, 0, 1, 1) : new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        // a line's v runs across its width and takes no scale or offset
        if (!particles) st = new Vector4(st.X, 0, st.Z, 1);
        Raylib_cs.Raylib.SetShaderValue(set.Shader, set.TexTransform, st, Raylib_cs.ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(set.Shader, set.Opaque, 0f, Raylib_cs.ShaderUniformDataType.Float);
        return set.Material;
    }

    /// <summary>Adds a line's ribbon to the batch, flushing on the way when it fills up.</summary>
    private void Build(LineRenderer line, Vector3 camPos, Raylib_cs.Material material)
    {
        int n = line.PositionCount;
        bool loop = line.Loop && n > 2;
        int m = loop ? n + 1 : n;
        if (points.Length < m) { points = new Vector3[m * 2]; distances = new float[m * 2]; lefts = new Vector3[m * 2]; rights = new Vector3[m * 2]; }
        var local = line.Positions;
        if (line.UseWorldSpace) local.CopyTo(points);
        else
        {
            var model = Engine.Physics.Physics.RenderMatrix(line.Transform);
            for (int i = 0; i < n; i++) points[i] = Vector3.Transform(local[i], model);
        }
        if (loop) points[n] = points[0];

        Vector3 planeNormal = Vector3.Zero;
        if (line.Alignment == LineAlignment.TransformZ)
        {
            var model = Engine.Physics.Physics.RenderMatrix(line.Transform);
            planeNormal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, model));
        }
        float total = LineRibbon.Edges(points, m, loop, line.Alignment, planeNormal, camPos, line.StartWidth, line.EndWidth, distances, lefts, rights);
        if (!(total > 1e-6f)) return;
        bool tile = line.TextureMode == LineTextureMode.Tile;
        for (int i = 1; i < m; i++)
        {
            float t0 = distances[i - 1] / total, t1 = distances[i] / total;
            var c0 = Color.Lerp(line.StartColor, line.EndColor, t0).ToRl();
            var c1 = Color.Lerp(line.StartColor, line.EndColor, t1).ToRl();
            float u0 = tile ? distances[i - 1] : t0, u1 = tile ? distances[i] : t1;
            if (batch.IsFull) batch.Flush(material);
            batch.Quad(lefts[i - 1], new Vector2(u0, 0), c0, rights[i - 1], new Vector2(u0, 1), c0, rights[i], new Vector2(u1, 1), c1, lefts[i], new Vector2(u1, 0), c1);
        }
    }

    /// <summary>Systems with more live particles than this are thinned out below full quality.</summary>
    private const int ThinFrom = 100;

    /// <summary>Every live particle of the registered systems: a camera-facing square of its size and colour, or a
    /// streak along its velocity; faded out near the camera when the system asks for it. Below full quality (the
    /// render scale), the big systems (rain, dust) draw a share of their particles, each a little denser.</summary>
    public void DrawParticles(IReadOnlyList<ParticleSystem> systems, Vector3 camPos, Quaternion camRotation, float quality)
    {
        // the share kept follows the scene's pixel count, down to a third
        float keep = Math.Clamp(quality * quality, 0.33f, 1f);
        float denser = MathF.Min(1.6f, 1f / MathF.Sqrt(keep));
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        var up = Vector3.Transform(Vector3.UnitY, camRotation);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            int count = ps.ParticleCount;
            if (count == 0 || !ps.IsActiveAndEnabled) continue;
            var particles = ps.Particles;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            var model = local ? Engine.Physics.Physics.RenderMatrix(ps.Transform) : Matrix4x4.Identity;
            bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
            float fade = ps.NearFadeDistance;
            var material = Bind(ps.Material, particles: true);
            bool thin = keep < 1f && count > ThinFrom;
            for (int i = 0; i < count && i < particles.Length; i++)
            {
                // an even spread of the kept ones: particle i is kept where i × keep passes a whole number
                if (thin && (int)((i + 1) * keep) == (int)(i * keep)) continue;
                ref readonly var p = ref particles[i];
                float half = p.Size * 0.5f;
                if (!(half > 0)) continue;
                var center = local ? Vector3.Transform(p.Position, model) : p.Position;
                var color = p.Color;
                if (fade > 0)
                {
                    float d = Vector3.Distance(center, camPos);
                    if (d < fade) color = color with { A = color.A * MathF.Max(0, (d - fade * 0.25f) / (fade * 0.75f)) };
                }
                if (thin) color = color with { A = MathF.Min(1f, color.A * denser) };
                var c = color.ToRl();
                if (c.A == 0) continue;
                if (batch.IsFull) batch.Flush(material);
                if (!stretched) { batch.Billboard(center, right * half, up * half, c); continue; }
                var v = local ? Vector3.TransformNormal(p.Velocity, model) : p.Velocity;
                float speed = v.Length();
                var axis = speed > 1e-4f ? v / speed : up;
                var across = Vector3.Cross(axis, camPos - center);
                float al = across.Length();
                across = al > 1e-6f ? across / al : right;
                float halfLength = 0.5f * (p.Size * ps.LengthScale + speed * ps.VelocityScale);
                // the texture's v runs along the streak, so a round soft dot becomes a streak with soft ends
                batch.Billboard(center, across * half, axis * MathF.Max(halfLength, half), c);
            }
            batch.Flush(material);
        }
    }

    public void Dispose() => batch.Dispose();
}
