namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: information, warning and error lines to standard error and a log file.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Every line as it is written (tests capture lines here).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>Starts the log file anew (a link or pipe at its name is replaced, never followed); the previous one is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            DropFile();
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                file = new StreamWriter(FileText.CreateFresh(path)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ToConsole($"[warning] log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile() { lock (gate) DropFile(); }

    private static void DropFile()
    {
        // a writer on a full disk may fail again while flushing what it still holds
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        file = null;
        filePath = null;
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        lock (gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel) ToConsole($"[{tag}] {message}");
            if (file is not null) WriteToFile($"[{tag}] {message}");
        }
        Written?.Invoke(level, message);
    }

    /// <summary>A failed write (a full disk, a lost device) never ends the game: the file is given up and the
    /// log goes on to standard error only.</summary>
    private static void WriteToFile(string line)
    {
        try
        {
            FileText.CheckWrite(filePath!);
            file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string path = filePath ?? "";
            DropFile();
            ToConsole($"[warning] writing the log file {path} failed ({e.Message}); from now on the log goes to standard error only");
        }
    }

    private static void ToConsole(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Text from outside (a file's bytes, a parser's message) as one printable log line: control
    /// characters escaped, cut to <paramref name="max"/> characters.</summary>
    public static string Printable(string text, int max = 120)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
