/*
 * Tests how a camera director picks one of several virtual cameras and moves the real camera to
 * it, by a cut or a blend. Build sets up a small world with camera A live and camera B switched
 * off; tests then toggle objects, step frames and read the director's transform and the camera's
 * field of view. One test covers how a virtual camera follows and aims at a target, and another
 * checks that switching allocates no memory.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class CameraDirectorTests
{
    /// <summary>
    /// The fields start as null! because the scene callback in Build fills them; they can't be used
    /// before Load has run.
    /// </summary>
    private sealed class Rig
    {
        public TestWorld W = null!;
        public CameraDirector Director = null!;
        public Camera Camera = null!;
        public VirtualCamera A = null!, B = null!;
    }

    /// <summary>
    /// A sits at X 0 with field of view 40 and B at X 10 with 80, so progress of a blend can be
    /// read from either number. The blend is in seconds, and 0 means a cut.
    /// </summary>
    private static Rig Build(float blend)
    {
        var rig = new Rig();
        rig.W = new TestWorld(_ =>
        {
            var main = new GameObject("Main Camera") { Tag = "MainCamera" };
            rig.Camera = main.AddComponent<Camera>();
            rig.Director = main.AddComponent<CameraDirector>();
            rig.Director.DefaultBlend = blend;
            rig.A = new GameObject("A", new Vector3(0, 1, 0)).AddComponent<VirtualCamera>();
            rig.A.Lens.FieldOfView = 40;
            var b = new GameObject("B", new Vector3(10, 1, 0));
            rig.B = b.AddComponent<VirtualCamera>();
            rig.B.Lens.FieldOfView = 80;
            b.SetActive(false);
        }).Load();
        // Lets the director pick A before a test changes anything.
        rig.W.Frames(2);
        return rig;
    }

    [Fact]
    public void Switching_a_camera_on_blends_to_it_with_an_ease_in_out_and_switching_it_off_hands_back()
    {
        var r = Build(blend: 1f);
        Assert.Same(r.A, r.Director.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 1, 0), r.Director.Transform.Position); // the first live camera is cut to
        Assert.Equal(40f, r.Camera.FieldOfView);

        r.B.GameObject.SetActive(true);
        r.W.Frames(15);
        Assert.True(r.Director.IsBlending);
        Assert.InRange(r.Director.Transform.Position.X, 10 * 0.15f, 10 * 0.16f); // smoothstep(0.25) = 0.15625
        // 30 of 60 frames is halfway, where the easing curve gives exactly 0.5: X is 5 and the
        // field of view is 60.
        r.W.Frames(15);
        Assert.Same(r.B, r.Director.ActiveVirtualCamera);
        Assert.Equal(5f, r.Director.Transform.Position.X, 3);
        Assert.Equal(60f, r.Camera.FieldOfView, 3);
        r.W.Frames(30);
        Assert.False(r.Director.IsBlending);
        Assert.Equal(10f, r.Director.Transform.Position.X, 4);

        // Has to be set before the switch below, which then completes in one frame.
        r.Director.DefaultBlend = 0f;
        r.B.GameObject.SetActive(false);
        r.W.Frames(1);
        Assert.Same(r.A, r.Director.ActiveVirtualCamera);
        Assert.False(r.Director.IsBlending);
        Assert.Equal(0f, r.Director.Transform.Position.X);
        Assert.Equal(40f, r.Camera.FieldOfView);
    }

    [Fact]
    public void Priority_decides_first_then_the_most_recently_enabled()
    {
        var r = Build(blend: 0f);
        r.A.Priority = 20;
        r.B.GameObject.SetActive(true);
        r.W.Frames(1);
        Assert.Same(r.A, r.Director.ActiveVirtualCamera);
        r.A.Priority = 10;
        r.W.Frames(1);
        Assert.Same(r.B, r.Director.ActiveVirtualCamera); // equal priority: B was enabled later
        // Turning A off and on renews its place in the enabling order, with no frame needed in
        // between. At equal priority it now beats B.
        r.A.Enabled = false; r.A.Enabled = true;
        r.W.Frames(1);
        Assert.Same(r.A, r.Director.ActiveVirtualCamera);
    }

    [Fact]
    public void A_blend_interrupted_midway_starts_from_what_was_on_screen()
    {
        var r = Build(blend: 1f);
        r.B.GameObject.SetActive(true);
        r.W.Frames(30);
        // X is 5 at this moment. The new blend has advanced 1/60 after the next frame, which
        // leaves X near 4.996; a blend starting from B's own position would show almost 10.
        r.B.GameObject.SetActive(false);
        r.W.Frames(1);
        float x = r.Director.Transform.Position.X;
        Assert.InRange(x, 4.9f, 5.1f);
        r.W.Frames(60);
        Assert.Equal(0f, r.Director.Transform.Position.X, 4);
    }

    [Fact]
    public void Follow_offset_turns_with_the_target_or_stays_in_world_axes_and_look_at_aims()
    {
        VirtualCamera? v = null; GameObject? target = null;
        var w = new TestWorld(_ =>
        {
            target = new GameObject("truck", new Vector3(5, 0, 5));
            // Facing +X turns the offset (0, 2, -6) into (-6, 2, 0). Added to the target at (5, 0,
            // 5), this gives (-1, 2, 5), from where the target lies in direction (6, -2, 0).
            target.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // facing +X
            v = new GameObject("follow").AddComponent<VirtualCamera>();
            v.Follow = target.Transform; v.LookAt = target.Transform;
            v.FollowOffset = new Vector3(0, 2, -6);
        }).Load();
        w.Frames(2);
        AssertNear(new Vector3(-1, 2, 5), v!.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(6, -2, 0)), v.Transform.Forward);
        // In world axes the offset is added unturned: (5, 0, 5) + (0, 2, -6) = (5, 2, -1).
        v.FollowSpace = FollowSpace.World;
        w.Frames(1);
        AssertNear(new Vector3(5, 2, -1), v.Transform.Position);
        v.Damping = 0.5f;
        // The undamped goal moves from Z -1 to Z 9. After one frame the camera must have left the
        // old place but still be more than 1 short of the new one.
        target!.Transform.Position += new Vector3(0, 0, 10);
        w.Frames(1);
        Assert.InRange(v.Transform.Position.Z, -1f + 0.1f, 9f - 1f); // lags behind
    }

    [Fact]
    public void Switching_cameras_on_and_off_again_allocates_nothing()
    {
        var r = Build(blend: 0.5f);
        void Switch(int times)
        {
            // Even steps turn B on and odd ones turn it off, so an even count ends with B off. 20
            // frames are fewer than the 30 of a 0.5 s blend, so each later switch also interrupts
            // a blend.
            for (int i = 0; i < times; i++) { r.B.GameObject.SetActive(i % 2 == 0); r.W.Frames(20); }
        }
        // A warm-up, so that memory taken on first use, such as growing lists, is not counted.
        Switch(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Switch(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since rotations leave small float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
