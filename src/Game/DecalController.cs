using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// Paints splash marks onto the vehicle body. The body shows <see cref="MainTexture"/>, a copy of its own texture; a
/// stamp projects the splash from a point along a direction through an orthographic box and blends it into that copy,
/// reading the previous result from a second texture so that marks pile up. Painting runs on the CPU, so the textures
/// are <see cref="texSize"/> texels square.
/// </summary>
public sealed class DecalController : Component
{
    public const int texSize = 512;

    /// <summary>The body's renderer (scene data).</summary>
    public MeshRenderer? renderer;
    private RenderTexture? mainTexture;
    private RenderTexture? tempTexture;
    private CommandBuffer? commandBuffer;
    /// <summary>The painting material (scene data): "_DecalTex" the stamp, "_Color" its tint, "_MainTex" the previous result.</summary>
    public Material? material;
    private Mesh? paintMesh;
    public int stampCount;

    public RenderTexture? MainTexture => mainTexture;

    public override void Awake()
    {
        mainTexture = RenderTexture.GetTemporary(texSize, texSize);
        mainTexture.Filter = FilterMode.Bilinear;
        tempTexture = RenderTexture.GetTemporary(texSize, texSize);
        tempTexture.Filter = FilterMode.Bilinear;
        var authored = renderer?.Material;
        var source = authored?.MainTexture ?? (authored is null ? null : TextureLibrary.Get(authored.Texture));
        if (source is not null)
        {
            Graphics.Blit(source, mainTexture);
        }
        else
        {
            // an untextured body: its colour becomes the texture, and the copy is drawn untinted
            mainTexture.Fill(Color32.FromColor((authored?.Color ?? Color.White) with { A = 1 }));
        }
        Graphics.CopyTexture(mainTexture, tempTexture);
        if (renderer is not null && authored is not null)
        {
            var own = authored.Clone();
            own.Name = authored.Name + " (painted)";
            if (source is null) own.Color = Color.White;
            own.MainTexture = mainTexture;
            renderer.Material = own;
            paintMesh = renderer.Mesh is { } mesh ? InsideOut(mesh) : null;
        }
        commandBuffer = new CommandBuffer("Blood Decal");
        material?.SetTexture("_MainTex", tempTexture);
    }

    public override void OnDestroy()
    {
        RenderTexture.ReleaseTemporary(mainTexture);
        RenderTexture.ReleaseTemporary(tempTexture);
        mainTexture = tempTexture = null;
    }

    public void ChangeDecalTextureAndColor(Texture? newTexture, Color newColor)
    {
        if (material is null) return;
        material.SetTexture("_DecalTex", newTexture);
        material.SetColor("_Color", newColor);
    }

    /// <summary>Stamps one splash: a square of half side <paramref name="size"/> around <paramref name="hitPos"/>,
    /// projected from 0.01 to 100 units along <paramref name="normal"/>.</summary>
    public void AddBloodDecal(Vector3 hitPos, Vector3 normal, float size)
    {
        if (renderer is null || material is null || paintMesh is null || mainTexture is null || tempTexture is null || commandBuffer is null) return;
        if (!(size > 0)) return;
        var orientation = LookRotation(-normal);
        var placed = Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(hitPos);
        Matrix4x4.Invert(placed, out var view);
        var projection = Matrix4x4.CreateOrthographicOffCenter(-size, size, -size, size, 0.01f, 100f);
        commandBuffer.Clear();
        commandBuffer.SetRenderTarget(mainTexture);
        commandBuffer.SetViewProjectionMatrices(view, projection);
        commandBuffer.DrawMesh(paintMesh, renderer.Transform.LocalToWorld, material);
        Graphics.ExecuteCommandBuffer(commandBuffer);
        Graphics.CopyTexture(mainTexture, tempTexture);
        stampCount++;
    }

    /// <summary>Clears both textures to transparent black.</summary>
    public void Clear()
    {
        mainTexture?.Clear(new Color(0, 0, 0, 0));
        tempTexture?.Clear(new Color(0, 0, 0, 0));
    }

    /// <summary>The rotation whose +Z points along <paramref name="forward"/>, with world up as the up hint
    /// (identity for a zero direction).</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        float length = forward.Length();
        if (length <= 0.00001f) return Quaternion.Identity;
        var f = forward / length;
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The body mesh with its normals turned inwards: the painter marks the surfaces that face it, and a splash flies
    /// out from inside the vehicle, so it lands where its box leaves the body.
    /// </summary>
    private static Mesh InsideOut(Mesh mesh)
    {
        // one copy per body mesh (and edit of it): the vehicles of every build share their shells
        lock (insideOut)
        {
            if (insideOut.TryGetValue(mesh, out var kept) && kept.Item2 == mesh.Version) return kept.Item1;
            var copy = MakeInsideOut(mesh);
            insideOut.AddOrUpdate(mesh, Tuple.Create(copy, mesh.Version));
            return copy;
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Tuple<Mesh, int>> insideOut = new();

    private static Mesh MakeInsideOut(Mesh mesh)
    {
        var normals = new Vector3[mesh.Normals.Length];
        for (int i = 0; i < normals.Length; i++) normals[i] = -mesh.Normals[i];
        return new Mesh { Name = mesh.Name + " (paint)", Vertices = mesh.Vertices, Normals = normals, UVs = mesh.UVs, Indices = mesh.Indices };
    }

    /// <summary>A box whose six faces each have their own cell of the texture (a 3 × 2 grid), so that a mark on one
    /// face shows on that face alone.</summary>
    public static Mesh PaintableBox(Vector3 size) => PaintableShell([(MeshFactory.Box(size), Matrix4x4.Identity)]);

    /// <summary>
    /// One mesh of several parts (each placed by its matrix), every four-vertex face of them with its own cell of the
    /// texture, the cells laid out in a near-square grid: the painted body of a vehicle built from boxes.
    /// </summary>
    public static Mesh PaintableShell(IReadOnlyList<(Mesh Mesh, Matrix4x4 Place)> parts)
    {
        int faces = parts.Sum(p => p.Mesh.Vertices.Length / 4);
        int cols = (int)MathF.Ceiling(MathF.Sqrt(faces)), rows = (faces + cols - 1) / cols;
        float cw = 1f / cols, ch = 1f / rows, padU = cw * 0.06f, padV = ch * 0.06f;
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var idx = new List<int>();
        int face = 0;
        foreach (var (mesh, place) in parts)
        {
            int baseVertex = verts.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], place));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)));
                int f = face + i / 4;
                var uv = mesh.UVs[i];
                uvs.Add(new Vector2(f % cols * cw + padU + uv.X * (cw - 2 * padU), f / cols * ch + padV + uv.Y * (ch - 2 * padV)));
            }
            foreach (var k in mesh.Indices) idx.Add(baseVertex + k);
            face += mesh.Vertices.Length / 4;
        }
        return new Mesh { Name = "paintable shell", Vertices = verts.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = idx.ToArray() };
    }
}
