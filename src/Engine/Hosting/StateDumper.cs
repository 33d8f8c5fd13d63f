/*
 * Builds a text snapshot of a World by reflection. WriteFile makes sure the folder exists and
 * stores what Dump returns. Dump writes a header of time values, then walks the components: Fields
 * supplies the cached field list of the type, IsDumpable decides whether a value is shown, and
 * WriteValue writes it. Engine objects come out as a short reference or one telling value and are
 * not followed, so two objects that point at each other cause no endless output.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Writes the running state as JSON: times, the scene, the saved record and every loaded component's fields.</summary>
public static class StateDumper
{
    /// <summary>
    /// Reflection results per component type, filled by Fields on first use and kept for the life
    /// of the process.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static void WriteFile(World world, string path)
    {
        // GetFullPath comes first so that a bare name such as "state.json" also yields a
        // directory, the current one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Dump(world));
    }

    public static string Dump(World world)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ms is read: disposing the writer flushes its buffered
        // text into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            var ts = world.TimeState;
            w.WriteStartObject();
            w.WriteNumber("frame", ts.FrameCount);
            w.WriteNumber("time", ts.Time);
            w.WriteNumber("realTime", ts.RealtimeSinceStartup);
            w.WriteNumber("timeScale", ts.TimeScale);
            w.WriteString("scene", world.ActiveScene.Name);
            var saved = ScriptHooks.SavedRecordJson?.Invoke();
            w.WritePropertyName("saved");
            // The saved record is already JSON, so it is embedded raw as a nested value instead of
            // being escaped as a string. WriteRawValue checks its syntax by default, so a
            // malformed record throws here.
            if (saved is null) w.WriteNullValue(); else w.WriteRawValue(saved);
            w.WriteStartArray("components");
            var all = new List<Component>();
            // Inactive objects are included; the "active" and "enabled" values tell them apart in
            // the output.
            world.CollectInHierarchy(all, includeInactive: true);
            foreach (var c in all)
            {
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteString("path", c.GameObject.Transform.Path);
                w.WriteBoolean("active", c.GameObject.ActiveInHierarchy);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("fields");
                foreach (var f in Fields(c.GetType()))
                {
                    object? v;
                    try { v = f.GetValue(c); } catch (TargetInvocationException) { continue; }
                    // This test runs before the name is written, because a property name must be
                    // followed by a value. A rejected field is left out altogether, not shown as
                    // null.
                    if (!IsDumpable(v, f.FieldType)) continue;
                    w.WritePropertyName(CleanName(f.Name));
                    WriteValue(w, v, 0);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Turns the backing field of an auto-property into the property's name:
    /// "&lt;Health&gt;k__BackingField" becomes "Health". Other names pass unchanged.
    /// </summary>
    private static string CleanName(string n) => n.StartsWith('<') && n.IndexOf('>') > 0 ? n[1..n.IndexOf('>')] : n;

    private static FieldInfo[] Fields(Type t)
    {
        if (fieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        // Walks from the type towards its bases and inserts each level at the front, so base
        // fields come first. DeclaredOnly is needed because reflection on a derived type does not
        // return private fields of its bases. The walk stops before Component and EngineObject,
        // whose own fields stay out, and so do delegates.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
            list.InsertRange(0, x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(fi => !typeof(Delegate).IsAssignableFrom(fi.FieldType)).OrderBy(fi => fi.MetadataToken));
        return fieldCache[t] = list.ToArray();
    }

    private static bool IsDumpable(object? v, Type declared)
    {
        // A null has no runtime type, so the declared type decides: an empty object reference or
        // string is shown as null, while a null list is omitted.
        if (v is null) return typeof(EngineObject).IsAssignableFrom(declared) || declared == typeof(string);
        // A list passes only if its non-null elements all pass, each judged by its own runtime
        // type. One unsupported element therefore drops the whole field.
        return v switch
        {
            bool or string or Enum or Vector3 or Vector2 or Color or EngineObject or Transform => true,
            int or long or float or double or short or byte or uint => true,
            IList l => l.Count == 0 || l.Cast<object?>().All(x => x is null || IsDumpable(x, x.GetType())),
            _ => false,
        };
    }

    /// <summary>
    /// The order of the cases matters: the specific UI types must precede Component, which would
    /// otherwise write them as a plain reference. A label, image, button or slider that is no
    /// longer alive fails its guard and falls through to a later case that writes null.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float f: Num(w, f); return;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); return;
            // Int64 holds the full range of these three types, including the largest uint.
            case short or byte or uint: w.WriteNumberValue(Convert.ToInt64(v)); return;
            case Vector3 v3: w.WriteStartArray(); Num(w, v3.X); Num(w, v3.Y); Num(w, v3.Z); w.WriteEndArray(); return;
            case Vector2 v2: w.WriteStartArray(); Num(w, v2.X); Num(w, v2.Y); w.WriteEndArray(); return;
            case Color c: w.WriteStartArray(); Num(w, c.R); Num(w, c.G); Num(w, c.B); Num(w, c.A); w.WriteEndArray(); return;
            case TextLabel t when t.IsAlive(): w.WriteStringValue(t.Text); return;
            case Image img when img.IsAlive(): Num(w, img.FillAmount); return;
            case Button btn when btn.IsAlive(): w.WriteBooleanValue(btn.Interactable); return;
            case Slider sl when sl.IsAlive(): Num(w, sl.Value); return;
            case Transform tr: WriteRef(w, tr.GameObject); return;
            case GameObject go: WriteRef(w, go); return;
            case Component comp: if (comp.IsAlive()) WriteRef(w, comp.GameObject); else w.WriteNullValue(); return;
            case EngineObject: w.WriteNullValue(); return;
            // The field's own list has depth 0 and a list inside it depth 1; a third level arrives
            // with depth 2, misses this case and becomes null.
            case IList list when depth < 2:
                w.WriteStartArray();
                foreach (var x in list) WriteValue(w, x, depth + 1);
                w.WriteEndArray();
                return;
            default: w.WriteNullValue(); return;
        }
    }

    /// <summary>A number, or null where JSON has none (infinities, not-a-number).</summary>
    private static void Num(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f); else w.WriteNullValue();
    }

    private static void WriteRef(Utf8JsonWriter w, GameObject go)
    {
        // The alive check must come first, since path and active state are read from the object
        // itself.
        if (!go.IsAlive()) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("path", go.Transform.Path);
        w.WriteBoolean("active", go.ActiveInHierarchy);
        w.WriteEndObject();
    }
}
