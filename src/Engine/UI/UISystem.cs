using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sends pointer events to the topmost UI element under the pointer, before Update. While the world is
/// suspended only canvases marked <see cref="Canvas.ActiveWhileSuspended"/> take presses and clicks; a press
/// made before still gets its release, so nothing stays held.
/// </summary>
[RunsWhileSuspended]
public sealed class UISystem : IEngineSystem
{
    private readonly Dictionary<int, (GameObject? pressed, PointerEventData data)> pressed = new();
    private readonly List<Graphic> hits = new();
    private readonly List<(Rect area, double until)> shields = new();
    private readonly HashSet<int> swallowed = new();

    /// <summary>Seconds of real time for which a vanished <see cref="ClickShield"/> panel still takes presses.</summary>
    public const double ShieldSeconds = 0.45;

    public static UISystem Ensure() => World.Current.GetOrAddSystem(() => new UISystem());

    public void BeforeUpdate()
    {
        var events = World.Current.Input.FramePointerEvents;
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
    }

    /// <summary>Presses in this screen area are swallowed for <see cref="ShieldSeconds"/> from now.</summary>
    public void Shield(Rect area)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        shields.Add((area, World.Current.TimeState.RealtimeSinceStartup + ShieldSeconds));
    }

    private bool Shielded(Vector2 p)
    {
        double now = World.Current.TimeState.RealtimeSinceStartup;
        bool hit = false;
        for (int i = shields.Count - 1; i >= 0; i--)
        {
            if (shields[i].until < now) { shields.RemoveAt(i); continue; }
            hit |= shields[i].area.Contains(p);
        }
        return hit;
    }

    private void Dispatch(PointerEvent e)
    {
        // a press swallowed by a vanished panel: its moves and its release go nowhere either
        if (e.Phase != PointerPhase.Down && swallowed.Contains(e.PointerId))
        {
            if (e.Phase == PointerPhase.Up) swallowed.Remove(e.PointerId);
            return;
        }
        switch (e.Phase)
        {
            case PointerPhase.Down:
            {
                swallowed.Remove(e.PointerId);
                if (shields.Count > 0 && Shielded(e.Position)) { swallowed.Add(e.PointerId); break; }
                var target = HitTest(e.Position);
                var data = new PointerEventData { PointerId = e.PointerId, Position = e.Position, PressPosition = e.Position };
                var handler = target is null ? null : FindHandler<IPointerDownHandler>(target) ?? FindHandler<IPointerClickHandler>(target);
                pressed[e.PointerId] = (handler, data);
                if (handler is not null) foreach (var h in handler.GetComponents<IPointerDownHandler>()) h.OnPointerDown(data);
                break;
            }
            case PointerPhase.Move:
                if (pressed.TryGetValue(e.PointerId, out var p) && p.pressed.IsAlive())
                {
                    p.data.Delta = e.Position - p.data.Position;
                    p.data.Position = e.Position;
                    foreach (var h in p.pressed!.GetComponents<IDragHandler>()) h.OnDrag(p.data);
                }
                break;
            case PointerPhase.Up:
                if (pressed.Remove(e.PointerId, out var q) && q.pressed.IsAlive())
                {
                    q.data.Position = e.Position;
                    var go = q.pressed!;
                    foreach (var h in go.GetComponents<IPointerUpHandler>()) h.OnPointerUp(q.data);
                    var over = HitTest(e.Position);
                    if (over is not null && go.ActiveInHierarchy && IsSelfOrAncestor(go, over))
                        foreach (var h in go.GetComponents<IPointerClickHandler>()) h.OnPointerClick(q.data);
                }
                break;
        }
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject of)
    {
        for (var t = of.Transform; t is not null; t = t.Parent) if (t.GameObject == candidate) return true;
        return false;
    }

    private static GameObject? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is Component comp && comp.Enabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        hits.Clear();
        var canvases = EngineObject.FindObjectsOfType<Canvas>();
        if (World.Current.Suspended) canvases.RemoveAll(c => !c.ActiveWhileSuspended);
        canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        GameObject? top = null;
        foreach (var c in canvases) Walk(c.GameObject, screenPoint, ref top, blocked: false);
        return top;
    }

    private static void Walk(GameObject go, Vector2 p, ref GameObject? top, bool blocked)
    {
        if (!go.ActiveSelf) return;
        if (go.GetComponent<CanvasGroup>() is { } g && !g.BlocksRaycasts) blocked = true;
        if (!blocked)
            foreach (var c in go.Components)
                if (c is Graphic { RaycastTarget: true, Enabled: true } gr && gr.Rect.ScreenRect.Contains(p) && !UIMasking.IsClickThrough(gr, p))
                { top = go; break; }
        foreach (var ch in go.Transform.Children) Walk(ch.GameObject, p, ref top, blocked);
    }
}

/// <summary>
/// On a panel that can close or vanish by itself (an advertisement, an offer that leaves with the vehicle): for a
/// moment after it goes, a press where it was is swallowed, so that a click meant for it (the second click of a
/// double click, a click just too late) never lands on what lay beneath it.
/// </summary>
public sealed class ClickShield : Component
{
    public override void OnDisable()
    {
        if (GetComponent<UIRect>() is { } r && World.Current.GetSystem<UISystem>() is { } ui) ui.Shield(r.ScreenRect);
    }
}

/// <summary>Lets overlay components pass clicks through a hole (see the unmask component).</summary>
public static class UIMasking
{
    public static Func<Graphic, Vector2, bool>? ClickThroughTest { get; set; }
    internal static bool IsClickThrough(Graphic g, Vector2 p) => ClickThroughTest?.Invoke(g, p) ?? false;
}
