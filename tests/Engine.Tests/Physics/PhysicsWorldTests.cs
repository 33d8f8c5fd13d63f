/*
 * Checks the physics world through its public calls: raycasts, bodies at rest on terrain, ground
 * put in by blocks, layer pairs, force modes, teleports with interpolation, and deactivated
 * objects. Each test builds its objects in the callback of PhysicsTestWorld.Build, then steps the
 * world in frames of 1/60 s with Run or RunSeconds and compares poses and counts with values
 * worked out by hand. Terrain tests share the Bumpy height function and take the expected ground
 * height from SampleHeight.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Slopes stay gentle: at most 0.4 * 0.7 + 0.05 = 0.33 along x and 0.4 * 0.5 = 0.2 along z. The
    /// y part of a normal is then at least about 0.93, which is why the raycast test can ask for
    /// more than 0.8.
    /// </summary>
    private static float Bumpy(float x, float z) => 0.4f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f) + 0.05f * x;

    [Fact]
    public void RaycastHitsTheTerrainSurfaceAndHonoursTheLayerMask()
    {
        TerrainCollider terrain = null!;
        PhysicsTestWorld.Build(() =>
        {
            // 33 samples 2 m apart make 32 cells a side, so the field runs from -32 to 32 and the
            // point at 31.99 lies just inside its last cell.
            terrain = PhysicsTestWorld.Terrain("Ground", 33, 2, Bumpy, new Vector3(-32, -1, -32));
            terrain.GameObject.Layer = 9;
        });
        // samples, cell edges and diagonals included
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(2, 0.5f), new Vector2(3.3f, -7.1f), new Vector2(-20.5f, 11.9f), new Vector2(31.99f, -31.99f) })
        {
            var origin = new Vector3(p.X, 50, p.Y);
            Assert.True(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, 100, Engine.Physics.Physics.AllLayers, out var hit));
            float expected = terrain.SampleHeight(origin)!.Value;
            Assert.Equal(expected, hit.Point.Y, 2);
            Assert.Equal(50 - expected, hit.Distance, 2);
            Assert.Same(terrain, hit.Collider);
            Assert.True(hit.Normal.Y > 0.8f, $"normal {hit.Normal}");
            // The mask has every bit but 9, the terrain's layer, so the same ray must now find
            // nothing.
            Assert.False(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, 100, ~(1 << 9), out _));
            // A ray of 10 m from height 50 ends at 40, far above the ground: the length must limit
            // the hit.
            Assert.False(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, 10, Engine.Physics.Physics.AllLayers, out _));
        }
    }

    [Fact]
    public void BodyFallsAndRestsOnUnevenTerrainWithoutJitter()
    {
        GameObject box = null!, ball = null!;
        TerrainCollider terrain = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            terrain = PhysicsTestWorld.Terrain("Ground", 33, 2, Bumpy, new Vector3(-32, -1, -32));
            box = PhysicsTestWorld.Box("Crate", new Vector3(1, 6, 2), new Vector3(1, 1, 1), mass: 20);
            ball = PhysicsTestWorld.Box("Plank", new Vector3(-3, 8, -2), new Vector3(2, 0.3f, 0.6f), mass: 5);
            ball.Transform.EulerAngles = new Vector3(20, 30, 10);
        });
        w.RunSeconds(4);
        foreach (var go in new[] { box, ball })
        {
            var start = go.Transform.Position;
            float maxMove = 0;
            // The callback runs before each step and keeps the largest distance from the start
            // pose, so a body that shakes and comes back is caught too, not only one that drifts.
            w.RunSeconds(1, () => maxMove = MathF.Max(maxMove, Vector3.Distance(start, go.Transform.Position)));
            Assert.True(maxMove < 0.01f, $"{go.Name} still moves {maxMove} m");
            float ground = terrain.SampleHeight(go.Transform.Position)!.Value;
            // One range serves both bodies: the crate's centre rests about 0.5 m up, the plank's
            // about 0.15 m when it lies flat.
            Assert.InRange(go.Transform.Position.Y - ground, 0.1f, 1.0f);
        }
    }

    [Fact]
    public void TerrainHoldsBodiesWhereverTheyComeDownAndOnlyThatGroundIsInTheWorld()
    {
        TerrainCollider terrain = null!;
        var crates = new List<GameObject>();
        var spots = new[] { new Vector2(-60, -60), new Vector2(55, -40), new Vector2(-20, 58), new Vector2(3, 3) };
        var w = PhysicsTestWorld.Build(() =>
        {
            terrain = PhysicsTestWorld.Terrain("Ground", 65, 2, Bumpy, new Vector3(-64, -1, -64));
            foreach (var p in spots) crates.Add(PhysicsTestWorld.Box("Crate", new Vector3(p.X, 12, p.Y), Vector3.One, mass: 20));
        });
        w.RunSeconds(4);
        // a resting crate moved by code to a far corner lands there too
        crates[3].Transform.Position = new Vector3(60, 10, 60);
        w.RunSeconds(4);
        foreach (var c in crates)
        {
            float ground = terrain.SampleHeight(c.Transform.Position)!.Value;
            Assert.InRange(c.Transform.Position.Y - ground, 0.3f, 1.0f);
        }
        // The whole field would be 64 * 64 * 2 = 8192 triangles. The upper bound of 819 shows that
        // only ground near the crates was put in, even after one of them moved to another corner.
        Assert.InRange(terrain.Shapes.Count, 2, 64 * 64 * 2 / 10);
    }

    [Fact]
    public void GroundAskedForAheadGoesInAFewBlocksAFrameAndABodyLandingThereAddsNone()
    {
        TerrainCollider terrain = null!;
        var w = PhysicsTestWorld.Build(() => terrain = PhysicsTestWorld.Terrain("Ground", 65, 2, Bumpy, new Vector3(-64, -1, -64)));
        var physics = PhysicsWorld.ForCurrentWorld();
        // blocks of 8 x 8 cells (16 m): a circle of 10 m round the middle touches four of them
        physics.PrepareGround(Vector3.Zero, 10);
        Assert.Equal(4, physics.PendingGroundBlocks);
        // A circle of 10 m round (1, 1) spans -9 to 11 on both axes and so touches the same four
        // blocks, which are still waiting.
        physics.PrepareGround(new Vector3(1, 0, 1), 10); // asked twice, put in once
        Assert.Equal(4, physics.PendingGroundBlocks);
        Assert.Equal(0, terrain.GroundTrianglesInWorld);
        // The blocks go in during a frame, not in PrepareGround, and they do so even in a world's
        // first frame, which has no time step.
        w.Run(1);
        Assert.Equal(0, physics.PendingGroundBlocks);
        Assert.Equal(4 * 8 * 8 * 2, terrain.GroundTrianglesInWorld);

        // the whole field: four blocks a frame until all 64 are in
        physics.PrepareGround(Vector3.Zero, 200);
        // The field has 8 x 8 = 64 blocks. The four already in are not queued again, and the part
        // of the circle beyond the field adds none.
        Assert.Equal(60, physics.PendingGroundBlocks);
        w.Run(1);
        Assert.Equal(56, physics.PendingGroundBlocks);
        // 56 blocks at four a frame take exactly 14 frames.
        w.Run(14);
        Assert.Equal(0, physics.PendingGroundBlocks);
        Assert.Equal(64 * 64 * 2, terrain.GroundTrianglesInWorld);

        var crate = PhysicsTestWorld.Box("Crate", new Vector3(20, 8, -30), Vector3.One, mass: 20);
        w.RunSeconds(3);
        Assert.InRange(crate.Transform.Position.Y - terrain.SampleHeight(crate.Transform.Position)!.Value, 0.3f, 1.0f);
        // The landing crate needs ground that is already there, so the count must stay at 8192; a
        // higher one would mean doubled triangles.
        Assert.Equal(64 * 64 * 2, terrain.GroundTrianglesInWorld);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        GameObject a = null!, b = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
            PhysicsTestWorld.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).Layer = 9;
            a = PhysicsTestWorld.Box("Ghost", new Vector3(-2, 2, 0), Vector3.One, mass: 1);
            a.Layer = 8;
            b = PhysicsTestWorld.Box("Solid", new Vector3(2, 2, 0), Vector3.One, mass: 1);
            b.Layer = 7;
        });
        // The pair was set as (8, 9) and is asked for as (9, 8): the order of the layers must not
        // matter.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(7, 9));
        w.RunSeconds(2);
        Assert.True(a.Transform.Position.Y < -3, "layer 8 should fall through layer 9");
        // The floor's top is at y = 0, so a unit box resting on it has its centre at 0.5.
        Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f);
        Engine.Physics.Physics.IgnoreLayerCollision(8, 9, false);
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(8, 9));
        // Layers run from 0 to 31, one for each bit of a mask; 32 is the first value out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void ForceModesChangeVelocityAsExpected()
    {
        Rigidbody rb = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            rb = new GameObject("B").AddComponent<Rigidbody>();
            rb.Mass = 4; rb.UseGravity = false; rb.AngularDamping = 0;
            rb.GameObject.AddComponent<SphereCollider>();
        });
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);          // +2 m/s
        // 8 / mass 4 = 2 m/s, readable at once, before a step has run.
        Assert.Equal(2, rb.Velocity.X, 3);
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);   // +1 m/s
        w.Run(1, () => rb.AddForce(new Vector3(60, 0, 0), ForceMode.Acceleration)); // +1 m/s over one step
        w.Run(1, () => rb.AddForce(new Vector3(240, 0, 0), ForceMode.Force));        // 60 m/s² for one step: +1 m/s
        // 2 + 1 + 1 + 1 = 5. The first of the two frames has no time step, so a push given in it
        // must not get lost before the next step.
        Assert.Equal(5, rb.Velocity.X, 2);
        w.Run(1);
        // A frame without a new push keeps the speed: forces do not carry over to later steps.
        Assert.Equal(5, rb.Velocity.X, 2);
        rb.Drag = 1;
        w.Run(60);
        // Drag 1 for one second leaves about 5 / e = 1.84 m/s; taken in 60 steps of (1 - 1/60) it
        // is 1.82.
        Assert.InRange(rb.Velocity.X, 1.7f, 1.95f);
    }

    [Fact]
    public void MovingTheTransformTeleportsAndInterpolationStaysBetweenSteps()
    {
        Rigidbody rb = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            rb = new GameObject("B").AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.GameObject.AddComponent<BoxCollider>();
        });
        rb.Velocity = new Vector3(6, 0, 0);
        w.Run(11); // the first frame of a world has no time step
        Assert.Equal(1, rb.Transform.Position.X, 2);
        rb.Transform.Position = new Vector3(100, 0, 0);
        w.Run(1);
        // One step at 6 m/s adds 0.1 m to the new place, so setting the position moves the body
        // and keeps its velocity.
        Assert.Equal(100.1f, rb.Transform.Position.X, 2);
        Assert.Equal(6, rb.Velocity.X, 2);

        // a frame half-way between two steps draws half-way between the last two poses
        var clock = (ManualClock)w.TimeState.Clock;
        // Half a step's time is too short for a new step, so the transform stays at 100.1 and only
        // the interpolation moves on.
        clock.Advance(1 / 120.0);
        w.Tick();
        Assert.Equal(0.5f, w.GetSystem<PhysicsWorld>()!.InterpolationAlpha, 2);
        var drawn = rb.InterpolatedPosition.X;
        // Half-way between 100 and 100.1 is 100.05, which is 0.05 behind the transform. Blending
        // from the pose before the teleport (about 1) would give some 50 instead.
        Assert.InRange(drawn, rb.Transform.Position.X - 0.1f, rb.Transform.Position.X - 0.01f);
        Assert.Equal(drawn, Engine.Physics.Physics.RenderMatrix(rb.Transform).Translation.X, 3);
    }

    [Fact]
    public void DeactivatedObjectsLeaveThePhysicsWorldAndComeBack()
    {
        GameObject wall = null!;
        var w = PhysicsTestWorld.Build(() => wall = PhysicsTestWorld.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1)));
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10));
        wall.SetActive(false);
        // No frame runs in between: deactivating takes the wall out of queries at once.
        Assert.False(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10));
        wall.SetActive(true);
        w.Run(1);
        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, Engine.Physics.Physics.AllLayers, out var hit));
        // The wall's centre is at z = 5 and it is 1 m thick, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }
}
