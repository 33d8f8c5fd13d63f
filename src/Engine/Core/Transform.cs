/*
 * Keeps an object's place in the parent-child tree and derives its world position, rotation and
 * matrix from stored local values. The world setters convert through the parent and end in the
 * local setters, so local values are the only ones stored. Each local write marks the node and its
 * descendants dirty, and the next read of LocalToWorld rebuilds the cached matrix, refreshing
 * dirty ancestors on the way. SetParent relinks a node and keeps the scene's root list in step.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// A clean node has clean ancestors, because rebuilding its matrix reads the parent's first.
    /// </summary>
    private bool dirty = true;
    /// <summary>
    /// World walks this list to wake, disable and destroy subtrees, and removes a destroyed child
    /// from it directly.
    /// </summary>
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform Root { get { var t = this; while (t.Parent is not null) t = t.Parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Euler angles in degrees (X pitch, Y yaw, Z roll), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.FromEuler(value); }
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // Row vectors apply the leftmost matrix first: with scale 2 and position (5,0,0),
                // the point (1,0,0) goes to (7,0,0), not (12,0,0).
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? local : local * Parent.LocalToWorld;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            // Undoes the parent's whole matrix, scale included: under an unrotated parent at
            // (10,0,0) with scale 2, world (14,0,0) is stored as local (2,0,0).
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, so the parent stands on the left here
        // but on the right in the matrix product.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    /// <summary>
    /// Uses rotation alone, so position and scale do not affect the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformPoint(Vector3 p) { Matrix4x4.Invert(LocalToWorld, out var inv); return Vector3.Transform(p, inv); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves this object under a new parent (null: a root of its scene), keeping its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        // Runs before any link changes, so a refused move leaves the tree intact; it also catches
        // making the object its own parent.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        // Both getters go through Parent, so they must be read before relinking.
        Vector3 wp = Position; Quaternion wr = Rotation;
        var oldActive = GameObject.ActiveInHierarchy;
        if (Parent is not null) Parent.children.Remove(this); else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            GameObject.Scene = parent.GameObject.Scene;
        }
        else GameObject.Scene?.AddRoot(GameObject);
        // World scale is not preserved, as localScale stays the same under the new parent.
        if (worldPositionStays) { Position = wp; Rotation = wr; } else MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(oldActive);
    }

    /// <summary>
    /// Leaves the dirty flag alone, relying on a new transform starting dirty.
    /// </summary>
    internal void AttachInitial(Transform parent) { Parent = parent; parent.children.Add(this); }

    public int GetSiblingIndex() => Parent is null ? (GameObject.Scene?.IndexOfRoot(GameObject) ?? 0) : Parent.children.IndexOf(this);

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first sibling with the name wins and there is no backtracking: if only the
            // second "A" has a "B", "A/B" gives null.
            foreach (var c in t.children) if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The object's path from its root, names joined by slashes.</summary>
    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;

    private void MarkDirty()
    {
        // Only a leaf may stop early; a dirty node with children still passes the mark down.
        if (dirty && children.Count == 0) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }
}
