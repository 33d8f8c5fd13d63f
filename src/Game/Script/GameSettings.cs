/*
 * Turns the operator's JSON file into an object and keeps the one in force for the process. Load
 * checks the path and reads the text, Parse validates it and stores each top-level property as raw
 * JSON, and consumers fetch a section by name to interpret it themselves. File and syntax problems
 * handled here surface as SettingsException, with a message naming the file.
 */
using System.Text.Json;

namespace Game;

public sealed class SettingsException(string message) : Exception(message);

/// <summary>The operator's settings file: service simulation, advertisement unit ids, keys and addresses.</summary>
public sealed class OperatorSettings
{
    private readonly Dictionary<string, string> sections = new();

    public string Path { get; private init; } = "";
    public string PrivacyPolicyUrl { get; private init; } = "";

    /// <summary>The raw JSON of a top-level section, or null.</summary>
    public string? Section(string name) => sections.TryGetValue(name, out var s) ? s : null;

    public static OperatorSettings Empty { get; } = new();

    /// <summary>Settings are a few kilobytes; a larger file is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static OperatorSettings Load(string path, bool required)
    {
        // Checked first because File.Exists is false for a folder, which would otherwise pass as a
        // missing file and yield Empty when not required.
        if (Directory.Exists(path)) throw new SettingsException($"the settings file '{path}' is a folder, not a file");
        if (!File.Exists(path))
        {
            if (required) throw new SettingsException($"the settings file '{path}' does not exist");
            return Empty;
        }
        string text;
        try { text = Engine.FileText.ReadRegular(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { throw new SettingsException($"the settings file '{path}' cannot be read: {e.Message}"); }
        return Parse(text, path);
    }

    public static OperatorSettings Parse(string text, string path = "settings")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SettingsException($"the settings file '{path}' is not valid JSON: {Engine.Log.Printable(e.Message)}"); }
        // The document is disposed on leaving, so only strings are carried out of it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"the settings file '{path}' must hold a JSON object");
            string url = "";
            if (doc.RootElement.TryGetProperty("privacyPolicyUrl", out var u))
            {
                if (u.ValueKind != JsonValueKind.String) throw new SettingsException($"{path}: 'privacyPolicyUrl' must be a text");
                url = u.GetString()!;
            }
            var s = new OperatorSettings { Path = path, PrivacyPolicyUrl = url };
            // The indexer lets the last of duplicate names win, where Add would throw.
            // privacyPolicyUrl is stored here too, with its quotes, since this is raw JSON.
            foreach (var p in doc.RootElement.EnumerateObject()) s.sections[p.Name] = p.Value.GetRawText();
            return s;
        }
    }
}

public static class GameSettings
{
    /// <summary>
    /// GameProcess.ResetForNewRun puts this back to Empty, so a run's own settings must be assigned
    /// after that call.
    /// </summary>
    public static OperatorSettings Current { get; set; } = OperatorSettings.Empty;
}
