using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Merges meshes, each placed by a matrix and painted one colour (vertex colours), into one mesh: a prop of many
/// parts drawn in one call.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> verts = new(), normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> idx = new();

    public int VertexCount => verts.Count;

    /// <summary>Adds a copy of <paramref name="mesh"/> moved by <paramref name="place"/>, painted <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 place, Color color)
    {
        int b = verts.Count;
        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            verts.Add(Vector3.Transform(mesh.Vertices[i], place));
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero);
            colors.Add(mesh.Colors is { } c && i < c.Length ? c[i] * color : color);
        }
        // a mirroring matrix turns the triangles over: wind them back
        bool mirrored = place.GetDeterminant() < 0;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            idx.Add(b + mesh.Indices[i]);
            idx.Add(b + mesh.Indices[mirrored ? i + 2 : i + 1]);
            idx.Add(b + mesh.Indices[mirrored ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="at"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder Box(Vector3 size, Vector3 at, Color color, Quaternion? rotation = null) =>
        Add(MeshFactory.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at), color);

    /// <summary>A flat triangle of its own; its front faces along cross(b − a, c − a).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = verts.Count;
        verts.AddRange([a, b, c]);
        normals.AddRange([n, n, n]);
        uvs.AddRange([Vector2.Zero, Vector2.UnitX, Vector2.One]);
        colors.AddRange([color, color, color]);
        idx.AddRange([i, i + 1, i + 2]);
        return this;
    }

    public Mesh Build(string name) => new()
    {
        Name = name,
        Vertices = verts.ToArray(),
        Normals = normals.ToArray(),
        UVs = uvs.ToArray(),
        Colors = colors.ToArray(),
        Indices = idx.ToArray(),
    };
}
