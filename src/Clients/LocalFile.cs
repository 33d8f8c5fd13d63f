using System.Text;

namespace Clients;

/// <summary>The clients' own files in the data folder: read only when they are regular files of a bounded size, and
/// appended to without ever waiting on a pipe planted at their name.</summary>
static class LocalFile
{
    /// <summary>The text of a regular file (links followed) of at most <paramref name="maxBytes"/> bytes. A pipe or a
    /// device reports no size and is refused without being opened (a pipe would wait for a writer, a device may never
    /// end): <see cref="InvalidDataException"/>, as for an empty or larger file.</summary>
    public static string ReadRegular(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
        if (target is null || !target.Exists) throw new FileNotFoundException($"'{path}' is not a file", path);
        if (target.Length == 0) throw new InvalidDataException("it is empty, or not a regular file (a pipe or a device)");
        if (target.Length > maxBytes) throw new InvalidDataException($"it holds {target.Length} bytes, more than the {maxBytes} allowed");
        using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[maxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new InvalidDataException($"it holds more than the {maxBytes} bytes allowed");
        return new UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

    /// <summary>Appends text to a file, creating it when missing. The file is opened for reading and writing, which
    /// never waits for the other end of a pipe, and anything that cannot seek (a pipe, a socket) is refused with an
    /// <see cref="IOException"/> before a byte is written.</summary>
    public static void Append(string path, string text)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        if (!stream.CanSeek) throw new IOException($"'{path}' is not a regular file (a pipe or a socket)");
        stream.Seek(0, SeekOrigin.End);
        stream.Write(new UTF8Encoding(false).GetBytes(text));
    }
}
