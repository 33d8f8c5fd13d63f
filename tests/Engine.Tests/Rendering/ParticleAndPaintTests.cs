/*
 * Checks particle systems, feedback parts, painting through a command buffer and line renderers by
 * the state they leave behind. Particle tests build their systems in a TestWorld scene, advance it
 * by frames or seconds and compare counts with rate times lifetime. The paint test renders a
 * quad's texture space into a small render texture and reads its texels, and the line test needs
 * no frames. Two particle tests also compare the thread's allocated bytes before and after a loop,
 * so nothing that allocates may be added between those two readings.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Feedback;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleAndPaintTests
{
    [Fact]
    public void Emission_rate_and_lifetime_set_the_particle_count_and_bursts_add_on_top()
    {
        ParticleSystem? ps = null;
        var tw = new TestWorld(_ =>
        {
            ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.EmissionRate = 30; ps.StartLifetime = 1f; ps.Duration = 10;
            ps.Bursts.Add(new ParticleBurst(2f, 25));
        }).Load();
        tw.Frames(1 + 60);
        Assert.True(ps!.IsPlaying);
        // 30 a second living for 1 s gives 30 at most; 29 leaves room for one that is due or dying
        // in this very frame.
        Assert.InRange(ps.ParticleCount, 29, 30);
        tw.Seconds(0.5);
        Assert.InRange(ps.ParticleCount, 29, 30); // steady state: rate × lifetime
        // Takes the clock from 1.5 s to one frame past 2 s, just after the burst of 25, so those
        // particles are still alive: 30 + 25 = 55, give or take one.
        tw.Seconds(0.5 + 1.0 / 60);
        Assert.InRange(ps.ParticleCount, 29 + 25, 31 + 25);
        // Only the first ParticleCount entries are looked at, as live particles fill the front of
        // the array.
        Assert.All(ps.Particles[..ps.ParticleCount], p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Stop_with_children_stops_emission_of_the_tree_and_the_particles_die_out()
    {
        ParticleSystem? parent = null, child = null;
        var tw = new TestWorld(_ =>
        {
            parent = new GameObject("fx").AddComponent<ParticleSystem>();
            child = new GameObject("sparks", parent.Transform).AddComponent<ParticleSystem>();
            foreach (var p in new[] { parent, child }) { p.EmissionRate = 20; p.StartLifetime = 0.5f; p.PlayOnAwake = false; }
        }).Load();
        tw.Frames(5);
        Assert.False(parent!.IsPlaying);
        parent.Play();
        tw.Seconds(1);
        // The child was not played on its own and does not play on awake, so its particles show
        // that Play on the parent starts the children too.
        Assert.True(child!.ParticleCount > 0);
        parent.Stop(withChildren: false);
        tw.Seconds(1);
        // After 1 s the particles, which live 0.5 s, are gone; a stopped system counts as playing
        // no longer once it is empty.
        Assert.Equal((false, 0), (parent.IsPlaying, parent.ParticleCount));
        Assert.True(child.IsEmitting);
        parent.Play();
        parent.Stop();
        // By default Stop reaches the children and ends their emission at once, without a frame in
        // between. Particles already out live on, which the next second checks.
        Assert.False(child.IsEmitting);
        tw.Seconds(1);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);

        // a mud or water patch starts and stops its effects on every pass: that allocates nothing
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { parent.Play(); parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear); }
        // Counts the bytes of this thread only, so other threads do not disturb the comparison.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void A_one_shot_system_ends_by_itself_and_simulation_allocates_nothing()
    {
        ParticleSystem? ps = null;
        var tw = new TestWorld(_ =>
        {
            ps = new GameObject("puff").AddComponent<ParticleSystem>();
            // Emission lasts 0.5 s and a particle at most 0.4 s, so the system is over by 0.9 s,
            // well within the frames run below.
            ps.Looping = false; ps.Duration = 0.5f; ps.EmissionRate = 200; ps.StartLifetime = new MinMax(0.2f, 0.4f);
            ps.GravityModifier = 1; ps.SimulationSpace = SimulationSpace.World; ps.Shape = ParticleShape.Sphere;
            ps.ColorOverLifetime = (Color.White, Color.Clear);
        }).Load();
        // Ten frames are about 0.17 s: the system is still emitting when the allocation is
        // measured.
        tw.Frames(10);
        var sim = ParticleSimulation.Ensure();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the simulation step directly, so that the rest of a frame does not count in the
        // measurement.
        for (int i = 0; i < 10; i++) sim.AfterLateUpdate();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        tw.Seconds(1.5);
        Assert.False(ps!.IsAlive);
    }

    [Fact]
    public void Particle_and_motion_feedback_parts_play_and_stop_with_the_preset()
    {
        ParticleSystem? ps = null; FeedbackPreset? preset = null; GameObject? icon = null;
        var tw = new TestWorld(_ =>
        {
            var go = new GameObject("feedback");
            ps = new GameObject("fx", go.Transform).AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            icon = new GameObject("icon");
            preset = go.AddComponent<FeedbackPreset>();
            preset.Add(new ParticlesFeedback(ps)).Add(MotionFeedback.PunchScale(icon.Transform, new Vector3(0.3f), 0.5f));
        }).Load();
        tw.Frames(2);
        preset!.PlayFeedbacks();
        // 5 frames are about 0.08 s of a 0.5 s punch, so the scale is still away from one.
        tw.Frames(5);
        Assert.True(ps!.IsEmitting);
        Assert.NotEqual(Vector3.One, icon!.Transform.LocalScale);
        preset.StopFeedbacks();
        Assert.False(ps.IsEmitting);
        // Stopping half-way must put the scale back at once; no frame runs between the stop and
        // this check.
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void A_projected_stamp_paints_only_the_facing_texels_inside_its_box_and_stamps_accumulate()
    {
        // a 2 x 2 quad in the XZ plane facing up, its texture coordinates covering the whole texture
        var mesh = new Mesh
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            UVs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        MeshRenderer? body = null;
        new TestWorld(_ => { body = new GameObject("body").AddComponent<MeshRenderer>(); body.Mesh = mesh; }).Load();
        var main = RenderTexture.GetTemporary(64, 64);
        var temp = RenderTexture.GetTemporary(64, 64);
        // The material reads the old paint from temp while main is drawn to, so both must start
        // with the same content.
        main.Clear(Color.White); Graphics.CopyTexture(main, temp);
        var paint = new Material { Color = new Color(0.4f, 0.25f, 0.1f) };
        paint.SetTexture("_DecalTex", Texture2D.Solid(4, 4, Color.White));
        paint.SetTexture("_MainTex", temp);

        var cb = new CommandBuffer("decal");
        void Stamp(Vector3 at, Vector3 normal, float size)
        {
            var rot = CameraMath.LookRotation(-normal, Vector3.UnitY);
            // The view matrix is the inverse of the projector's pose, which is a rotation followed
            // by a move to the stamp's place.
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at), out var view);
            cb.Clear();
            cb.SetRenderTarget(main);
            // The box reaches size to each side, so a stamp of 0.25 paints a square of half a
            // unit.
            cb.SetViewProjectionMatrices(view, Matrix4x4.CreateOrthographicOffCenter(-size, size, -size, size, 0.01f, 100f));
            cb.DrawRenderer(body!, paint);
            int v = main.Version;
            Graphics.ExecuteCommandBuffer(cb);
            Assert.True(main.Version > v);
            // Copies the result back for the next stamp to read; without it the second stamp would
            // start from white and lose the first.
            Graphics.CopyTexture(main, temp);
        }

        // from below, looking up: the quad's top faces away, nothing is painted
        Stamp(new Vector3(0, -1, 0), Vector3.UnitY, 0.5f);
        Assert.All(main.Pixels, p => Assert.Equal(new Color32(255, 255, 255, 255), p));

        // from above, looking down (the projector looks along the negative normal's opposite: towards +normal)
        Stamp(new Vector3(-0.5f, 1, -0.5f), -Vector3.UnitY, 0.25f);
        Stamp(new Vector3(0.5f, 1, 0.5f), -Vector3.UnitY, 0.25f);
        var mud = Color32.FromColor(paint.Color);
        // Texture coordinates run from 0 to 1 over -1 to 1, so -0.5 gives 0.25 and 0.25 * 64 = 16.
        // Likewise 0.5 gives 48, and texel 47 lies next to it inside the second square.
        Assert.Equal(mud, main.GetPixel(16, 16)); // world (-0.5, -0.5) is texel (16, 16)
        Assert.Equal(mud, main.GetPixel(47, 47));
        // The squares cover texels 8 to 24 and 40 to 56 on both axes, so the middle stays white.
        // The texel at (16, 47) would be painted if one axis were mirrored.
        Assert.Equal(new Color32(255, 255, 255, 255), main.GetPixel(32, 32));
        Assert.Equal(new Color32(255, 255, 255, 255), main.GetPixel(16, 47));
        // Two squares of 16 x 16 make 512 texels; the range of 450 to 578 allows one texel more or
        // less on a side.
        int painted = main.Pixels.Count(p => p == mud);
        Assert.InRange(painted, 2 * 15 * 15, 2 * 17 * 17); // two squares of half a unit (a quarter of the quad) a side: 16 x 16 texels each

        RenderTexture.ReleaseTemporary(main);
        // A released texture goes back to a pool, and a request for the same size gets the same
        // object again.
        Assert.Same(main, RenderTexture.GetTemporary(64, 64));
    }

    [Fact]
    public void A_line_takes_the_first_points_given_and_scrolls_its_own_material_copy()
    {
        LineRenderer? line = null;
        new TestWorld(_ => line = new GameObject("ring").AddComponent<LineRenderer>()).Load();
        var shared = new Material { Name = "ring" };
        line!.SharedMaterial = shared;
        // Four points are given with a count of 3, so (9, 9, 9) must be left out and index 3 be
        // out of range.
        line.SetPositions(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(9, 9, 9) }, 3);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        // Reading Material gives the line a copy of its own, which it then draws with; scrolling
        // that copy must leave the shared material's offset at zero.
        var own = line.Material!;
        own.TextureOffset = new Vector2(0.5f, 0);
        Assert.Same(own, line.RenderMaterial);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        var active = new Material { Name = "active" };
        line.Material = active; // swapping materials: the next read copies the new one
        Assert.NotSame(active, line.Material);
        // The copy keeps the name of the material it was made from, which tells it apart from the
        // earlier "ring" copy.
        Assert.Equal("active", line.RenderMaterial!.Name);
    }
}
