using System.Reflection;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>What a test needs of the machine, checked when the tests are found: a test that cannot run here reports
/// as skipped, with the reason, rather than passing without checking anything.</summary>
public static class Machine
{
    public const string XvfbPath = "/usr/bin/Xvfb";

    /// <summary>Why an X server of the test's own cannot be started here, or null.</summary>
    public static string? NoXvfb() =>
        !OperatingSystem.IsLinux() ? "not Linux" : !File.Exists(XvfbPath) ? $"no X server at {XvfbPath}" : null;

    /// <summary>Whether this process ignores the signal (its bit in the SigIgn mask of /proc/self/status): a process
    /// started with SIGINT ignored (a background job of a shell) passes that on to every child.</summary>
    public static bool IgnoresSignal(int number)
    {
        if (!File.Exists("/proc/self/status")) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }
}

/// <summary>A test that starts an X server of its own: skipped where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Machine.NoXvfb() is { } why) Skip = $"{why}: the test needs an X server of its own";
    }
}

/// <summary>A test that only means something on Linux: skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}

/// <summary>A theory row that sends the game a signal by its name ("TERM", "INT"): skipped when this process
/// ignores that signal, since the game then rightly ignores it as well.</summary>
public sealed class SignalDataAttribute : DataAttribute
{
    private static readonly Dictionary<string, int> Numbers = new() { ["HUP"] = 1, ["INT"] = 2, ["QUIT"] = 3, ["TERM"] = 15 };
    private readonly string signal;

    public SignalDataAttribute(string signal)
    {
        this.signal = signal;
        if (Machine.IgnoresSignal(Numbers[signal])) Skip = $"this process ignores SIG{signal} (started as a background job?), and so would the game";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[signal]];
}
