using System.Text;

namespace Engine;

/// <summary>
/// The engine's file layer: bounded reads of regular files, atomic whole-file writes and the log's appends.
/// Every write goes through <see cref="CheckWrite"/>, where tests inject faults such as a full disk.
/// </summary>
public static class FileText
{
    /// <summary>Test seam: given the path about to be written, the exception the write fails with, or null.</summary>
    public static Func<string, Exception?>? WriteFault { get; set; }

    /// <summary>The error a write on a full disk reports (ENOSPC).</summary>
    public static IOException DiskFull(string path) => new($"No space left on device : '{path}'", 28);

    public static void CheckWrite(string path)
    {
        if (WriteFault?.Invoke(path) is { } e) throw e;
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Renames a file (or a link, not what it points to); never over an existing one.</summary>
    public static void Move(string from, string to)
    {
        CheckWrite(to);
        File.Move(from, to, overwrite: false);
    }

    public static string Read(string path) => File.ReadAllText(path);

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes as UTF-8 text, following links. Pipes,
    /// devices and other special files report no size and are refused without being opened (opening a pipe would
    /// wait for a writer), as is an empty or oversized file: <see cref="InvalidDataException"/>.
    /// </summary>
    public static string ReadRegular(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
        if (target is null || !target.Exists) throw new FileNotFoundException($"'{path}' is not a file", path);
        if (target.Length == 0) throw new InvalidDataException("it is empty, or not a regular file (a pipe or a device)");
        if (target.Length > maxBytes) throw new InvalidDataException($"it holds {target.Length} bytes, more than the {maxBytes} allowed");
        using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096);
        var buffer = new byte[maxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new InvalidDataException($"it holds more than the {maxBytes} bytes allowed");
        var bytes = buffer.AsSpan(0, total);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Writes to a fresh temporary file beside the target (created exclusively, so no stale file or link of that
    /// name is reused or followed), flushes it to the disk, then renames it over the target. On failure the target
    /// is untouched and the temporary file removed.
    /// </summary>
    public static bool TryWriteAtomic(string path, string text, out string? error)
    {
        string tmp = TemporaryName(path);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            CheckWrite(tmp);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            CheckWrite(path);
            File.Move(tmp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(tmp); } catch (Exception) { /* best effort */ }
            error = e.Message;
            return false;
        }
    }

    /// <summary>Removes temporary files that earlier writes of <paramref name="path"/> left behind (after a kill).
    /// Only files and links are removed, never what a link points to; folders are left alone.</summary>
    public static void ClearStaleTemporaries(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            var name = Path.GetFileName(full);
            foreach (var stale in Directory.EnumerateFiles(dir, name + ".*.tmp").Append(full + ".tmp"))
            {
                var info = new FileInfo(stale);
                if (info.Exists || info.LinkTarget is not null) info.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stale temporary files beside {path} could not be removed: {e.Message}");
        }
    }

    private static string TemporaryName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";
}
