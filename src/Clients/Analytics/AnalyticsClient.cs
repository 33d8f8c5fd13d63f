using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Clients.Settings;

namespace Clients.Analytics;

/// <summary>One logged event, as written to the event file.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? UserId, double Time);

/// <summary>
/// Local analytics client: every logged event is appended, as one JSON line, to analytics.jsonl in the
/// persistent data folder. "time" is the real time in seconds since start-up.
/// </summary>
public sealed class AnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    readonly AnalyticsSettings settings;
    readonly ClientClock clock;
    readonly List<AnalyticsEvent> events = [];
    readonly Dictionary<string, string?> userProperties = [];
    ClientOperation<DependencyStatus>? check;

    public AnalyticsClient(AnalyticsSettings settings, ClientClock clock, string persistentDataFolder)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentException.ThrowIfNullOrEmpty(persistentDataFolder);
        this.settings = settings;
        this.clock = clock;
        FilePath = Path.Combine(persistentDataFolder, FileName);
    }

    public string FilePath { get; }

    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string?> UserProperties => userProperties;

    /// <summary>The events logged in this run, in order: the last <see cref="KeptEvents"/> at least (the file holds
    /// them all; a long session must not keep every one in memory).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public const int KeptEvents = 1024;

    /// <summary>The last failure to write the event file, or null. Events are kept in <see cref="Events"/> regardless.</summary>
    public string? LastWriteError { get; private set; }

    public ClientOperation<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (check != null)
            return check;
        var operation = new ClientOperation<DependencyStatus>(clock);
        check = operation;
        clock.Schedule(settings.DependencyCheckSeconds, () =>
            operation.Succeed(settings.DependencyCheckFails ? settings.FailedDependencyStatus : DependencyStatus.Available));
        return operation;
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters ??= [];
        var logged = new AnalyticsEvent(name, [.. parameters], UserId, clock.Now);
        if (events.Count >= 2 * KeptEvents) events.RemoveRange(0, events.Count - KeptEvents);
        events.Add(logged);
        Append(ToJsonLine(logged));
    }

    public void SetUserId(string? userId) => UserId = string.IsNullOrEmpty(userId) ? null : userId;

    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        userProperties[name] = value;
    }

    /// <summary>The event as one line of JSON (without the line break).</summary>
    public static string ToJsonLine(AnalyticsEvent logged)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("name", logged.Name);
            writer.WriteStartObject("parameters");
            foreach (var p in logged.Parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Text:
                        writer.WriteString(p.Name, p.Text);
                        break;
                    case AnalyticsValueKind.Integer:
                        writer.WriteNumber(p.Name, p.Integer);
                        break;
                    default:
                        writer.WritePropertyName(p.Name);
                        WriteDouble(writer, p.Double);
                        break;
                }
            }
            writer.WriteEndObject();
            if (logged.UserId == null)
                writer.WriteNull("userId");
            else
                writer.WriteString("userId", logged.UserId);
            writer.WritePropertyName("time");
            WriteDouble(writer, logged.Time);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Doubles always carry a decimal point or an exponent, so they read back apart from integers.
    // JSON has no NaN or infinity; those are written as text.
    static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value))
        {
            writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0)
            text += ".0";
        writer.WriteRawValue(text, skipInputValidation: true);
    }

    void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            LocalFile.Append(FilePath, line + "\n");
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; the failure is kept for the host to report.
            LastWriteError = $"Could not write {FilePath}: {e.Message}";
        }
    }
}
