namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: information, warning and error lines to standard error and a log file.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Every line as it is written (tests capture lines here).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Opens (appends to) the log file; the previous one is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warning] log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile() { lock (gate) { file?.Dispose(); file = null; } }

    private static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel) Console.Error.WriteLine($"[{tag}] {message}");
            file?.WriteLine($"[{tag}] {message}");
        }
        Written?.Invoke(level, message);
    }
}
