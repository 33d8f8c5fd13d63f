/*
 * Serves configuration texts from two tables, the activated service values first and the caller's
 * defaults second, with an empty static value when neither has the key. A fetch waits out the
 * latency on the clock, parses the JSON file into a pending table, and records the outcome in Info
 * and LastFetchError. Fetched values stay invisible to GetValue and Keys until ActivateAsync moves
 * the pending table into place, so the working order is fetch, wait for its completion, activate,
 * read. Expected failures of reading or parsing reach the caller through the operation as
 * RemoteConfigFetchException.
 */
using System.Globalization;
using System.Text.Json;
using Clients.Settings;

namespace Clients.RemoteConfig;

/// <summary>A fetch that did not succeed; <see cref="RemoteConfigClient.Info"/> holds the reason.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

/// <summary>
/// Local remote-configuration client. The "service" is a JSON file of key to value (text, number or boolean),
/// read at each fetch after the configured latency.
/// </summary>
public sealed class RemoteConfigClient : IRemoteConfigClient
{
    readonly RemoteConfigSettings settings;
    readonly ClientClock clock;
    Dictionary<string, string> defaults = [];
    Dictionary<string, string> active = [];
    /// <summary>
    /// Values read but not yet activated, or null when none wait; a later successful fetch replaces
    /// them.
    /// </summary>
    Dictionary<string, string>? fetched;
    /// <summary>
    /// Measured on clock.Now, null before the first success. Failures leave it alone, so they
    /// neither start nor extend the cache period.
    /// </summary>
    double? lastSuccessTime;
    ClientOperation? inFlight;

