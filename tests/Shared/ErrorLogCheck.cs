using System.Reflection;
using Engine;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>Error lines a test expects: each entry allows every error line that contains it (ordinal). On a
/// test method or its class; without one, any error line fails the test.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExpectsErrorLogAttribute(params string[] lines) : Attribute
{
    public string[] Lines { get; } = lines;
}

/// <summary>Fails every test of the assembly that logs an error line (a caught exception is logged as one) the test
/// does not expect. Applied to the assembly, so every game run in the process is checked, however it is hosted.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnErrorLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => ErrorLog.Begin(ErrorLog.ExpectedBy(methodUnderTest));

    public override void After(MethodInfo methodUnderTest) => ErrorLog.End();
}

/// <summary>The error lines logged while a test runs, in this process or in a game process the test started.</summary>
public static class ErrorLog
{
    /// <summary>The first launch's own line: a new save logs how many trucks it made, at error level.</summary>
    public const string NewSaveLine = "CAR STAT LIST: 6";

    private static readonly object gate = new();
    private static readonly List<string> unexpected = new();
    private static readonly List<string> betweenTests = new();
    private static string[] expected = [];
    private static bool inTest;

    static ErrorLog() => Log.Written += OnWritten;

    /// <summary>The lines the test method and its class expect.</summary>
    public static string[] ExpectedBy(MethodInfo method) =>
        method.GetCustomAttributes<ExpectsErrorLogAttribute>()
            .Concat(method.DeclaringType?.GetCustomAttributes<ExpectsErrorLogAttribute>() ?? [])
            .SelectMany(a => a.Lines).ToArray();

    public static void Begin(string[] expectedLines)
    {
        lock (gate) { unexpected.Clear(); expected = expectedLines; inTest = true; }
    }

    public static void End()
    {
        string[] lines;
        lock (gate)
        {
            lines = betweenTests.Select(l => "(logged before this test began) " + l).Concat(unexpected).ToArray();
            betweenTests.Clear(); unexpected.Clear(); expected = []; inTest = false;
        }
        if (lines.Length > 0) throw new XunitException(Describe(lines));
    }

    /// <summary>Whether the running test expects this error line.</summary>
    public static bool Expected(string line)
    {
        lock (gate) return line == NewSaveLine || expected.Any(e => line.Contains(e, StringComparison.Ordinal));
    }

    /// <summary>Checks a game process's error output (its "[error] " lines) now: fails on the first line the running
    /// test does not expect.</summary>
    public static void CheckProcessOutput(string stderr)
    {
        var lines = ErrorLines(stderr).Where(l => !Expected(l)).ToArray();
        if (lines.Length > 0) throw new XunitException(Describe(lines) + "\nthe game's error output:\n" + stderr);
    }

    /// <summary>The error lines of a log text (standard error or player.log), each with the lines that continue it
    /// (an exception's stack).</summary>
    public static IEnumerable<string> ErrorLines(string log)
    {
        string? current = null;
        foreach (var raw in log.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.StartsWith('['))
            {
                if (current is not null) yield return current;
                current = line.StartsWith("[error] ", StringComparison.Ordinal) ? line["[error] ".Length..] : null;
            }
            else if (current is not null && line.Length > 0) current += "\n" + line;
        }
        if (current is not null) yield return current;
    }

    private static void OnWritten(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (gate)
        {
            // outside a test (a class fixture's set-up) the line is not lost: the next test reports it
            if (!inTest) { if (message != NewSaveLine) betweenTests.Add(message); }
            else if (!Expected(message)) unexpected.Add(message);
        }
    }

    private static string Describe(string[] lines) =>
        $"{lines.Length} error line(s) logged that the test does not expect (mark expected ones with [ExpectsErrorLog]):\n"
        + string.Join("\n", lines.Select(l => "  " + l));
}
