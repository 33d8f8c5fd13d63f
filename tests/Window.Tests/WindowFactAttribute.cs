using Engine.RaylibHost;

namespace Window.Tests;

/// <summary>A test that opens the window: skipped when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable()) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>One window per process: the tests that open it, or touch the display variables, run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
