/*
 * Drives file writing and reading, logging, preferences, frame statistics and script target
 * parsing through failures and extreme input. Disk failures are simulated by the static hook
 * FileText.WriteFault, which is given a path and returns an error, or null to let the write pass.
 * Tests work in a temporary directory of their own, made in the constructor and removed in
 * Dispose. Because the hook, the log file and the preferences are static, Dispose also resets them
 * so that they do not leak into the next test.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The file layer, the log and the preferences store under failed writes and odd files.</summary>
public class FileLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps one case's files
    /// away from another's directory listings.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kr-engine-tests", Guid.NewGuid().ToString("N"));

    public FileLayerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The fault is cleared and the log file closed before the directory is deleted, as an open
        // file can block deletion on some systems. An IOException during the delete is swallowed,
        // so leftovers do not fail a test.
        FileText.WriteFault = null;
        Log.CloseFile();
        Preferences.Reload();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [ExpectsErrorLog("on a full disk")]
    [Fact]
    public void A_log_file_that_stops_taking_lines_is_given_up_and_logging_goes_on()
    {
        var path = Path.Combine(dir, "player.log");
        Log.OpenFile(path);
        Log.Info("before");
        FileText.WriteFault = FileText.DiskFull;
        var seen = new List<string>();
        void Seen(LogLevel _, string m) => seen.Add(m);
        Log.Written += Seen;
        try
        {
            Log.Error("on a full disk");
            Log.Info("and after");
        }
        finally { Log.Written -= Seen; }
        // The exact list shows that listeners still get both lines, and that giving up the file
        // sends no extra message of its own to them.
        Assert.Equal(["on a full disk", "and after"], seen);
        FileText.WriteFault = null;
        Log.CloseFile();
        Assert.Equal("[info] before", File.ReadAllText(path).Trim());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_atomic_write_keeps_the_earlier_file_and_leaves_no_temporary_file(bool temporaryWritten)
    {
        var path = Path.Combine(dir, "record.json");
        File.WriteAllText(path, "earlier");
        // the disk fills up either before the temporary file is made, or once it is written, at the rename
        var atFault = new List<string[]>();
        // With temporaryWritten true, the call for the temporary path returns null and that file
        // is written; the next call, for path itself, records ["later"] and fails. With false, the
        // first call records an empty array and fails before a temporary file exists.
        FileText.WriteFault = p =>
        {
            if (temporaryWritten && p != path) return null;
            atFault.Add(Directory.GetFiles(dir, "*.tmp").Select(File.ReadAllText).ToArray());
            return FileText.DiskFull(p);
        };
        Assert.False(FileText.TryWriteAtomic(path, "later", out var error));
        Assert.Contains("No space left", error);
        // the temporary files when the fault struck: none yet, or the one written in full
        Assert.Equal(temporaryWritten ? ["later"] : [], Assert.Single(atFault));
        FileText.WriteFault = null;
        Assert.Equal("earlier", File.ReadAllText(path));
        // Path must be the only entry left, so the temporary file was removed after the failure at
        // the rename too.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
        Assert.True(FileText.TryWriteAtomic(path, "later", out _));
        Assert.Equal("later", File.ReadAllText(path));
    }

    [Fact]
    public void Only_regular_files_within_the_limit_are_read()
    {
        var ok = Path.Combine(dir, "ok");
        // The leading U+FEFF is a byte order mark, which ReadRegular must drop from the text it
        // returns.
        File.WriteAllText(ok, "\uFEFF{\"a\":1}");
        Assert.Equal("{\"a\":1}", FileText.ReadRegular(ok, 100));
        var big = Path.Combine(dir, "big");
        // 101 ASCII characters make 101 bytes, just one over the limit of 100.
        File.WriteAllText(big, new string('x', 101));
        var zero = Path.Combine(dir, "zero");
        // Reading /dev/zero never reaches an end, so it has to be refused rather than read
        // through. Creating the link needs a system that has this device.
        File.CreateSymbolicLink(zero, "/dev/zero");
        var empty = Path.Combine(dir, "empty");
        File.WriteAllText(empty, "");
        foreach (var bad in new[] { big, zero, empty })
            Assert.Throws<InvalidDataException>(() => FileText.ReadRegular(bad, 100));
    }

    [Fact]
    public void The_preferences_refuse_a_non_finite_number_and_stay_savable()
    {
        Application.PersistentDataPath = dir;
        Preferences.Reload();
        Preferences.SetFloat("interval", 45.5f);
        // The refused value must leave the earlier 45.5 under the same key. Save and Reload then
        // prove that it came back from the file and not from memory.
        Preferences.SetFloat("interval", float.PositiveInfinity);
        Preferences.SetFloat("other", float.NaN);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(45.5f, Preferences.GetFloat("interval"));
        Assert.False(Preferences.HasKey("other"));
    }

    [Fact]
    public void Frame_figures_keep_the_same_memory_however_long_the_session()
    {
        var stats = new FrameStats(warmupFrames: 0);
        // These first 1000 frames let one-time allocations happen before the measurement; the
        // 200,000 that follow must not allocate a single byte on this thread.
        for (int i = 0; i < 1000; i++) stats.Add(i % 17, 1, 1, 1, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200_000; i++) stats.Add(i % 17, 1, 1, 1, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // quantiles within 1 %, the maximum exact
        var one = new FrameStats(warmupFrames: 0);
        // The values run from 0.1 to 100.0 in steps of 0.1, so the true median is about 50 and the
        // 99th percentile about 99. The upper bounds below are those figures plus 1 %.
        for (int i = 1; i <= 1000; i++) one.Add(i / 10.0, 0, 0, 0, 0);
        var frame = System.Text.Json.JsonDocument.Parse(one.ToJson()).RootElement.GetProperty("frame");
        Assert.InRange(frame.GetProperty("medianMs").GetDouble(), 50, 50.5);
        Assert.InRange(frame.GetProperty("p99Ms").GetDouble(), 99, 99.99);
        Assert.Equal(100, frame.GetProperty("maxMs").GetDouble());
    }

    [Theory]
    [InlineData("Component#99999999999999")]
    [InlineData("Component.things[99999999999999]")]
    public void A_target_index_beyond_an_integer_is_a_bad_target_not_a_crash(string target)
    {
        // The index is far above int.MaxValue (2,147,483,647), so it must come back as null with
        // an error text instead of an overflow exception.
        Assert.Null(TargetResolver.Resolve(target, out var error));
        Assert.Contains("too large", error);
    }
}
