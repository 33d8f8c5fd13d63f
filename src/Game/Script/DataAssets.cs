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
    private static readonly Dictionary<string, string> texts = new();

    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Loads the asset at a path relative to the asset folder: a fresh record each time (the file is read once).</summary>
    public static T Load<T>(string relativePath) where T : class
    {
        string name = "Assets/" + relativePath.Replace('\\', '/');
        string text;
        lock (texts)
        {
            if (!texts.TryGetValue(relativePath, out text!)) texts[relativePath] = text = ReadText(relativePath, name);
        }
        return Parse<T>(text, name);
    }

    /// <summary>Reads the asset's file into the cache now, so that a later load only parses it (safe off the main thread).
    /// A file that cannot be read is left for the load to report.</summary>
    public static void Preload(string relativePath)
    {
        lock (texts) { if (texts.ContainsKey(relativePath)) return; }
        string text;
        try { text = File.ReadAllText(Path.Combine(Folder, relativePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        lock (texts) texts.TryAdd(relativePath, text);
    }

    /// <summary>Reads the asset from its file now (no cache).</summary>
    public static T Read<T>(string relativePath) where T : class
    {
        string name = "Assets/" + relativePath.Replace('\\', '/');
        return Parse<T>(ReadText(relativePath, name), name);
    }

    private static string ReadText(string relativePath, string name)
    {
        try { return File.ReadAllText(Path.Combine(Folder, relativePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException($"data asset {name} cannot be read: {e.Message}");
        }
    }

    private static T Parse<T>(string text, string name) where T : class
    {
        T asset;
        try { asset = PlainJson.Deserialize<T>(text, strict: true); }
        catch (JsonFormatException e) { throw new DataAssetException($"data asset {name}: {e.Message}"); }
        if (asset is IValidatedAsset v && v.Validate() is { } problem)
            throw new DataAssetException($"data asset {name}: {problem}");
        return asset;
    }

    internal static void ClearCache() { lock (texts) texts.Clear(); }
}
