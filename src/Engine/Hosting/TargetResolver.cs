/*
 * Turns a short text from a script into a GameObject in the loaded scenes. Resolve splits the text
 * with Pattern, picks a component by type name and position, and returns its object unless a field
 * is named. In that case TryGetMember reads the member by reflection, an optional list index is
 * applied, and the value is reduced to its GameObject. A target that cannot be resolved gives null
 * and an error text; on success the error is null.
 */
using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Engine.Hosting;

/// <summary>
/// Resolves script targets: <c>Type</c>, <c>Type#i</c>, <c>Type.field</c>, <c>Type#i.field</c>, <c>Type.field[i]</c>:
/// the first (or i-th, in hierarchy order) loaded active component of that type, or the object its field holds.
/// </summary>
public static partial class TargetResolver
{
    /// <summary>
    /// "Door#1.parts[2]" gives type Door, index 1, field parts and item 2. An item needs a field
    /// before it, so "Door[2]" does not match.
    /// </summary>
    [GeneratedRegex(@"^(?<type>[A-Za-z_][A-Za-z0-9_]*)(#(?<index>\d+))?(\.(?<field>[A-Za-z_][A-Za-z0-9_]*)(\[(?<item>\d+)\])?)?$")]
    private static partial Regex Pattern();

    public static bool IsWellFormed(string target) => Pattern().IsMatch(target);

    /// <summary>The object the target names, or an error text.</summary>
    public static GameObject? Resolve(string target, out string? error)
    {
        var m = Pattern().Match(target);
        if (!m.Success) { error = $"'{target}' is not a target (Type, Type#i, Type.field, Type#i.field or Type.field[i])"; return null; }
        string typeName = m.Groups["type"].Value;
        int index = 0;
        // A digit run such as #99999999999 fits the pattern but not an int, so TryParse reports it
        // instead of throwing. A missing index stays 0, the first match.
        if (m.Groups["index"].Success && !int.TryParse(m.Groups["index"].Value, out index))
        { error = $"#{m.Groups["index"].Value} is too large an index"; return null; }
        int item = 0;
        if (m.Groups["item"].Success && !int.TryParse(m.Groups["item"].Value, out item))
        { error = $"[{m.Groups["item"].Value}] is too large an index"; return null; }
        var all = EngineObject.FindObjectsOfType<Component>();
        Component? comp = null;
        int seen = 0;
        foreach (var c in all)
        {
            if (!c.GameObject.ActiveInHierarchy || !IsOfTypeName(c.GetType(), typeName)) continue;
            // Only matching active components are counted. With #1 the first match compares 0 and
            // is passed over, the second compares 1 and is taken. If none is taken, seen holds the
            // total for the error text.
            if (seen++ == index) { comp = c; break; }
        }
        if (comp is null)
        {
            error = seen == 0 ? $"no active component of type {typeName} is loaded" : $"only {seen} active {typeName} component(s) are loaded, #{index} asked";
            return null;
        }
        if (!m.Groups["field"].Success) { error = null; return comp.GameObject; }
        string field = m.Groups["field"].Value;
        if (!TryGetMember(comp, field, out var value))
        {
            error = $"{typeName} has no field '{field}'";
            return null;
        }
        if (m.Groups["item"].Success)
        {
            if (value is not IList list) { error = $"{typeName}.{field} is not a list"; return null; }
            // Only the upper bound needs a check, because the pattern admits no minus sign.
            if (item >= list.Count) { error = $"{typeName}.{field} has {list.Count} entries, [{item}] asked"; return null; }
            value = list[item];
        }
        // Reduces the value to the object that carries it. Null or any other kind of value, such
        // as a number, ends as null and is reported below.
        var go = value switch
        {
            GameObject g => g,
            Component c => c.GameObjectOrNull,
            Transform t => t.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed) { error = $"{target} holds no object"; return null; }
        error = null;
        return go;
    }

    private static bool IsOfTypeName(Type t, string name)
    {
        // Base classes are compared too, so a base type's name also finds its derived components.
        // The walk ends before Component, so that name itself matches nothing.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            var n = x.Name;
            // Reflection names a generic type like "Pool`1"; the part from the backtick on is cut
            // so that "Pool" matches.
            int tick = n.IndexOf('`');
            if ((tick < 0 ? n : n[..tick]) == name) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads an instance field or property of any visibility, with a case-sensitive name. Searching
    /// one level at a time finds private members of base classes and lets the most derived
    /// declaration win; within a level a field goes before a property.
    /// </summary>
    internal static bool TryGetMember(object obj, string name, out object? value)
    {
        for (var t = obj.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) { value = f.GetValue(obj); return true; }
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Indexers are passed over because they cannot be read without arguments.
            if (p is not null && p.GetIndexParameters().Length == 0) { value = p.GetValue(obj); return true; }
        }
        value = null;
        return false;
    }
}
