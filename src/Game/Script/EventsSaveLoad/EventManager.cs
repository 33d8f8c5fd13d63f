/*
 * Connects code that raises a named game event with the code that reacts to it, neither knowing
 * the other. Two separate tables hold the handlers, one for plain events and one for events
 * carrying an argument, so raising a name in one does not reach handlers in the other. Registering
 * and unregistering replace a name's array, and a trigger walks the array it fetched at its start.
 * Handlers stay referenced until they are unregistered or their table is cleared.
 */
namespace Game;

public enum EventName
{
    onLevelStart,
    onLevelFailed,
    onLevelFinish,
    onCarActivated,
    onLevelSetUpFinish,
    onSterringWheelTouch_Begin,
    onSterringWheelTouch_Release,
    onCarUpgrade,
    onBoosterFuelActivated,
    onCarSelected,
    onNewCarUnlocked,
    onCoinCollected,
    onDifferentialDE_Active,
    onDifferentialActive,
    onBoosterAdded,
}

/// <summary>
/// The process-wide event bus. Handlers run at once, in registration order; the lists are copied on write,
/// so a raise under way keeps the list it started with.
/// </summary>
public static class EventManager
{
    public sealed class Event
    {
        public Action[] CallBack = [];
    }

    public sealed class Event<T>
    {
        public Action<T>[] CallBack = [];
    }

    private static readonly Dictionary<EventName, Event> _events = new();
    /// <summary>
    /// Values are typed object because each name may hold an Event&lt;T&gt; with a different T; the
    /// methods test the type before use.
    /// </summary>
    private static readonly Dictionary<EventName, object> _eventWithParams = new();

    public static void RegisterEvent(EventName eventName, Action callBack)
    {
        var e = GetEvent(eventName);
        var list = new Action[e.CallBack.Length + 1];
        e.CallBack.CopyTo(list, 0);
        list[^1] = callBack;
        e.CallBack = list;
    }

    public static void UnRegisterEvent(EventName eventName, Action callBack)
    {
        var e = GetEvent(eventName);
        // Delegates compare by target and method, so a fresh delegate for the same method is
        // found. One call removes only the latest match: a handler registered twice needs two
        // removals.
        int i = Array.LastIndexOf(e.CallBack, callBack);
        if (i < 0) return;
        e.CallBack = RemoveAt(e.CallBack, i);
    }

    public static void TriggerEvent(EventName eventName)
    {
        // A handler removed during the raise is still called in it. An exception from one reaches
        // the caller and skips the rest.
        var list = GetEvent(eventName).CallBack;
        for (int i = 0; i < list.Length; i++) list[i]();
    }

    private static Event GetEvent(EventName eventName)
    {
        // Triggering or unregistering an unused name also creates its entry here.
        if (!_events.TryGetValue(eventName, out var e)) _events[eventName] = e = new Event();
        return e;
    }

    public static void ClearAllEvent() => _events.Clear();

    public static void RegisterEventWithParam<T>(EventName eventName, Action<T> callBack)
    {
        if (!_eventWithParams.TryGetValue(eventName, out var entry)) _eventWithParams[eventName] = entry = new Event<T>();
        // The first registration fixes the argument type of a name; one with another T is ignored
        // without an error.
        if (entry is not Event<T> e) return;
        var list = new Action<T>[e.CallBack.Length + 1];
        e.CallBack.CopyTo(list, 0);
        list[^1] = callBack;
        e.CallBack = list;
    }

    public static void UnRegisterEventWithParam<T>(EventName eventName, Action<T> callBack)
    {
        if (!_eventWithParams.TryGetValue(eventName, out var entry) || entry is not Event<T> e) return;
        int i = Array.LastIndexOf(e.CallBack, callBack);
        if (i >= 0) e.CallBack = RemoveAt(e.CallBack, i);
    }

    public static void TriggerEventWithParam<T>(EventName eventName, T param)
    {
        if (!_eventWithParams.TryGetValue(eventName, out var entry) || entry is not Event<T> e) return;
        var list = e.CallBack;
        for (int i = 0; i < list.Length; i++) list[i](param);
    }

    /// <summary>Number of handlers of a name (for tests and the developer dump); creates no entry.</summary>
    internal static int HandlerCount(EventName eventName) => _events.TryGetValue(eventName, out var e) ? e.CallBack.Length : 0;
    internal static bool HasEntry(EventName eventName) => _events.ContainsKey(eventName);
    internal static void ResetForTests() { _events.Clear(); _eventWithParams.Clear(); }

    private static TDelegate[] RemoveAt<TDelegate>(TDelegate[] a, int i)
    {
        // Needs a valid index. With four handlers and i = 1, the first copy moves one item and the
        // second moves two, from index 2 to index 1.
        var list = new TDelegate[a.Length - 1];
        Array.Copy(a, 0, list, 0, i);
        Array.Copy(a, i + 1, list, i, a.Length - i - 1);
        return list;
    }
}
