/*
 * Checks the hole that an Unmask cuts into an overlay for clicks, and the scrolling of a
 * CircularScrollList. The unmask test clicks by queuing pointer events and running a frame, then
 * counts what reached the button beneath. The list tests share the List helper, which returns a
 * loaded world with its list after one frame.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class UnmaskAndScrollListTests
{
    [Fact]
    public void A_button_under_the_overlay_gets_clicks_only_inside_the_hole_and_the_hole_follows_its_target()
    {
        Button? button = null; Unmask? unmask = null; int clicks = 0;
        var tw = new TestWorld(_ =>
        {
            UISystem.Ensure();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var b = new GameObject("Button", canvas.Transform);
            b.AddComponent<UIRect>().At(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 100));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
            var overlay = new GameObject("Overlay", canvas.Transform);
            overlay.AddComponent<UIRect>().Stretch();
            overlay.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
            unmask = new GameObject("Hole", overlay.Transform).AddComponent<Unmask>();
        }).Load();
        Screen.Width = 1280; Screen.Height = 720;
        unmask!.FitTarget = button!.GetComponent<UIRect>();
        // The hole takes its target's rectangle during a frame, so one must run before HoleRect is
        // read or a click is made.
        tw.Frames(1);

        void Click(Vector2 p)
        {
            tw.World.Input.QueuePointer(new PointerEvent(0, p, PointerPhase.Down));
            tw.World.Input.QueuePointer(new PointerEvent(0, p, PointerPhase.Up));
            tw.Frames(1);
        }

        Assert.Equal(new Engine.UI.Rect(100, 100, 200, 100), unmask.HoleRect);
        Click(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        // The button is not here either; the covered case is tested at the end, once the hole is
        // closed over the button.
        Click(new Vector2(600, 400)); // on the overlay, outside the hole
        Assert.Equal(1, clicks);

        // The button now covers 500 to 700 by 300 to 400, so (600, 350) is its centre and the old
        // spot lies under the overlay.
        button.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(500, 300);
        tw.Frames(1);
        Click(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        Click(new Vector2(600, 350));
        Assert.Equal(2, clicks);

        unmask.Transform.TweenScale(50f, 1.5f); // growing the hole uncovers everything
        // 100 frames are about 1.67 s, enough for the 1.5 s tween. The 200 wide hole grows towards
        // 200 * 50 = 10000.
        tw.Frames(100);
        Assert.True(unmask.HoleRect.Width > 1280);
        // Without the unmask the overlay blocks again, so the same point that just clicked the
        // button no longer does.
        unmask.Enabled = false;
        Click(new Vector2(600, 350));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Builds n entries, numbered from 0 when no ids are given. If ids are given there must be at
    /// least n of them, as they are read by index.
    /// </summary>
    private static (TestWorld, CircularScrollList) List(int n, params int[] ids)
    {
        CircularScrollList? list = null;
        var tw = new TestWorld(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var l = new GameObject("List", canvas.Transform);
            l.AddComponent<UIRect>();
            for (int i = 0; i < n; i++) new GameObject($"E{i}", l.Transform).AddComponent<ScrollListBox>().ContentId = ids.Length > 0 ? ids[i] : i;
            list = l.AddComponent<CircularScrollList>();
            list.Spacing = 100;
        }).Load();
        tw.Frames(1);
        return (tw, list!);
    }

    [Fact]
    public void Selecting_by_id_scrolls_the_short_way_round_and_reports_the_selection()
    {
        var (tw, list) = List(5, 10, 11, 12, 13, 14);
        var seen = new List<int>();
        list.OnSelected.AddListener(seen.Add);
        Assert.Equal(10, list.SelectedId);

        list.SelectById(14); // one step back round the circle, not four forward
        Assert.True(list.IsMoving);
        tw.Frames(5);
        // Going back from entry 0 to entry 4 of 5 runs the position from 0 to -1; the long way
        // round would make it positive.
        Assert.InRange(list.ScrollPosition, -1f, 0f);
        tw.Seconds(0.5);
        Assert.False(list.IsMoving);
        Assert.Equal(14, list.SelectedId);
        Assert.Equal(Vector2.Zero, list.Entries[4].Rect.AnchoredPosition);
        Assert.Equal(new Vector2(100, 0), list.Entries[0].Rect.AnchoredPosition); // wrapped to its right
        Assert.Equal(new Vector2(-100, 0), list.Entries[3].Rect.AnchoredPosition);

        // No frames run between these calls, so each must step from the current selection and not
        // from where the scrolling has got to: 14 to 10, to 14, to 13.
        list.NextEntry();
        list.PreviousEntry();
        list.PreviousEntry();
        Assert.Equal(13, list.SelectedId);
        Assert.Equal([14, 10, 14, 13], seen);
        // An unknown id throws in a list with entries, while the empty list below ignores it.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.SelectById(99));
    }

    [Fact]
    public void An_empty_list_ignores_selection()
    {
        var (_, list) = List(0);
        list.SelectById(3);
        list.NextEntry();
        // -1 stands for no selection.
        Assert.Equal(-1, list.SelectedId);
    }
}
