/*
 * Selects entries in a CircularScrollList with KeepsOrder set and checks that only the selection
 * changes. After each SelectById the list must not be moving, and a few frames later the entries
 * must stand where they began.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollListOrderTests
{
    [Fact]
    public void A_list_that_keeps_its_order_stands_still_and_only_changes_its_selection()
    {
        CircularScrollList? list = null;
        var tw = new TestWorld(_ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var l = new GameObject("List", canvas.Transform);
            l.AddComponent<UIRect>();
            for (int i = 0; i < 3; i++) new GameObject($"E{i}", l.Transform).AddComponent<ScrollListBox>().ContentId = 10 + i;
            list = l.AddComponent<CircularScrollList>();
            list.Spacing = 100;
            list.KeepsOrder = true;
        }).Load();
        tw.Frames(1);
        var seen = new List<int>();
        list!.OnSelected.AddListener(seen.Add);
        foreach (var id in new[] { 12, 10, 11 })
        {
            list.SelectById(id);
            Assert.False(list.IsMoving);
            tw.Frames(3);
            Assert.Equal(id, list.SelectedId);
            // Three entries at a spacing of 100 stay centred on 0; a scrolling list would have
            // brought the selected one there.
            Assert.Equal([-100f, 0f, 100f], list.Entries.Select(e => e.Rect.AnchoredPosition.X));
        }
        // One report for each selection, in the order made.
        Assert.Equal([12, 10, 11], seen);
    }
}
