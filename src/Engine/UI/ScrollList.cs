using System.Numerics;

namespace Engine.UI;

/// <summary>An entry of a <see cref="CircularScrollList"/> (on a child object of the list); open for game-specific fields.</summary>
public class ScrollListBox : Component
{
    /// <summary>The id of the content this entry shows, unique within its list.</summary>
    public int ContentId;

    public UIRect Rect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
}

/// <summary>
/// A horizontal list whose entries (the <see cref="ScrollListBox"/> components on its direct children, in child order)
/// wrap around: the selected entry sits at the list's centre and the others follow it <see cref="Spacing"/> apart on
/// both sides, the far ones reappearing on the other side. Selecting scrolls there along the shorter way round over
/// <see cref="SelectDuration"/> seconds. The list places its entries' rectangles (anchored at its centre) every frame.
/// </summary>
public sealed class CircularScrollList : Component
{
    private readonly List<ScrollListBox> entries = new();
    private float scroll;           // the entry index at the centre, continuous
    private float from, to, elapsed;
    private bool moving;

    /// <summary>Distance in canvas units between neighbouring entries' centres.</summary>
    public float Spacing = 220f;
    public float SelectDuration = 0.25f;
    public bool UseUnscaledTime;
    /// <summary>For a list whose entries all fit in view: they stand still in child order round the list's centre,
    /// <see cref="Spacing"/> apart, and selecting only changes which one is selected.</summary>
    public bool KeepsOrder;

    /// <summary>Called with the content id whenever the selected entry changes.</summary>
    public UIEvent<int> OnSelected { get; } = new();

    public IReadOnlyList<ScrollListBox> Entries => entries;
    public int SelectedIndex { get; private set; }
    /// <summary>The selected entry's content id, or -1 for an empty list.</summary>
    public int SelectedId => entries.Count == 0 ? -1 : entries[SelectedIndex].ContentId;
    public ScrollListBox? SelectedEntry => entries.Count == 0 ? null : entries[SelectedIndex];
    public bool IsMoving => moving;
    /// <summary>The entry position at the centre (fractional while moving).</summary>
    public float ScrollPosition => scroll;

    public override void Awake() => Refresh();

    /// <summary>Collects the entries again from the children (after adding or removing some).</summary>
    public void Refresh()
    {
        entries.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<ScrollListBox>() is { } box) entries.Add(box);
        SelectedIndex = entries.Count == 0 ? 0 : Math.Clamp(SelectedIndex, 0, entries.Count - 1);
        scroll = SelectedIndex; moving = false;
        Layout();
    }

    /// <summary>Scrolls to the entry with this content id. Does nothing on an empty list; an id that no entry shows is an error.</summary>
    public void SelectById(int id)
    {
        if (entries.Count == 0) Refresh();
        if (entries.Count == 0) return;
        int index = entries.FindIndex(e => e.ContentId == id);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(id), id, $"The list '{Name}' has no entry with content id {id}.");
        Select(index, animate: true);
    }

    public void NextEntry() { if (entries.Count > 0) Select((SelectedIndex + 1) % entries.Count, animate: true, direction: 1); }
    public void PreviousEntry() { if (entries.Count > 0) Select((SelectedIndex - 1 + entries.Count) % entries.Count, animate: true, direction: -1); }

    /// <summary>Selects at once, without the scroll.</summary>
    public void SelectImmediately(int id)
    {
        if (entries.Count == 0) return;
        int index = entries.FindIndex(e => e.ContentId == id);
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(id), id, $"The list '{Name}' has no entry with content id {id}.");
        Select(index, animate: false);
    }

    private void Select(int index, bool animate, int direction = 0)
    {
        int n = entries.Count;
        bool changed = index != SelectedIndex;
        SelectedIndex = index;
        float delta = Wrap(index - scroll, n);
        // stepping one way always moves that way, even across the half-way wrap
        if (direction > 0 && delta < 0) delta += n;
        if (direction < 0 && delta > 0) delta -= n;
        if (animate && !KeepsOrder && SelectDuration > 0 && MathF.Abs(delta) > 1e-4f)
        {
            from = scroll; to = scroll + delta; elapsed = 0; moving = true;
        }
        else { scroll = index; moving = false; Layout(); }
        if (changed) OnSelected.Invoke(entries[index].ContentId);
    }

    public override void Update()
    {
        if (!moving) return;
        elapsed += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = MathUtil.Clamp01(elapsed / SelectDuration);
        scroll = from + (to - from) * (1f - (1f - t) * (1f - t));
        if (t >= 1f) { moving = false; scroll = SelectedIndex; }
        Layout();
    }

    private void Layout()
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var box = entries[i];
            if (!box.IsAlive()) continue;
            var r = box.Rect;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            float slot = KeepsOrder ? i - (n - 1) / 2f : Wrap(i - scroll, n);
            r.AnchoredPosition = new Vector2(slot * Spacing, r.AnchoredPosition.Y);
        }
    }

    /// <summary>x wrapped into [−n/2, n/2).</summary>
    private static float Wrap(float x, int n)
    {
        if (n <= 0) return 0;
        float h = n / 2f;
        x = (x + h) % n;
        if (x < 0) x += n;
        return x - h;
    }
}
