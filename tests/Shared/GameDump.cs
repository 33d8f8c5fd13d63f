using System.Numerics;
using System.Text.Json;

namespace TestSupport;

/// <summary>A state dump of the game (the script's <c>dump FILE</c>): the frame, the times, the active scene, the
/// saved record as held in memory and every loaded component with its fields, in hierarchy order.</summary>
public sealed class GameDump(JsonElement root)
{
    public JsonElement Root { get; } = root;

    public static GameDump Load(string file) => Parse(File.ReadAllText(file));

    public static GameDump Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return new GameDump(doc.RootElement.Clone());
    }

    public int Frame => Root.GetProperty("frame").GetInt32();
    public double Time => Root.GetProperty("time").GetDouble();
    public double RealTime => Root.GetProperty("realTime").GetDouble();
    public double TimeScale => Root.GetProperty("timeScale").GetDouble();
    public string Scene => Root.GetProperty("scene").GetString()!;
    /// <summary>The saved record as the game holds it in memory.</summary>
    public JsonElement Saved => Root.GetProperty("saved");

    public IEnumerable<DumpedComponent> Components => Root.GetProperty("components").EnumerateArray().Select(c => new DumpedComponent(c));

    /// <summary>Every component of the type, active or not.</summary>
    public IEnumerable<DumpedComponent> All(string type) => Components.Where(c => c.Type == type);

    /// <summary>The components of the type whose objects are active.</summary>
    public IEnumerable<DumpedComponent> Actives(string type) => All(type).Where(c => c.IsActive);

    /// <summary>The first component of the type, active or not.</summary>
    public DumpedComponent First(string type) => Single(All(type), $"no component {type}");

    /// <summary>The first component of the type whose object is active.</summary>
    public DumpedComponent Active(string type) => Single(Actives(type), $"no active component {type}");

    public bool AnyActive(string type) => Actives(type).Any();

    /// <summary>The first component on the object at this hierarchy path.</summary>
    public DumpedComponent At(string path) => Single(Components.Where(c => c.Path == path), $"no object at {path}");

    /// <summary>Whether an object at this hierarchy path is loaded and active.</summary>
    public bool IsActiveAt(string path) => Components.Any(c => c.Path == path && c.IsActive);

    // what tests wrote against the raw document keeps working
    public JsonElement GetProperty(string name) => Root.GetProperty(name);
    public static implicit operator JsonElement(GameDump d) => d.Root;

    private static DumpedComponent Single(IEnumerable<DumpedComponent> found, string missing)
    {
        foreach (var c in found) return c;
        throw new Xunit.Sdk.XunitException("the dump holds " + missing);
    }
}

/// <summary>One component of a dump: its type, object path, whether its object is active, and its fields.</summary>
public readonly struct DumpedComponent(JsonElement json)
{
    public JsonElement Json { get; } = json;
    public string Type => Json.GetProperty("type").GetString()!;
    public string Path => Json.GetProperty("path").GetString()!;
    /// <summary>Whether its object is active in the hierarchy.</summary>
    public bool IsActive => Json.GetProperty("active").GetBoolean();
    public bool Enabled => Json.GetProperty("enabled").GetBoolean();
    public JsonElement Fields => Json.GetProperty("fields");

    public JsonElement this[string field] => Fields.GetProperty(field);
    public float Float(string field) => this[field].GetSingle();
    public int Int(string field) => this[field].GetInt32();
    public bool Bool(string field) => this[field].GetBoolean();
    public string? Text(string field) => this[field].GetString();
    public string[] Texts(string field) => this[field].EnumerateArray().Select(e => e.GetString()!).ToArray();
    public Vector3 Vec3(string field) => Vec(this[field]);
    /// <summary>Whether the objects a list field refers to are active, in order.</summary>
    public bool[] ActiveRefs(string field) => this[field].EnumerateArray().Select(e => e.GetProperty("active").GetBoolean()).ToArray();

    public static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
