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
        return ReadBounded(target.FullName, maxBytes);
    }

    /// <summary>Reads a file (also a pipe the caller was given) as UTF-8 text, at most <paramref name="maxBytes"/>
    /// bytes: a longer one is refused with <see cref="InvalidDataException"/> once that much was read.</summary>
    public static string ReadBounded(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096);
        var read = new MemoryStream();
        var chunk = new byte[65536];
        int n;
        while (read.Length <= maxBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - read.Length))) > 0)
            read.Write(chunk, 0, n);
        if (read.Length > maxBytes) throw new InvalidDataException($"it holds more than the {maxBytes} bytes allowed");
        var bytes = read.GetBuffer().AsSpan(0, (int)read.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new, empty file for writing. Whatever lies at that name (an earlier file, a
    /// link, a pipe) is removed first, never followed or opened, so nothing outside the name is written and no pipe
    /// waits for a reader. A folder there is left alone (the open fails).
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget is not null) info.Delete();
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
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
