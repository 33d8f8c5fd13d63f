/*
 * Places a tree, a viewer and a truck by hand, steps frames, and checks whether TreeSightFade
 * swaps the crown's shared material for a transparent one. Rig builds the scene and hands back the
 * pieces; the tests then move the truck or viewer and step 30 frames before looking again. The
 * second test measures allocation while a first fade takes place.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Game.Tests.Props;

public class TreeSightFadeTests
{
    /// <summary>
    /// With the truck at (0, 0, 15), the line from the camera at (0, 3, -5) crosses the tree's z of
    /// 5 at height 1.5. With the truck at x = 12 it crosses at x = 6, wide of the 1.8 given to Add.
    /// </summary>
    private static (SteppedWorld w, TreeSightFade fade, Transform tree, Transform viewer, Transform truck, MeshRenderer crown, Material shared) Rig(Vector3 truckAt)
    {
        GameProcess.ResetForNewRun();
        TreeSightFade fade = null!;
        Transform tree = null!, viewer = null!, truck = null!;
        MeshRenderer crown = null!;
        var shared = new Material(new Color(0.2f, 0.4f, 0.2f)) { Name = "TreeLeaves" };
        var w = new SteppedWorld(_ =>
        {
            tree = new GameObject("Tree", new Vector3(0, 0, 5)).Transform;
            crown = new GameObject("Crown", new Vector3(0, 2, 0), tree).AddComponent<MeshRenderer>();
            crown.Material = shared;
            viewer = new GameObject("Camera", new Vector3(0, 3, -5)).Transform;
            truck = new GameObject("Truck", truckAt).Transform;
            fade = new GameObject("Trees").AddComponent<TreeSightFade>();
            fade.viewer = viewer;
            fade.subject = truck;
            fade.Add(tree, 1.8f, 6f);
        }).Load();
        return (w, fade, tree, viewer, truck, crown, shared);
    }

    [Fact]
    public void A_tree_between_the_view_and_the_truck_fades_and_comes_back_once_the_view_is_clear()
    {
        var (w, fade, tree, viewer, truck, crown, shared) = Rig(new Vector3(0, 0, 15));
        w.Frames(30);
        Assert.True(fade.IsFaded(tree));
        Assert.True(crown.Material.Transparent);
        Assert.Equal(TreeSightFade.FadedAlpha, crown.Material.Color.A, 3);

        // the truck drives on past the side of the tree: the tree is drawn as before, with its shared material
        truck.Position = new Vector3(12, 0, 15);
        w.Frames(30);
        Assert.False(fade.IsFaded(tree));
        Assert.Same(shared, crown.Material);

        // a sight line that passes over the tree's top leaves it alone
        viewer.Position = new Vector3(0, 30, -5);
        truck.Position = new Vector3(0, 20, 15);
        w.Frames(30);
        Assert.Same(shared, crown.Material);
    }

    [Fact]
    public void A_tree_first_faded_late_in_a_drive_allocates_nothing()
    {
        var (w, fade, tree, _, truck, _, _) = Rig(new Vector3(12, 0, 15));
        w.Frames(10);
        Assert.False(fade.IsFaded(tree));
        truck.Position = new Vector3(0, 0, 15);
        // The counter covers this thread alone. It is read after ten settled frames, so start-up
        // allocations stay out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the fade really happened inside the measured frames.
        Assert.True(fade.IsFaded(tree));
    }
}
