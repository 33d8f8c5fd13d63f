using System.Globalization;

namespace Clients.RemoteConfig;

public enum LastFetchStatus
{
    /// <summary>No fetch has finished yet.</summary>
    Pending,
    Success,
    Failure,
}

/// <summary>Why the last fetch failed; <see cref="Invalid"/> when it did not.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>Where a value came from: nowhere (empty), the in-app defaults, or the activated remote values.</summary>
public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>Information on the last fetch.</summary>
public sealed record ConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>A configuration value, stored as text and read as the type asked for.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>The value as a number; 0 when it is not one.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>The value as a whole number; 0 when it is not one.</summary>
    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;

    /// <summary>True for "true", "1", "yes" and "on" (any case); false for anything else.</summary>
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on";
}

/// <summary>The remote-configuration service's client.</summary>
public interface IRemoteConfigClient
{
    /// <summary>Sets the in-app defaults (text, bool, or any number). They apply at once; the operation ends in the next Tick.</summary>
    ClientOperation SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches the service's values unless the last successful fetch is younger than <paramref name="minimumCacheAge"/>.
    /// The operation faults when the fetch fails; <see cref="Info"/> tells why.</summary>
    ClientOperation FetchAsync(TimeSpan minimumCacheAge);

    /// <summary>Makes the fetched values the active ones. They apply at once; the result (whether anything
    /// new was activated) comes in the next Tick.</summary>
    ClientOperation<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    /// <summary>Every key that has a default or an active remote value.</summary>
    IReadOnlyCollection<string> Keys { get; }

    ConfigInfo Info { get; }

    /// <summary>What went wrong in the last failed fetch (the service's address and the cause), or null.</summary>
    string? LastFetchError { get; }
}
