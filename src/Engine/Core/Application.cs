using System.Diagnostics;

namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Process-wide application facts and settings.</summary>
public static class Application
{
    private static string persistentDataPath = DefaultPersistentDataPath();

    /// <summary>The folder for saved data, without a trailing separator.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath;
        set => persistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool IsHeadless { get; set; }
    public static string ProductName => "Kelpstone Run";
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Web addresses opened through <see cref="OpenUrl"/> (tests and the headless host only record them).</summary>
    public static event Action<string>? UrlOpened;
    public static bool LaunchBrowser { get; set; } = true;

    /// <summary>Opens an http or https address in the browser; anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        UrlOpened?.Invoke(uri.AbsoluteUri);
        if (!LaunchBrowser || IsHeadless) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            psi.FileName = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open the browser: {e.Message}");
            return false;
        }
    }

    /// <summary>A stable device identifier, made once and kept in the preferences store.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            const string key = "engine.deviceId";
            var id = Preferences.GetString(key, "");
            if (id.Length == 0) { id = Guid.NewGuid().ToString("N"); Preferences.SetString(key, id); Preferences.Save(); }
            return id;
        }
    }

    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string basePath = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(basePath, "KelpstoneRun");
    }
}

/// <summary>Screen size in pixels and density, set by the host.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;
}
