using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// Owner of the saved progress: loads the file when it is created, fills first-run defaults, and writes the
/// whole file on <see cref="Save"/> and when the application quits (never when it only goes to the background).
/// </summary>
[DefaultExecutionOrder(-1000)]
public sealed class SaveAndLoad : Singleton<SaveAndLoad>
{
    public SaveGameClass saveGameClass = new();
    private static bool isCreated;

    public const string FileName = "KelpstoneRun.Json";

    /// <summary>The persistent data path immediately followed by the file name: the file lies beside the folder.</summary>
    public static string SavePath => Application.PersistentDataPath + FileName;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        Application.TargetFrameRate = 60;
        if (isCreated)
        {
            Destroy(GameObject);
            return;
        }
        isCreated = true;
        DontDestroyOnLoad(GameObject);
        Load();
    }

    public override void OnApplicationQuit() => Save();

    /// <summary>Writes the whole record over the file (temporary file, then rename). A failure is logged and the
    /// record stays in memory for the next Save.</summary>
    public void Save()
    {
        string path = SavePath;
        if (!FileText.TryWriteAtomic(path, PlainJson.Serialize(saveGameClass), out var error))
            Log.Error($"Saving the progress to {path} failed: {error}");
    }

    public void Load()
    {
        string path = SavePath;
        if (FileText.Exists(path))
        {
            try
            {
                saveGameClass = PlainJson.Deserialize<SaveGameClass>(FileText.Read(path));
                if (saveGameClass.isInitialized && !IsUsable(saveGameClass, out var why))
                    throw new JsonFormatException(why);
            }
            catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
            {
                MoveAside(path, e.Message);
                saveGameClass = new SaveGameClass();
            }
        }
        if (!saveGameClass.isInitialized)
        {
            saveGameClass.InitializeData();
            Save();
        }
        // the saved switches hold before the first sound plays (the settings panel applies them again)
        AudioDevice.SetMuted(AudioGroup.Sound, saveGameClass.isSfxOff);
        AudioDevice.SetMuted(AudioGroup.Music, saveGameClass.isMusicOff);
    }

    /// <summary>An initialised record must have the lists every other component indexes into.</summary>
    private static bool IsUsable(SaveGameClass s, out string why)
    {
        why = "";
        if (s.carStatDataList is null || s.carStatDataList.Count == 0) { why = "carStatDataList is missing or empty"; return false; }
        for (int i = 0; i < s.carStatDataList.Count; i++)
        {
            var c = s.carStatDataList[i];
            if (c is null || c.statsLevel is not { Length: 4 } || c.lastUpgradePrice is not { Length: 4 })
            { why = $"carStatDataList[{i}] needs four statsLevel and four lastUpgradePrice entries"; return false; }
        }
        if (s.boosterInventory_Amount is not { Length: 2 }) { why = "boosterInventory_Amount needs two entries"; return false; }
        if (s.totalLevel <= 0) { why = "totalLevel must be above 0"; return false; }
        return true;
    }

    /// <summary>Keeps a damaged file beside itself (never over an earlier one) so nothing the player had is deleted.</summary>
    private static void MoveAside(string path, string reason)
    {
        string target = path + ".damaged";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged.{n}";
        try
        {
            File.Move(path, target);
            Log.Error($"The saved progress {path} could not be read ({reason}); it was moved to {target} and a new save was started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved progress {path} could not be read ({reason}) nor moved aside ({e.Message}); a new save was started.");
        }
    }

    internal static new void ResetForTests() { isCreated = false; Singleton<SaveAndLoad>.ResetForTests(); }
}
