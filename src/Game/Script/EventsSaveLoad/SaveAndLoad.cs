using Engine;
using Game.Scenes;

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

    /// <summary>A save is a few kilobytes; a larger file is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Set when a file that could not be read could not be moved aside either: it is never written over.</summary>
    private static string? keptUnreadable;

    /// <summary>Writes the whole record over the file (temporary file, then rename). A failure is logged and the
    /// record stays in memory for the next Save.</summary>
    public void Save()
    {
        string path = SavePath;
        if (keptUnreadable is not null)
        {
            Log.Warning($"The progress was not saved: {path} holds a file that could not be read nor moved aside ({keptUnreadable}), and it is kept as it is.");
            return;
        }
        if (!FileText.TryWriteAtomic(path, PlainJson.Serialize(saveGameClass), out var error))
            Log.Error($"Saving the progress to {path} failed: {error}");
    }

    public void Load()
    {
        string path = SavePath;
        FileText.ClearStaleTemporaries(path);
        if (FileText.Exists(path))
        {
            try
            {
                saveGameClass = PlainJson.Deserialize<SaveGameClass>(FileText.ReadRegular(path, MaxFileBytes));
                if (saveGameClass.isInitialized && !IsUsable(saveGameClass, out var why))
                    throw new JsonFormatException(why);
                if (!saveGameClass.isInitialized)
                {
                    // first-run defaults replace it: keep what it held
                    MoveAside(path, "it holds no initialised record; first-run defaults replace it");
                    saveGameClass = new SaveGameClass();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                MoveAside(path, Log.Printable(e.Message));
                saveGameClass = new SaveGameClass();
            }
        }
        if (!saveGameClass.isInitialized)
        {
            saveGameClass.InitializeData();
            Save();
            return;
        }
        saveGameClass.Repair(LevelBuilder.Levels.Length, VehicleBuilder.Designs.Count, TopStatLevel(),
            change => Log.Warning($"The saved progress was repaired: {change}."));
    }

    /// <summary>The highest stat level the upgrade screen can price (no limit when its prices cannot be read).</summary>
    private static int TopStatLevel()
    {
        try { return DataAssets.Load<UpgradeStatControllerSO>(GarageSceneBuilder.UpgradeAssetFile).baseUpgradePrice.Min(CarUpgradeSystem.LadderTop); }
        catch (DataAssetException) { return int.MaxValue; }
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

    /// <summary>Keeps a file that is not used beside itself, under the first free name (never over an earlier one, a
    /// folder or a link), so nothing the player had is deleted. When it cannot be moved, saving is stopped for the
    /// run rather than write over it.</summary>
    private static void MoveAside(string path, string reason)
    {
        Exception? last = null;
        for (int n = 0; n < 100; n++)
        {
            string target = n == 0 ? path + ".damaged" : $"{path}.damaged.{n}";
            if (Taken(target)) continue;
            try
            {
                FileText.Move(path, target);
                Log.Error($"The saved progress {path} could not be used ({reason}); it was moved to {target} and a new save was started.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                last = e;
                if (!Taken(target)) break; // not a clash of names: moving is refused
            }
        }
        keptUnreadable = reason;
        Log.Error($"The saved progress {path} could not be used ({reason}) nor moved aside ({last?.Message ?? "no free name"}); " +
                  "the game runs on a new record and saves nothing over that file this run.");
    }

    private static bool Taken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    internal static new void ResetForTests() { isCreated = false; keptUnreadable = null; Singleton<SaveAndLoad>.ResetForTests(); }
}
