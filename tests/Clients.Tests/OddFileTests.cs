/*
 * Puts a named pipe, a link to an endless device or an oversized file where a client expects a
 * plain one, and checks that the client records an error instead of hanging or throwing. The
 * client calls that may touch such a file run inside EndsSoon, which turns a hang into a failed
 * test. Outside Linux the tests return at once and so pass.
 */
using System.Diagnostics;
using Clients.Analytics;
using Clients.RemoteConfig;
using Clients.Settings;

namespace Clients.Tests;

/// <summary>Pipes, devices and links at the clients' file names: nothing waits for ever, nothing reads without end.</summary>
public class OddFileTests
{
    static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    /// <summary>Runs <paramref name="act"/> on its own thread and fails when it does not end soon: a pipe would keep it waiting.</summary>
    static void EndsSoon(Action act, string what)
    {
        Exception? error = null;
        // An exception left uncaught on this thread would end the whole test process, so it is
        // kept and reported after the join. As a background thread, a stuck one cannot keep the
        // process from exiting.
        var t = new Thread(() => { try { act(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(30)), $"{what} is stuck");
        if (error is not null) throw new Xunit.Sdk.XunitException($"{what} threw {error}");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("large")]
    public void A_remote_configuration_file_that_is_a_pipe_a_device_or_too_large_fails_the_fetch(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File("remote.json");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // Well-formed JSON, so its size is the only ground for refusing it: the value alone
            // fills the limit and the text around it adds 9 bytes.
            default: File.WriteAllText(path, "{\"a\": \"" + new string('x', RemoteConfigClient.MaxServiceFileBytes) + "\"}"); break;
        }
        var rig = new Rig();
        var client = new RemoteConfigClient(new RemoteConfigSettings { FetchLatencySeconds = 0.5 }, rig.Clock, path);
        ClientOperation? fetch = null;
        // Running the clock for 1 s passes the 0.5 s latency, and doing it in here covers the read
        // whether it happens at the call or in a later tick.
        EndsSoon(() => { fetch = client.FetchAsync(TimeSpan.Zero); rig.Run(1); }, "the fetch");
        Assert.True(fetch!.IsFaulted);
        Assert.Contains(path, client.LastFetchError);
    }

    [Fact]
    public void An_event_file_that_is_a_pipe_is_not_written_and_the_events_are_kept()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var rig = new Rig();
        var client = new AnalyticsClient(new AnalyticsSettings(), rig.Clock, folder.Path);
        // The pipe has to be in place before the first event, or the client would create a regular
        // file there.
        MakeFifo(client.FilePath);
        EndsSoon(() => client.LogEvent("first"), "logging an event");
        Assert.Contains("not a regular file", client.LastWriteError);
        Assert.Equal("first", Assert.Single(client.Events).Name);
    }
}
