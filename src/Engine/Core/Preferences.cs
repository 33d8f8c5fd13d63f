using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A key-value store kept as a JSON file (prefs.json) in the persistent data folder.</summary>
public static class Preferences
{
    private static Dictionary<string, JsonNode?>? values;
    private static string? loadedFrom;

    private static string FilePath => Path.Combine(Application.PersistentDataPath, "prefs.json");

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            if (values is not null && loadedFrom == FilePath) return values;
            loadedFrom = FilePath;
            values = new Dictionary<string, JsonNode?>();
            try
            {
                if (File.Exists(FilePath) && JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject obj)
                    foreach (var kv in obj) values[kv.Key] = kv.Value?.DeepClone();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences file {FilePath} could not be read ({e.Message}); starting with empty preferences.");
            }
            return values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static void SetString(string key, string value) => Values[key] = JsonValue.Create(value);
    public static void SetFloat(string key, float value) => Values[key] = JsonValue.Create(value);
    public static void SetInt(string key, int value) => Values[key] = JsonValue.Create(value);

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public static float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : fallback;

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
