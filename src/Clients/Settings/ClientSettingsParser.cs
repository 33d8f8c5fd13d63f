/*
 * Turns the operator's JSON settings into the clients' settings records, either from the whole
 * file or from the text of one section. Each section is wrapped in a FieldReader, which checks
 * types and ranges, supplies defaults and remembers the field names it was asked for. A Read
 * method asks for all its fields and only then calls EnsureNoOthers, which rejects whatever was
 * not asked for. A bad value stops the reading with a ClientSettingsException carrying the field's
 * dotted path, so no partly read settings are returned.
 */
using System.Globalization;
using System.Text.Json;
using Clients.Analytics;
using Clients.PrimaryAds;

namespace Clients.Settings;

/// <summary>A bad value in the operator settings; <see cref="Field"/> names it, e.g. "primaryAds.fillRate".</summary>
public sealed class ClientSettingsException : Exception
{
    /// <summary>
    /// The message joins both parts, while Field and Problem keep them apart for callers that lay
    /// out their own report.
    /// </summary>
    public ClientSettingsException(string field, string problem, Exception? inner = null)
        : base($"Settings field '{field}': {problem}", inner)
    {
        Field = field;
        Problem = problem;
    }

    public string Field { get; }
    public string Problem { get; }
}

/// <summary>
/// Reads the clients' sections of the operator settings file. Missing fields take their defaults;
/// unknown fields and bad values are errors that name the field.
/// </summary>
public static class ClientSettingsParser
{
    public const string PrimaryAdsSection = "primaryAds";
    public const string SecondAdsSection = "secondAds";
    public const string AnalyticsSection = "analytics";
    public const string RemoteConfigSection = "remoteConfig";

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Reads the whole settings file's text: the four client sections, each optional; other top-level
    /// fields belong to the game and are left alone.
    /// </summary>
    public static ClientSettings Parse(string settingsJson)
    {
        // No single field is to blame for broken JSON or a wrong root, so a bracketed label takes
        // the place of a field path.
        using var document = ParseDocument(settingsJson, "(settings file)");
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ClientSettingsException("(settings file)", $"expected a JSON object, found {Describe(root)}.");
        // Starts with defaults throughout; each section found replaces its part as a whole.
        // Section names must match exactly, letter case included, since other names count as the
        // game's own.
        var settings = new ClientSettings();
        foreach (var property in root.EnumerateObject())
        {
            settings = property.Name switch
            {
                PrimaryAdsSection => settings with { PrimaryAds = ReadPrimary(Section(property.Value, PrimaryAdsSection)) },
                SecondAdsSection => settings with { SecondAds = ReadSecond(Section(property.Value, SecondAdsSection)) },
                AnalyticsSection => settings with { Analytics = ReadAnalytics(Section(property.Value, AnalyticsSection)) },
                RemoteConfigSection => settings with { RemoteConfig = ReadRemoteConfig(Section(property.Value, RemoteConfigSection)) },
                _ => settings,
            };
        }
        return settings;
    }

    /// <summary>
    /// Takes the section's object alone, without the enclosing file, yet errors still name fields
    /// from "primaryAds" on, as Parse does. The three methods below work the same way.
    /// </summary>
    public static PrimaryAdSettings ParsePrimaryAds(string sectionJson) =>
        ParseSection(sectionJson, PrimaryAdsSection, ReadPrimary);

    public static SecondAdSettings ParseSecondAds(string sectionJson) =>
        ParseSection(sectionJson, SecondAdsSection, ReadSecond);

    public static AnalyticsSettings ParseAnalytics(string sectionJson) =>
        ParseSection(sectionJson, AnalyticsSection, ReadAnalytics);

    public static RemoteConfigSettings ParseRemoteConfig(string sectionJson) =>
        ParseSection(sectionJson, RemoteConfigSection, ReadRemoteConfig);

    /// <summary>
    /// The reader looks into the open document, so `read` must finish before it is disposed; the
    /// records hold only copied texts, numbers and flags.
    /// </summary>
    static T ParseSection<T>(string json, string name, Func<FieldReader, T> read)
    {
        using var document = ParseDocument(json, name);
        return read(Section(document.RootElement, name));
    }