    public RemoteConfigClient(RemoteConfigSettings settings, ClientClock clock, string serviceFilePath)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentException.ThrowIfNullOrEmpty(serviceFilePath);
        this.settings = settings;
        this.clock = clock;
        ServiceFilePath = serviceFilePath;
    }

    public string ServiceFilePath { get; }

    /// <summary>The service file holds a few values; a larger one is not read.</summary>
    public const int MaxServiceFileBytes = 1 << 20;

    /// <summary>
    /// The epoch as throttling end lies in the past, so nothing is throttled at first. Invalid also
    /// fills the reason after a success, so the reason means something only when the status is
    /// Failure.
    /// </summary>
    public ConfigInfo Info { get; private set; } =
        new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.UnixEpoch, DateTime.UnixEpoch);

    /// <summary>What went wrong in the last failed fetch, or null.</summary>
    public string? LastFetchError { get; private set; }

    /// <summary>
    /// A snapshot built at each call; keys fetched but not activated are missing from it.
    /// </summary>
    public IReadOnlyCollection<string> Keys => defaults.Keys.Union(active.Keys).ToArray();

    public ClientOperation SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Built aside and assigned only when complete, so a bad key or value throws and leaves the
        // previous defaults in force. The new table replaces the old one instead of merging, and a
        // repeated key keeps its last value.
        var table = new Dictionary<string, string>();
        foreach (var (key, value) in values)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            table[key] = ToText(key, value);
        }
        defaults = table;
        return CompleteNextTick();
    }

    public ClientOperation FetchAsync(TimeSpan minimumCacheAge)
    {
        // Overlapping callers share one operation, and the later caller's minimumCacheAge is not
        // looked at.
        if (inFlight != null)
            return inFlight;
        // With a success at second 100 and an age of 60 s, a call at 130 completes without reading
        // the file (30 < 60), while one at 160 fetches again (60 is not below 60). Info stays as
        // it was on a cache hit.
        if (lastSuccessTime is { } last && clock.Now - last < minimumCacheAge.TotalSeconds)
            return CompleteNextTick();

        var operation = new ClientOperation(clock);
        inFlight = operation;
        clock.Schedule(settings.FetchLatencySeconds, () =>
        {
            // Cleared before the outcome is decided, so each exit below leaves the client free to
            // start another fetch.
            inFlight = null;
            var now = clock.UtcNow;
            if (settings.FetchThrottled || Info.ThrottledEndTime > now)
            {
                // A running period keeps its end, so retries do not lengthen it: throttled at
                // 12:00 for 3600 s, a retry at 12:30 still reports 13:00. Only once that time is
                // reached can FetchThrottled open a new period.
                var end = Info.ThrottledEndTime > now ? Info.ThrottledEndTime : now.AddSeconds(settings.ThrottleSeconds);
                Fail(operation, FetchFailureReason.Throttled, $"Fetching is throttled until {end:O}.", end);
                return;
            }
            if (settings.FetchFails)
            {
                Fail(operation, FetchFailureReason.Error, "The service could not be reached (failure mode).", Info.ThrottledEndTime);
                return;
            }
            Dictionary<string, string> values;
            try
            {
                values = ReadServiceFile(ServiceFilePath);
            }
            catch (RemoteConfigFetchException e)
            {
                Fail(operation, FetchFailureReason.Error, e.Message, Info.ThrottledEndTime);
                return;
            }
            // Reached only after the whole file was converted, so a failed fetch leaves earlier
            // pending values intact.
            fetched = values;
            lastSuccessTime = clock.Now;
            LastFetchError = null;
            Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, now, Info.ThrottledEndTime);
            operation.Succeed();
        });
        return operation;
    }

    /// <summary>
    /// The switch happens during the call; only the completion is posted. The result tells whether
    /// a pending table existed, not whether values differ, so a second call without a new fetch
    /// gives false.
    /// </summary>
    public ClientOperation<bool> ActivateAsync()
    {
        bool changed = fetched != null;
        if (fetched != null)
        {
            active = fetched;
            fetched = null;
        }
        var operation = new ClientOperation<bool>(clock);
        clock.Post(() => operation.Succeed(changed));
        return operation;
    }

    public ConfigValue GetValue(string key)
    {
        if (key != null && active.TryGetValue(key, out var remote))
            return new ConfigValue(remote, ValueSource.RemoteValue);
        if (key != null && defaults.TryGetValue(key, out var fallback))
            return new ConfigValue(fallback, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    /// <summary>
    /// Updates the error and Info before failing the operation, so whoever observes the failure can
    /// read them. Copying with `with` keeps the time of the last success.
    /// </summary>
    void Fail(ClientOperation operation, FetchFailureReason reason, string message, DateTime throttledEnd)
    {
        LastFetchError = message;
        Info = Info with
        {
            LastFetchStatus = LastFetchStatus.Failure,
            LastFetchFailureReason = reason,
            ThrottledEndTime = throttledEnd,
        };
        operation.Fail(new RemoteConfigFetchException(reason, message));
    }

    ClientOperation CompleteNextTick()
    {
        var operation = new ClientOperation(clock);
        clock.Post(operation.Succeed);
        return operation;
    }

    /// <summary>
    /// Uses invariant culture, so 1.5 becomes "1.5" on every machine, and spells booleans as
    /// ReadServiceFile does. Enums and dates are formattable but not primitive, so they are
    /// refused.
    /// </summary>
    static string ToText(string key, object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable number when value.GetType().IsPrimitive || value is decimal => number.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"Default '{key}' has a value of type {value.GetType().Name}; use text, a boolean or a number.", nameof(value)),
    };

    /// <summary>
    /// Turns the expected file and JSON errors into RemoteConfigFetchException, the one type that
    /// FetchAsync catches.
    /// </summary>
    static Dictionary<string, string> ReadServiceFile(string path)
    {
        string text;
        try
        {
            text = LocalFile.ReadRegular(path, MaxServiceFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"Could not read the configuration file {path}: {e.Message}");
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"The configuration file {path} must hold a JSON object of key to value.");
            var values = new Dictionary<string, string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Numbers, objects and arrays keep their spelling in the file, so 1.50 stays
                // "1.50". One null value rejects the whole file, and a repeated name keeps its
                // last value.
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number or JsonValueKind.Object or JsonValueKind.Array => property.Value.GetRawText(),
                    _ => throw new RemoteConfigFetchException(FetchFailureReason.Error,
                        $"The configuration file {path} has no value for '{property.Name}' (null)."),
                };
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error,
                $"The configuration file {path} is not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }
}
