namespace Clients.Analytics;

/// <summary>Result of the analytics client's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

public enum AnalyticsValueKind
{
    Text,
    Integer,
    Double,
}

/// <summary>A named event parameter whose value is text, a signed 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = CheckName(name);
        Kind = AnalyticsValueKind.Text;
        Text = value ?? "";
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = CheckName(name);
        Kind = AnalyticsValueKind.Integer;
        Integer = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = CheckName(name);
        Kind = AnalyticsValueKind.Double;
        Double = value;
    }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Double { get; }

    static string CheckName(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("A parameter needs a name.", nameof(name)) : name;
}

/// <summary>The analytics service's client.</summary>
public interface IAnalyticsClient
{
    /// <summary>Checks (and tries to fix) the client's dependencies; the result comes on the main thread.</summary>
    ClientOperation<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    /// <summary>Logs an event; the parameters keep their order.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void SetUserId(string? userId);

    void SetUserProperty(string name, string? value);
}
