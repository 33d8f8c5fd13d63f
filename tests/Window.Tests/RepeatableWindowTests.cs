/*
 * Plays one scripted drive twice, in the window and with --headless, and requires the four JSON
 * dumps of both runs to match character for character.
 */
namespace Window.Tests;

/// <summary>The window on the fixed step runs the game exactly as the headless host does.</summary>
[Collection(WindowCollection.Name)]
public sealed class RepeatableWindowTests
{
    private static string[] Run(params string[] extra)
    {
        var dir = WindowGame.NewDir();
        var (exit, stderr) = WindowGame.Run(dir, $"""
            at 9 click UINavigation.tutorial_Btn
            at 9.5 dump {dir}/0.json
            at 10 hold W
            at 11.5 dump {dir}/1.json
            at 12 teleport TargetObjective#0
            at 12.5 dump {dir}/2.json
            at 13 dump {dir}/3.json
            at 13.1 quit
            """, extra);
        Assert.True(exit == 0, stderr);
        var dumps = Enumerable.Range(0, 4).Select(i => File.ReadAllText(Path.Combine(dir, $"{i}.json"))).ToArray();
        // Reached only after a zero exit and four readable dumps, so a failed run leaves its
        // folder behind.
        Directory.Delete(dir, true);
        return dumps;
    }

    [WindowFact]
    public void A_level_driven_and_teleported_gives_the_same_dumps_in_the_window_and_headless()
    {
        var window = Run();
        var headless = Run("--headless");
        for (int i = 0; i < window.Length; i++)
        {
            // Ends at the first differing character, or at the shorter length when one dump is a
            // prefix of the other.
            int at = 0;
            while (at < window[i].Length && at < headless[i].Length && window[i][at] == headless[i][at]) at++;
            Assert.True(window[i] == headless[i], $"dump {i} differs at {at}: {window[i][Math.Max(0, at - 200)..Math.Min(window[i].Length, at + 60)]}");
        }
        // Equality alone would also pass if both runs had stalled in the same wrong scene.
        Assert.Contains("\"scene\": \"MainScene\"", window[3]);
    }
}
