/*
 * Turns a text script into timed commands and carries them out against a running world. Parse
 * checks the text and yields ScriptLine records; a ScriptRunner sorts them, and FrameRunner calls
 * RunDue in each frame after polling real input and before the world ticks. RunDue passes each due
 * line to Execute, which queues input, calls the host or the world, or asks a ScriptHooks
 * delegate, and answers null for success or an error text. Commands that press and let go span two
 * frames: the release waits in a list until the frame count has moved on.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// LineNumber counts from 1 and settles the order of lines with equal times. Parse stores Command
/// in lower case, the form Execute compares with.
/// </summary>
public sealed record ScriptLine(int LineNumber, double At, string Command, string Argument);

public sealed class ScriptException(string message) : Exception(message);

/// <summary>Commands that need the game (vehicles, advertisements) are answered by hooks the game sets.</summary>
public static class ScriptHooks
{
    /// <summary>Puts the active vehicle at rest on an object's position; returns an error text or null.</summary>
    public static Func<GameObject, string?>? Teleport { get; set; }
    /// <summary>Closes a shown advertisement; returns an error text or null.</summary>
    public static Func<string?>? CloseAd { get; set; }
    /// <summary>The saved record as held in memory, in the file's JSON form (for dumps).</summary>
    public static Func<string?>? SavedRecordJson { get; set; }

    /// <summary>
    /// The hooks are static, so they are shared by all runners in the process. Once cleared,
    /// teleport and close-ad lines fail with "not available yet".
    /// </summary>
    public static void Clear() { Teleport = null; CloseAd = null; SavedRecordJson = null; }
}

/// <summary>Timed input: lines "at SECONDS COMMAND [ARG]", carried out at the first frame at or after SECONDS of real time.</summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// A command belongs in exactly one of these two sets, which decide whether Parse demands or
    /// refuses an argument, and needs a case in Execute as well.
    /// </summary>
    private static readonly HashSet<string> NoArg = ["pause", "resume", "close-ad", "quit"];
    private static readonly HashSet<string> WithArg = ["click", "down", "up", "key", "hold", "release", "teleport", "dump", "screenshot",
        "mouse-move", "mouse-down", "mouse-up", "mouse-click"];

    private readonly List<ScriptLine> lines;
    /// <summary>
    /// Index of the first line not yet carried out; it only moves forward, which relies on the
    /// lines being sorted by time.
    /// </summary>
    private int next;
    /// <summary>
    /// Releases waiting for their frame, keyed by the world's frame count and not by seconds.
    /// </summary>
    private readonly List<(int frame, Action act)> later = new();
    private readonly IFrameHost host;
    private readonly TextWriter errors;

    public ScriptRunner(IEnumerable<ScriptLine> lines, IFrameHost host, TextWriter? errors = null)
    {
        this.errors = errors ?? Console.Error;
        this.lines = lines.OrderBy(l => l.At).ThenBy(l => l.LineNumber).ToList();
        this.host = host;
    }

    public int Failures { get; private set; }
    /// <summary>
    /// Waiting releases count too: after a final click the script is finished only once the pointer
    /// has gone up again.
    /// </summary>
    public bool Finished => next >= lines.Count && later.Count == 0;

    /// <summary>Parses a script; every bad line is listed in the exception's message.</summary>
    public static List<ScriptLine> Parse(string text, string fileName = "script")
    {
        var result = new List<ScriptLine>();
        var errors = new List<string>();
        var rows = text.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            var raw = rows[i];
            // In "at 1 click Item#2 # note" the first '#' follows 'm' and is skipped, the second
            // follows a space and cuts the line. With no further '#' the index becomes -1 and the
            // whole row is kept.
            int hash = raw.IndexOf('#');
            // '#' starts a comment only at the start of a line or after white space (Type#i targets keep theirs)
            while (hash > 0 && !char.IsWhiteSpace(raw[hash - 1])) hash = raw.IndexOf('#', hash + 1);
            // Trimming also removes the carriage return that splitting on '\n' leaves on Windows
            // line ends.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int n = i + 1;
            if (parts.Length < 3 || parts[0] != "at") { errors.Add($"{fileName}:{n}: expected 'at SECONDS COMMAND', found '{line}'"); continue; }
            // The finite check is needed because "NaN" and "Infinity" parse as doubles and pass
            // the test for negatives, yet such a time would never come due.
            if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
            { errors.Add($"{fileName}:{n}: '{parts[1]}' is not a number of seconds"); continue; }
            var cmd = parts[2].ToLowerInvariant();
            // The words are joined again with single spaces, so a file name may contain a space;
            // its letter case is kept, unlike the command's.
            var arg = string.Join(' ', parts.Skip(3));
            if (NoArg.Contains(cmd)) { if (arg.Length > 0) { errors.Add($"{fileName}:{n}: '{cmd}' takes no argument"); continue; } }
            else if (WithArg.Contains(cmd))
            {
                if (arg.Length == 0) { errors.Add($"{fileName}:{n}: '{cmd}' needs an argument"); continue; }
                if (cmd is "key" or "hold" or "release" && !Input.TryParseKey(arg, out _)) { errors.Add($"{fileName}:{n}: '{arg}' is not a key name"); continue; }
                if (cmd is "click" or "down" or "up" or "teleport" && !TargetResolver.IsWellFormed(arg)) { errors.Add($"{fileName}:{n}: '{arg}' is not a target"); continue; }
                if (cmd.StartsWith("mouse-", StringComparison.Ordinal) && TryPixel(arg, out _) is false && !TargetResolver.IsWellFormed(arg)) { errors.Add($"{fileName}:{n}: '{arg}' is neither a target nor a pixel X,Y"); continue; }
            }
            else { errors.Add($"{fileName}:{n}: unknown command '{parts[2]}'"); continue; }
            result.Add(new ScriptLine(n, at, cmd, arg));
        }
        // One bad line rejects the whole script, so a run never starts with only part of it.
        if (errors.Count > 0) throw new ScriptException(string.Join(Environment.NewLine, errors));
        return result;
    }

    /// <summary>Carries out every line that is due at this real time, before the frame runs.</summary>
    public void RunDue(World world, double realTime)
    {
        int frame = world.TimeState.FrameCount;
        // Walks backwards so that removing an entry does not shift those still to be visited.
        // Running before the new lines puts last frame's release in the queue ahead of a fresh
        // press.
        for (int i = later.Count - 1; i >= 0; i--)
            if (later[i].frame <= frame) { var a = later[i].act; later.RemoveAt(i); a(); }
        // The small tolerance absorbs rounding in a clock summed from frame steps: a line at 0.5
        // still runs when the clock reads 0.4999999999. Several due lines run in one frame, in
        // order.
        while (next < lines.Count && lines[next].At <= realTime + 1e-9)
        {
            // The index advances before the line runs, so a failing line is reported once and not
            // tried again.
            var l = lines[next++];
            var err = Execute(world, l, frame);
            if (err is not null) { Failures++; errors.WriteLine($"script line {l.LineNumber}: {(l.Command + " " + l.Argument).Trim()}: {err}"); }
        }
    }

    private string? Execute(World world, ScriptLine l, int frame)
    {
        var input = world.Input;
        switch (l.Command)
        {
            case "click":
            case "down":
            case "up":
            {
                var go = TargetResolver.Resolve(l.Argument, out var err);
                if (go is null) return err;
                var rect = go.GetComponent<UIRect>();
                if (rect is null) return $"{l.Argument} is not a UI element (it has no on-screen rectangle)";
                // The centre is taken now and kept for the release, so a click lets go where it
                // pressed even if the element moves meanwhile.
                var p = rect.ScreenRect.Center;
                if (l.Command != "up") input.QueuePointer(new PointerEvent(ScriptPointer, p, PointerPhase.Down));
                // A click in frame 10 queues Down now and Up in frame 11, so the world ticks once
                // with the pointer held.
                if (l.Command == "click") later.Add((frame + 1, () => input.QueuePointer(new PointerEvent(ScriptPointer, p, PointerPhase.Up))));
                if (l.Command == "up") input.QueuePointer(new PointerEvent(ScriptPointer, p, PointerPhase.Up));
                return null;
            }
            case "mouse-move":
            case "mouse-down":
            case "mouse-up":
            case "mouse-click":
            {
                Vector2 p;
                // A pixel pair is tried first; any other text is resolved as a target and its
                // centre is used.
                if (!TryPixel(l.Argument, out p))
                {
                    var go = TargetResolver.Resolve(l.Argument, out var err);
                    if (go is null) return err;
                    if (go.GetComponent<UIRect>() is not { } rect) return $"{l.Argument} is not a UI element (it has no on-screen rectangle)";
                    p = rect.ScreenRect.Center;
                }
                // Null moves the pointer without touching the button.
                bool? press = l.Command switch { "mouse-down" or "mouse-click" => true, "mouse-up" => false, _ => null };
                var problem = host.RealMouse(p, press);
                // The release is stored only if the press succeeded, so a host without a real
                // mouse reports one error and leaves nothing waiting.
                if (problem is null && l.Command == "mouse-click") later.Add((frame + 1, () => host.RealMouse(p, false)));
                return problem;
            }
            case "key":
            {
                // The result is not checked, as Parse has already refused unknown key names.
                Input.TryParseKey(l.Argument, out var k);
                input.QueueKey(k, true);
                later.Add((frame + 1, () => input.QueueKey(k, false)));
                return null;
            }
            // Unlike "key", this stores no release; the key stays down until a "release" line.
            case "hold": { Input.TryParseKey(l.Argument, out var k); input.QueueKey(k, true); return null; }
            case "release": { Input.TryParseKey(l.Argument, out var k); input.QueueKey(k, false); return null; }
            case "pause": world.SetPaused(true); return null;
            case "resume": world.SetPaused(false); return null;
            case "close-ad": return ScriptHooks.CloseAd is null ? "not available yet" : ScriptHooks.CloseAd();
            case "teleport":
            {
                var go = TargetResolver.Resolve(l.Argument, out var err);
                if (go is null) return err;
                return ScriptHooks.Teleport is null ? "not available yet" : ScriptHooks.Teleport(go);
            }
            case "dump":
                // Tested first to give a plain message for a folder. The dump shows the world as
                // the previous frame left it, since scripts run before the tick.
                if (Directory.Exists(l.Argument)) return $"could not write {l.Argument}: it is a folder, not a file";
                try { StateDumper.WriteFile(world, l.Argument); return null; }
                // a name the file system cannot take (a NUL byte in it) is a bad line, as an unwritable folder is
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return $"could not write {Log.Printable(l.Argument)}: {e.Message}"; }
            case "screenshot":
                if (!host.CanScreenshot) return "screenshot needs the window (not available with --headless)";
                if (Directory.Exists(l.Argument)) return $"could not write {l.Argument}: it is a folder, not a file";
                try { host.Screenshot(l.Argument); return null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException) { return e.Message; }
            // The current frame still runs to its end, because FrameRunner looks at the quit
            // request after the step.
            case "quit": world.RequestQuit(); return null;
        }
        // Reached only by lines that did not come from Parse, which refuses unknown commands.
        return $"unknown command '{l.Command}'";
    }

    /// <summary>A pixel of the window written "X,Y".</summary>
    private static bool TryPixel(string text, out Vector2 p)
    {
        p = default;
        var parts = text.Split(',');
        // "120,45.5" gives a point, while "1,2,3" has three parts and is refused. The invariant
        // culture keeps the comma a separator and the dot a decimal point on any system.
        if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(x) || !float.IsFinite(y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>Pointer id used by script clicks (the mouse is 0).</summary>
    public const int ScriptPointer = 100;
}
