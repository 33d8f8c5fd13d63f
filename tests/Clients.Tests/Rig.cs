/*
 * Gives the client tests a simulated clock, an ad screen and ad networks tied to both, so that
 * hours or seconds pass without waiting. Run and Frame advance the clock, and the networks'
 * delayed work and callbacks happen during those ticks. StartedPrimary also brings a primary
 * network up and turns its callbacks into text lines in Log, which tests compare as a whole.
 */
using Clients.PrimaryAds;
using Clients.SecondAds;
using Clients.Settings;

namespace Clients.Tests;

/// <summary>A clock driven like the headless host: frames of 1/60 s of real time.</summary>
sealed class Rig
{
    /// <summary>
    /// A fixed UTC start makes dates derived from the clock the same in each run.
    /// </summary>
    public readonly ClientClock Clock = new(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    public readonly AdScreen Screen;
    public readonly List<string> Log = [];
    /// <summary>
    /// Time is computed from this count and not by adding up steps, so rounding errors don't build
    /// up: frame 120 is exactly 2.0 s.
    /// </summary>
    long frame;

    public Rig() => Screen = new AdScreen(Clock);

    public double Now => Clock.Now;

    /// <summary>One frame.</summary>
    public void Frame() => Clock.Tick(++frame / 60.0);

    /// <summary>Frames until <paramref name="seconds"/> more of real time have passed.</summary>
    public void Run(double seconds)
    {
        // Rounds to whole frames: 0.5 s is 30, while 0.99 s is 59.4 and becomes 59. Zero seconds
        // runs none.
        long end = frame + (long)Math.Round(seconds * 60);
        while (frame < end)
            Frame();
    }

    public void Note(string entry) => Log.Add($"{entry}");

    /// <summary>
    /// Each network gets its own Random, so draws by one don't shift those of another, while clock
    /// and screen are shared.
    /// </summary>
    public PrimaryAdNetwork Primary(PrimaryAdSettings? settings = null, int seed = 7) =>
        new(settings ?? new PrimaryAdSettings { SdkKey = "TEST_KEY" }, Clock, Screen, new Random(seed));

    public SecondAdNetwork Second(SecondAdSettings? settings = null, int seed = 7) =>
        new(settings ?? new SecondAdSettings(), Clock, Screen, new Random(seed));

    /// <summary>A primary network that has started, with every full-screen callback written to <see cref="Log"/>.</summary>
    public PrimaryAdNetwork StartedPrimary(PrimaryAdSettings? settings = null)
    {
        var network = Primary(settings);
        network.SetSdkKey(network.Settings.SdkKey);
        network.Initialize();
        // The extra 0.1 s is six frames of margin. Watching begins after the start, and the
        // assertion stops a test early if the settings prevent starting.
        Run(network.Settings.StartDelaySeconds + 0.1);
        Assert.True(network.IsInitialized);
        Watch(network.Interstitials, "inter");
        Watch(network.RewardedAds, "rewarded");
        Watch(network.AppOpenAds, "appopen");
        network.RewardedAds.RewardEarned += (id, reward, info) => Note($"rewarded reward {id}");
        return network;
    }

    /// <summary>
    /// Covers the events common to the three full-screen formats; RewardEarned exists for rewarded
    /// ads and is attached by the caller.
    /// </summary>
    void Watch(IPrimaryFullScreenAds format, string name)
    {
        format.Loaded += (id, info) => Note($"{name} loaded {id}");
        format.LoadFailed += (id, error) => Note($"{name} loadFailed {id} {error.Code}");
        format.Displayed += (id, info) => Note($"{name} displayed {id}");
        format.DisplayFailed += (id, error, info) => Note($"{name} displayFailed {id} {error.Code}");
        format.Hidden += (id, info) => Note($"{name} hidden {id}");
        format.Clicked += (id, info) => Note($"{name} clicked {id}");
        format.RevenuePaid += (id, info) => Note($"{name} revenue {id} {(info == null ? "none" : $"{info.NetworkName} {info.Revenue} {info.Placement}")}");
    }
}
