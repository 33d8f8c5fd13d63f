using System.Numerics;

namespace Engine;

/// <summary>A template object: code that builds a fresh copy of an object tree each time it is instantiated.</summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a copy under a parent (or as a root of the active scene).</summary>
    public GameObject Instantiate(Transform? parent = null) => World.Current.BuildDeferred(() => build(parent));

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.BuildDeferred(() =>
        {
            var go = build(parent);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        });

    public override string ToString() => Name;
}
