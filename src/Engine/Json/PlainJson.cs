/*
 * Converts plain objects to compact JSON and back by reflection. Both directions share Fields,
 * which decides what belongs to a record and in which order. Write picks a form by the value's
 * runtime type and recurses into lists and nested records. Read is steered by the declared type
 * instead, checks the JSON kind at each step and carries a path such as "waves[2].count", so that
 * an error can name the exact place. Failures of parsing or matching reach the caller as
 * JsonFormatException.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Marks a non-public field as part of a record's JSON form.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>A JSON text that does not match the record it is read into; names the field.</summary>
public sealed class JsonFormatException(string message) : Exception(message);

/// <summary>
/// JSON for plain records: public fields (and [SerializeField] ones) in declaration order, compact.
/// Floats always carry a decimal point (0 is written 0.0).
/// </summary>
public static class PlainJson
{
    /// <summary>
    /// Shared by readers and writers on any thread; Fields touches it only while holding its lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static string Serialize(object value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value, value.GetType());
        return sb.ToString();
    }

    /// <summary>Reads a record. Lenient: missing keys keep their empty value, unknown keys are ignored.
    /// Strict: every field must be present. Wrong types fail in both, naming the field.</summary>
    public static T Deserialize<T>(string json, bool strict = false) => (T)Deserialize(json, typeof(T), strict);

    public static object Deserialize(string json, Type type, bool strict = false)
    {
        JsonDocument doc;
        // Comments in the text are tolerated, trailing commas are not. The parser's own exception
        // is replaced so that callers have one type to catch.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new JsonFormatException($"not valid JSON ({Log.Printable(e.Message)})"); }
        using (doc)
        {
            // A bare list is refused here, although Serialize can write one.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonFormatException("the top level is not a JSON object");
            return Read(doc.RootElement, type, "", strict)!;
        }
    }

    /// <summary>
    /// Returns the cached array itself, so callers must not change it.
    /// </summary>
    public static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var chain = new List<Type>();
            // Inserting at the front puts the root class first, so inherited fields precede those
            // of the derived type. Each level is queried separately, because private fields of a
            // base are not returned for the derived type.
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType) chain.Insert(0, x);
            var list = new List<FieldInfo>();
            foreach (var ct in chain)
                foreach (var fi in ct.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(x => x.MetadataToken))
                {
                    // Backing fields of auto-properties contain '<' in their names and are left
                    // out, so a property does not become part of the JSON.
                    if (fi.IsDefined(typeof(NonSerializedAttribute)) || fi.Name.Contains('<')) continue;
                    if (fi.IsPublic || fi.GetCustomAttribute<SerializeFieldAttribute>() is not null) list.Add(fi);
                }
            return fieldCache[t] = list.ToArray();
        }
    }

    // ---- writing ----------------------------------------------------------------------------

    private static void Write(StringBuilder sb, object? v, Type t)
    {
        // A null is written out and its key is kept, which lets a strict read still find the
        // field.
        if (v is null) { sb.Append("null"); return; }
        switch (v)
        {
            case bool b: sb.Append(b ? "true" : "false"); return;
            case float f: WriteFloat(sb, f); return;
            case double d: WriteDouble(sb, d); return;
            case int or long or short or byte or uint or ulong or ushort or sbyte:
                sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture)); return;
            // Enums are written as their number; Read accepts the number or the name.
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); return;
            case string s: WriteString(sb, s); return;
            // Handled apart from other structs because the reflected field names would be X, Y and
            // Z, while Read expects lower-case keys.
            case Vector3 vec:
                sb.Append("{\"x\":"); WriteFloat(sb, vec.X); sb.Append(",\"y\":"); WriteFloat(sb, vec.Y); sb.Append(",\"z\":"); WriteFloat(sb, vec.Z); sb.Append('}');
                return;
            case IList list:
                sb.Append('[');
                var et = ElementType(t) ?? typeof(object);
                for (int i = 0; i < list.Count; i++) { if (i > 0) sb.Append(','); Write(sb, list[i], list[i]?.GetType() ?? et); }
                sb.Append(']');
                return;
        }
        sb.Append('{');
        bool first = true;
        // The runtime type supplies the fields, so a derived record held in a base-typed field
        // writes its extra fields too. Read creates the declared type and ignores those keys.
        foreach (var f in Fields(v.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, f.Name);
            sb.Append(':');
            Write(sb, f.GetValue(v), f.FieldType);
        }
        sb.Append('}');
    }

    private static void WriteFloat(StringBuilder sb, float f)
    {
        // JSON has no infinity or not-a-number, so these become 0.0 and the original value is
        // lost.
        if (!float.IsFinite(f)) { sb.Append("0.0"); return; }
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(s);
        // 1 is formatted as "1" and becomes "1.0"; 0.5 and 1E+20 already show that they are not
        // integers and stay as they are.
        if (s.IndexOfAny(['.', 'E', 'e']) < 0) sb.Append(".0");
    }

    /// <summary>
    /// Same rules as WriteFloat, kept separate because widening a float to double first would write
    /// 0.1 as 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (!double.IsFinite(d)) { sb.Append("0.0"); return; }
        var s = d.ToString("R", CultureInfo.InvariantCulture);
        sb.Append(s);
        if (s.IndexOfAny(['.', 'E', 'e']) < 0) sb.Append(".0");
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>
    /// Null means "not a list" to Read, which then treats the type as a record. Only arrays and
    /// exactly List&lt;T&gt; count, not types derived from it.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    // ---- reading ----------------------------------------------------------------------------

    private static object? Read(JsonElement e, Type t, string path, bool strict)
    {
        // Computed outside the try so that the catch clauses below can use it. A
        // JsonFormatException from a nested field is not caught there and keeps its more precise
        // path.
        string where = path.Length == 0 ? "the record" : $"field '{path}'";
        try
        {
            if (t == typeof(bool))
                return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Wrong(where, "true or false", e) };
            if (t == typeof(string))
                return e.ValueKind switch { JsonValueKind.String => e.GetString(), JsonValueKind.Null => null, _ => throw Wrong(where, "a text", e) };
            // TryGetInt32 fails on fractions and on values out of range, so 2.5 and 3000000000 are
            // both refused.
            if (t == typeof(int)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Wrong(where, "a whole number", e);
            if (t == typeof(long)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : throw Wrong(where, "a whole number", e);
            // Null counts as 0 for floats and doubles, even in strict mode; whole numbers and
            // booleans refuse it.
            if (t == typeof(float))
                return e.ValueKind == JsonValueKind.Number ? (float)e.GetDouble() : e.ValueKind == JsonValueKind.Null ? 0f : throw Wrong(where, "a number", e);
            if (t == typeof(double))
                return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : e.ValueKind == JsonValueKind.Null ? 0d : throw Wrong(where, "a number", e);
            if (t.IsEnum)
            {
                // IsDefined is needed because ToObject would accept any number, even one without a
                // name.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var ei) && Enum.IsDefined(t, ei)) return Enum.ToObject(t, ei);
                // Names are case-sensitive here.
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), false, out var ev) && Enum.IsDefined(t, ev!)) return ev;
                throw new JsonFormatException($"{where}: expected one of {string.Join(", ", Enum.GetNames(t))}, found {Show(e)}");
            }
            if (t == typeof(Vector3))
            {
                if (e.ValueKind != JsonValueKind.Object) throw Wrong(where, "an object with x, y and z", e);
                // All three components are required, even in a lenient read.
                float C(string n) => e.TryGetProperty(n, out var p) && p.ValueKind == JsonValueKind.Number ? (float)p.GetDouble()
                    : throw new JsonFormatException($"{where}: '{n}' must be a number");
                return new Vector3(C("x"), C("y"), C("z"));
            }
            var et = ElementType(t);
            if (et is not null)
            {
                // In strict mode null goes on to the next check and is refused as not being a
                // list.
                if (e.ValueKind == JsonValueKind.Null && !strict) return null;
                if (e.ValueKind != JsonValueKind.Array) throw Wrong(where, "a list", e);
                int n = e.GetArrayLength();
                // An array gets its final length now and is filled by index, since its Add throws;
                // a List starts empty and grows.
                IList list = t.IsArray ? Array.CreateInstance(et, n) : (IList)Activator.CreateInstance(t)!;
                int k = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var v = Read(item, et, $"{path}[{k}]", strict);
                    if (t.IsArray) list[k] = v; else list.Add(v);
                    k++;
                }
                return list;
            }
            // Lenient reads let a class-typed field be null; a struct cannot be, and falls to the
            // error below.
            if (e.ValueKind == JsonValueKind.Null && !strict && !t.IsValueType) return null;
            if (e.ValueKind != JsonValueKind.Object) throw Wrong(where, "an object", e);
            // Needs a parameterless constructor on a class. A struct is held boxed in obj, so
            // SetValue changes this very instance and not a copy.
            var obj = Activator.CreateInstance(t) ?? throw new JsonFormatException($"{where}: cannot create {t.Name}");
            foreach (var f in Fields(t))
            {
                string fp = path.Length == 0 ? f.Name : path + "." + f.Name;
                if (!e.TryGetProperty(f.Name, out var fe))
                {
                    if (strict) throw new JsonFormatException($"field '{fp}' is missing");
                    // The constructor may have given the field a default, such as 5 for a count; a
                    // missing key must still read as 0, so that default is wiped. A struct is left
                    // as CreateInstance made it.
                    if (!t.IsValueType) ResetToEmpty(obj, f);
                    continue;
                }
                // Recursion uses the field's declared type and extends the path, so "pos" inside
                // "player" is reported as "player.pos".
                f.SetValue(obj, Read(fe, f.FieldType, fp, strict));
            }
            return obj;
        }
        catch (InvalidOperationException ex) { throw new JsonFormatException($"{where}: {ex.Message}"); }
        catch (FormatException ex) { throw new JsonFormatException($"{where}: {ex.Message}"); }
    }

    /// <summary>A key that is missing leaves its field at its empty value (0, false, no list).</summary>
    private static void ResetToEmpty(object obj, FieldInfo f) =>
        f.SetValue(obj, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);

    private static JsonFormatException Wrong(string where, string expected, JsonElement e) =>
        new($"{where}: expected {expected}, found {Show(e)}");

    /// <summary>
    /// Names objects and lists by kind only, because their raw text could be long; simple values
    /// are quoted through Log.Printable.
    /// </summary>
    private static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Log.Printable(e.GetString()!, 60)}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => Log.Printable(e.GetRawText(), 60),
    };
}