    /// <summary>
    /// Null text is a caller's mistake and gives ArgumentNullException; malformed text is the
    /// operator's and gives ClientSettingsException.
    /// </summary>
    static JsonDocument ParseDocument(string json, string field)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ClientSettingsException(field,
                $"not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}): {OneLine(e.Message)}", e);
        }
    }

    /// <summary>A parser message on one line: it may quote raw bytes of the file, line breaks included.</summary>
    static string OneLine(string text) => string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));

    /// <summary>
    /// Each FieldReader is made here, which guarantees that it wraps an object; property lookup and
    /// enumeration would throw on another kind.
    /// </summary>
    static FieldReader Section(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new ClientSettingsException(path, $"expected an object, found {Describe(element)}.");
        return new FieldReader(element, path);
    }

    static PrimaryAdSettings ReadPrimary(FieldReader r)
    {
        var d = new PrimaryAdSettings();
        // Null when the field is absent, which selects the defaults below. An explicit JSON null
        // is an error instead.
        var units = r.Object("adUnits");
        var failures = r.Object("failures");
        var result = ReadNetworkCommon(r, failures, d) with
        {
            SdkKey = r.Text("sdkKey", d.SdkKey, PrimaryAdNetwork.SdkKeyProblem),
            ConsentFlowUserGeography = r.Enum("consentFlowUserGeography", d.ConsentFlowUserGeography),
            AdUnits = units == null ? d.AdUnits : new PrimaryAdUnitIds
            {
                Interstitial = units.Text("interstitial", ""),
                Rewarded = units.Text("rewarded", ""),
                Banner = units.Text("banner", ""),
                AppOpen = units.Text("appOpen", ""),
            },
        };
        // RevenueWithoutDetails exists for this network only, so it is added to the failure modes
        // that the common step built. The second network never asks for it and so rejects it as
        // unknown.
        result = result with
        {
            Failures = result.Failures with
            {
                RevenueWithoutDetails = failures?.Bool("revenueWithoutDetails", false) ?? false,
            },
        };
        // These checks come last because they compare against the names asked for so far; a field
        // read after them would be reported as unknown.
        units?.EnsureNoOthers();
        failures?.EnsureNoOthers();
        r.EnsureNoOthers();
        return result;
    }

    static SecondAdSettings ReadSecond(FieldReader r)
    {
        var d = new SecondAdSettings();
        var units = r.Object("adUnits");
        var failures = r.Object("failures");
        // The currency check tests the shape only: "usd" and "US" are refused, while any three
        // capitals from A to Z pass.
        var result = ReadNetworkCommon(r, failures, d) with
        {
            Currency = r.Text("currency", d.Currency, value =>
                value.Length == 3 && value.All(char.IsAsciiLetterUpper) ? null : "expected a three-letter upper-case currency code such as \"USD\"."),
            AdUnits = units == null ? d.AdUnits : new SecondAdUnitIds
            {
                AdaptiveBanner = units.Text("adaptiveBanner", ""),
                CollapsibleBanner = units.Text("collapsibleBanner", ""),
                Interstitial = units.Text("interstitial", ""),
                Rewarded = units.Text("rewarded", ""),
                AppOpen = units.Text("appOpen", ""),
            },
        };
        units?.EnsureNoOthers();
        failures?.EnsureNoOthers();
        r.EnsureNoOthers();
        return result;
    }

    /// <summary>
    /// Reads the fields both networks share. `d` supplies the defaults and is also the record
    /// copied, so the result keeps its own type and the caller can add its specific fields with
    /// another `with`.
    /// </summary>
    static T ReadNetworkCommon<T>(FieldReader r, FieldReader? failures, T d) where T : AdNetworkSettings
    {
        var revenue = r.Object("revenue");
        // A partial revenue object keeps the other defaults: {"banner": 0.001} leaves Interstitial
        // at 0.01.
        var dr = d.Revenue;
        var result = d with
        {
            NetworkName = r.Text("networkName", d.NetworkName, NotBlank),
            StartDelaySeconds = r.Seconds("startDelaySeconds", d.StartDelaySeconds),
            LoadLatencySeconds = r.Seconds("loadLatencySeconds", d.LoadLatencySeconds),
            FillRate = r.Number("fillRate", d.FillRate, 0, 1),
            AdDurationSeconds = r.Seconds("adDurationSeconds", d.AdDurationSeconds),
            CloseDelaySeconds = r.Seconds("closeDelaySeconds", d.CloseDelaySeconds),
            BannerRefreshSeconds = r.Seconds("bannerRefreshSeconds", d.BannerRefreshSeconds),
            Seed = r.OptionalInt("seed"),
            Revenue = revenue == null ? dr : new AdRevenueSettings
            {
                Banner = revenue.Number("banner", dr.Banner, 0, double.MaxValue),
                Interstitial = revenue.Number("interstitial", dr.Interstitial, 0, double.MaxValue),
                Rewarded = revenue.Number("rewarded", dr.Rewarded, 0, double.MaxValue),
                AppOpen = revenue.Number("appOpen", dr.AppOpen, 0, double.MaxValue),
            },
            Failures = failures == null ? d.Failures : new AdFailureModes
            {
                NeverStarts = failures.Bool("neverStarts", false),
                EveryLoadFails = failures.Bool("everyLoadFails", false),
                DisplayFails = failures.Bool("displayFails", false),
            },
        };
        // Revenue is fully read at this point and can be checked. The failures object is left to
        // the caller, which may still ask it for more fields.
        revenue?.EnsureNoOthers();
        return result;
    }

    static AnalyticsSettings ReadAnalytics(FieldReader r)
    {
        var d = new AnalyticsSettings();
        // The file keeps the failure switch inside a "failures" object, although the record holds
        // it as a plain property.
        var failures = r.Object("failures");
        var result = new AnalyticsSettings
        {
            DependencyCheckSeconds = r.Seconds("dependencyCheckSeconds", d.DependencyCheckSeconds),
            FailedDependencyStatus = r.Enum("failedDependencyStatus", d.FailedDependencyStatus, value =>
                value == DependencyStatus.Available ? "a failed check cannot report Available." : null),
            DependencyCheckFails = failures?.Bool("dependencyCheckFails", false) ?? false,
        };
        failures?.EnsureNoOthers();
        r.EnsureNoOthers();
        return result;
    }

    /// <summary>
    /// The file path is only checked for being blank; it is returned as written, neither resolved
    /// nor opened.
    /// </summary>
    static RemoteConfigSettings ReadRemoteConfig(FieldReader r)
    {
        var d = new RemoteConfigSettings();
        var failures = r.Object("failures");
        var result = new RemoteConfigSettings
        {
            File = r.Text("file", d.File, NotBlank),
            FetchLatencySeconds = r.Seconds("fetchLatencySeconds", d.FetchLatencySeconds),
            ThrottleSeconds = r.Seconds("throttleSeconds", d.ThrottleSeconds),
            FetchFails = failures?.Bool("fetchFails", false) ?? false,
            FetchThrottled = failures?.Bool("fetchThrottled", false) ?? false,
        };
        failures?.EnsureNoOthers();
        r.EnsureNoOthers();
        return result;
    }

    /// <summary>
    /// Follows the convention of the check callbacks: null means the value is good, otherwise the
    /// text becomes the exception's problem.
    /// </summary>
    static string? NotBlank(string value) => string.IsNullOrWhiteSpace(value) ? "must not be empty." : null;

    /// <summary>
    /// Numbers and booleans are quoted as spelled in the file; text, objects and arrays are named
    /// by kind only, which keeps messages short.
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {e.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>Reads the fields of one JSON object, remembering which ones were asked for.</summary>
    sealed class FieldReader(JsonElement element, string path)
    {
        /// <summary>
        /// Gains a name at each lookup, found or not, so it also supplies the list of expected
        /// fields for the unknown-field message.
        /// </summary>
        readonly HashSet<string> known = [];

        /// <summary>
        /// Nested readers extend their parent's path, giving for example
        /// "primaryAds.revenue.banner".
        /// </summary>
        string PathOf(string name) => path + "." + name;

        bool TryGet(string name, out JsonElement value)
        {
            known.Add(name);
            return element.TryGetProperty(name, out value);
        }

        /// <summary>
        /// An absent field gives null, and callers then skip the nested reads and their
        /// EnsureNoOthers.
        /// </summary>
        public FieldReader? Object(string name)
        {
            if (!TryGet(name, out var value))
                return null;
            return Section(value, PathOf(name));
        }

        /// <summary>
        /// The check runs on text from the file only; a fallback is returned unchecked.
        /// </summary>
        public string Text(string name, string fallback, Func<string, string?>? check = null)
        {
            if (!TryGet(name, out var value))
                return fallback;
            if (value.ValueKind != JsonValueKind.String)
                throw new ClientSettingsException(PathOf(name), $"expected text, found {Describe(value)}.");
            var text = value.GetString()!;
            if (check?.Invoke(text) is { } problem)
                throw new ClientSettingsException(PathOf(name), problem);
            return text;
        }

        /// <summary>
        /// Both limits are inclusive, and the fallback is not tested against them.
        /// </summary>
        public double Number(string name, double fallback, double min, double max)
        {
            if (!TryGet(name, out var value))
                return fallback;
            // The kind is tested first because TryGetDouble throws on anything but a number. The
            // finite test catches literals such as 1e999, which parse as infinity.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
                throw new ClientSettingsException(PathOf(name), $"expected a number, found {Describe(value)}.");
            if (number < min || number > max)
            {
                // double.MaxValue as the upper limit means "no limit" and is left out of the
                // message: -1 seconds gives "must be 0 or more (found -1).", and a fill rate of
                // 1.5 gives "must be from 0 to 1 (found 1.5).".
                var range = max == double.MaxValue
                    ? $"must be {min.ToString(CultureInfo.InvariantCulture)} or more"
                    : $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
                throw new ClientSettingsException(PathOf(name), $"{range} (found {value.GetRawText()}).");
            }
            return number;
        }

        public double Seconds(string name, double fallback) => Number(name, fallback, 0, double.MaxValue);

        public int? OptionalInt(string name)
        {
            // Unlike the other readers, this one accepts an explicit null, with the same meaning
            // as an absent field.
            if (!TryGet(name, out var value) || value.ValueKind == JsonValueKind.Null)
                return null;
            // TryGetInt32 refuses fractions and values outside the int range, so 1.5 and
            // 3000000000 both end here.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
                throw new ClientSettingsException(PathOf(name), $"expected a whole number or null, found {Describe(value)}.");
            return number;
        }

        public bool Bool(string name, bool fallback)
        {
            if (!TryGet(name, out var value))
                return fallback;
            // Only the JSON literals count; the text "true" or the number 1 is an error.
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ClientSettingsException(PathOf(name), $"expected true or false, found {Describe(value)}."),
            };
        }

        public TEnum Enum<TEnum>(string name, TEnum fallback, Func<TEnum, string?>? check = null) where TEnum : struct, Enum
        {
            // An absent field yields the fallback's own name, which then passes through the same
            // parsing and check as text from the file.
            var text = Text(name, fallback.ToString());
            // TryParse ignores case and surrounding spaces but also takes numbers, so "1" would
            // pass as an underlying value; the first-character tests refuse text starting with a
            // digit or a minus. The length test must stand before them, since indexing a blank
            // text would throw.
            if (!System.Enum.TryParse<TEnum>(text, ignoreCase: true, out var parsed)
                || !System.Enum.IsDefined(parsed) || text.Trim().Length == 0 || char.IsAsciiDigit(text.Trim()[0]) || text.Trim()[0] == '-')
            {
                throw new ClientSettingsException(PathOf(name),
                    $"\"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<TEnum>().Select(n => $"\"{n}\""))}.");
            }
            if (check?.Invoke(parsed) is { } problem)
                throw new ClientSettingsException(PathOf(name), problem);
            return parsed;
        }

        /// <summary>
        /// Call this once all fields of the object have been read, as it knows only the names
        /// looked up until then.
        /// </summary>
        public void EnsureNoOthers()
        {
            var seen = new HashSet<string>();
            foreach (var property in element.EnumerateObject())
            {
                // A lookup returns the last of several equal names, so without this test an
                // earlier value would be dropped silently.
                if (!seen.Add(property.Name))
                    throw new ClientSettingsException(PathOf(property.Name), "appears more than once.");
                if (!known.Contains(property.Name))
                    throw new ClientSettingsException(PathOf(property.Name),
                        $"unknown field; expected one of {string.Join(", ", known.Order(StringComparer.Ordinal))}.");
            }
        }
    }
}
