using Engine;

namespace Game;

/// <summary>A tuning data asset that is missing, not JSON, or does not match its record; names the file and the field.</summary>
public sealed class DataAssetException(string message) : Exception(message);

/// <summary>A data asset that checks its own values after loading.</summary>
public interface IValidatedAsset
{
    /// <summary>Returns a text naming the first bad field, or null.</summary>
    string? Validate();
}

/// <summary>Loads the tuning data assets (JSON files in Assets/ beside the program), strictly: every field must be there.</summary>
public static class DataAssets
{
    private static readonly Dictionary<string, object> cache = new();

    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Loads (once per process) the asset at a path relative to the asset folder.</summary>
    public static T Load<T>(string relativePath) where T : class
    {
        lock (cache)
        {
            string key = typeof(T).FullName + "|" + relativePath;
            if (cache.TryGetValue(key, out var cached)) return (T)cached;
            var asset = Read<T>(relativePath);
            cache[key] = asset;
            return asset;
        }
    }

    public static T Read<T>(string relativePath) where T : class
    {
        string path = Path.Combine(Folder, relativePath);
        string name = "Assets/" + relativePath.Replace('\\', '/');
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException($"data asset {name} cannot be read: {e.Message}");
        }
        T asset;
        try { asset = PlainJson.Deserialize<T>(text, strict: true); }
        catch (JsonFormatException e) { throw new DataAssetException($"data asset {name}: {e.Message}"); }
        if (asset is IValidatedAsset v && v.Validate() is { } problem)
            throw new DataAssetException($"data asset {name}: {problem}");
        return asset;
    }

    internal static void ClearCache() { lock (cache) cache.Clear(); }
}
