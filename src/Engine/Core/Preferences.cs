using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A key-value store kept as a JSON file (prefs.json) in the persistent data folder.</summary>
public static class Preferences
{
    private static Dictionary<string, JsonNode?>? values;
    private static string? loadedFrom;

    /// <summary>The store holds a few short values; a larger file is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, "prefs.json");

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (values is not null && loadedFrom == FilePath) return values;
            loadedFrom = FilePath;
            values = new Dictionary<string, JsonNode?>();
            FileText.ClearStaleTemporaries(FilePath);
            try
            {
                if (File.Exists(FilePath) && JsonNode.Parse(FileText.ReadRegular(FilePath, MaxFileBytes)) is JsonObject obj)
                    foreach (var kv in obj) values[kv.Key] = kv.Value?.DeepClone();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                values.Clear();
                Log.Warning($"Preferences file {FilePath} could not be read ({Log.Printable(e.Message)}); starting with empty preferences.");
            }
            return values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static void SetString(string key, string value) => Values[key] = JsonValue.Create(value);
    /// <summary>Stores a float; an infinity or NaN is refused (JSON has no such number, and the store must stay savable).</summary>
    public static void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) Values[key] = JsonValue.Create(value);
        else Log.Warning($"Preferences: '{key}' was not set to {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} (not a finite number).");
    }
    public static void SetInt(string key, int value) => Values[key] = JsonValue.Create(value);

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    /// <summary>A stored number as a float; one beyond the float range (an edited file) is refused with a warning naming
    /// the key, and the fallback returned.</summary>
    public static float GetFloat(string key, float fallback = 0f)
    {
        if (!Values.TryGetValue(key, out var n) || n is not JsonValue v) return fallback;
        if (v.TryGetValue<double>(out var d) && MathUtil.TryFiniteFloat(d, out var f)) return f;
        if (v.GetValueKind() == JsonValueKind.Number)
            Log.Warning($"Preferences: '{key}' holds {Log.Printable(v.ToJsonString(), 60)}, not a finite float; {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    /// <summary>Writes the store to its file (atomically).</summary>
    public static void Save()
    {
        var obj = new JsonObject();
        foreach (var kv in Values) obj[kv.Key] = kv.Value?.DeepClone();
        if (!FileText.TryWriteAtomic(FilePath, obj.ToJsonString(), out var error))
            Log.Warning($"Preferences could not be saved to {FilePath}: {error}");
    }

    /// <summary>Forgets the in-memory copy (the next read loads the file again).</summary>
    public static void Reload() { values = null; loadedFrom = null; }
}
