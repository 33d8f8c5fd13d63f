/*
 * Runs complete trucks on generated terrain and judges them by position, speed, wheel contact and
 * drive force. Each test creates its ground and trucks in the Build callback, lets the world run,
 * and compares the end state or the extremes gathered frame by frame. Where a test compares
 * settings, the trucks share one world and one terrain, so only the setting under test and their
 * place differ. Bounds are loose where the simulation decides the exact figure and tight where
 * geometry or a split ratio fixes it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Vehicles;

public class VehicleControllerTests
{
    private static float Flat(float x, float z) => 0;

    [Fact]
    public void DrivesStraightOnFlatGroundWithThrottle()
    {
        VehicleController vc = null!;
        var w = PhysicsTestWorld.Build(() => { TruckFixture.Ground(Flat); vc = TruckFixture.Truck("T", new Vector3(0, 1.5f, -120)); });
        // The truck is created above the ground. One second lets it drop and settle on its
        // springs, so the start position and the wheel count are read at rest.
        w.RunSeconds(1);
        var start = vc.Transform.Position;
        Assert.Equal(4, vc.GroundedWheelCount);
        w.Drive(vc, 10);
        var moved = vc.Transform.Position - start;
        // Sideways drift is limited to 1 m over the whole run, so uneven drive or grip between
        // left and right would show here.
        Assert.True(moved.Z > 20, $"moved {moved}");
        Assert.True(MathF.Abs(moved.X) < 1, $"drifted {moved.X}");
        Assert.True(vc.Transform.Up.Y > 0.97f);
        Assert.InRange(vc.SpeedKmh, 70, 82); // the limiter's 80 km/h
        // 19 m/s is 68.4 km/h, just under the lower speed bound, so this also proves that the
        // speed points along +z and not somewhere else.
        Assert.True(vc.Rigidbody!.Velocity.Z > 19);
    }

    [Fact]
    public void SpeedLimiterCapsTheSpeedWhileEnabled()
    {
        VehicleController vc = null!;
        var w = PhysicsTestWorld.Build(() => { TruckFixture.Ground(Flat); vc = TruckFixture.Truck("T", new Vector3(0, 1.5f, -120)); });
        vc.GetComponent<SpeedLimiterModule>()!.SpeedLimit = 30;
        w.Drive(vc, 8);
        Assert.InRange(vc.SpeedKmh, 26, 31);
        // The same truck drives on from about 30 km/h. More than 50 can only be reached if a
        // disabled limiter stops holding it back.
        vc.SpeedLimiter!.Enabled = false;
        w.Drive(vc, 4);
        Assert.True(vc.SpeedKmh > 50, $"{vc.SpeedKmh} km/h");
    }

    [Fact]
    public void MorePowerClimbsASlopeThatLessPowerCannot()
    {
        // flat run-up, then a 25 degree climb starting at z = -100
        float tan = MathF.Tan(25 * MathUtil.Deg2Rad);
        VehicleController weak = null!, strong = null!, turbo = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            // The callback's z starts at the terrain edge, world -150, so z - 50 is zero at world
            // z = -100. Max keeps the 40 m between the trucks' start and that point level.
            TruckFixture.Ground((x, z) => MathF.Max(0, z - 50) * tan);
            weak = TruckFixture.Truck("Weak", new Vector3(-60, 1.5f, -140), power: 40);
            strong = TruckFixture.Truck("Strong", new Vector3(0, 1.5f, -140), power: 250);
            turbo = TruckFixture.Truck("Turbo", new Vector3(60, 1.5f, -140), power: 40);
            // The engine itself stays as weak as the first truck's. 40 times 6 is 240, close to
            // the strong truck's 250, so only the multiplier can explain the climb.
            turbo.Powertrain.Engine.ForcedInduction.PowerGainMultiplier = 6;
        });
        float weakTop = 0, strongTop = 0, turboTop = 0, weakSpeedAt3 = 0, strongSpeedAt3 = 0;
        int frame = 0;
        w.RunSeconds(20, () =>
        {
            // 40 km/h is 11.1 m/s for all three, so a truck cannot win the climb just by a faster
            // run-up.
            foreach (var v in new[] { weak, strong, turbo }) { v.Input.Throttle = 1; v.SpeedLimiter!.SpeedLimit = 40; }
            // Frame 180 is 3 s at 60 frames a second. At 11.1 m/s a truck has covered at most
            // about 33 m of the 40 m run-up, so this compares acceleration on level ground.
            if (++frame == 180) { weakSpeedAt3 = weak.Speed; strongSpeedAt3 = strong.Speed; }
            weakTop = MathF.Max(weakTop, weak.Transform.Position.Y);
            strongTop = MathF.Max(strongTop, strong.Transform.Position.Y);
            turboTop = MathF.Max(turboTop, turbo.Transform.Position.Y);
        });
        Assert.True(strongSpeedAt3 > weakSpeedAt3 + 2, $"speeds {weakSpeedAt3} / {strongSpeedAt3}");
        // With tan 25° = 0.466, a height of 40 m lies about 86 m into the climb, while the weak
        // truck's limit of 15 m is about 32 m in. The gap keeps momentum alone from blurring the
        // result.
        Assert.True(strongTop > 40, $"strong reached {strongTop} m");
        Assert.True(turboTop > 40, $"turbo reached {turboTop} m");
        Assert.True(weakTop < 15, $"weak reached {weakTop} m");
        Assert.True(strong.Transform.Up.Y > 0.8f && weak.Transform.Up.Y > 0.8f, "stays upright on the slope");
    }

    [Theory]
    [InlineData(1.0f, false, true)]   // rear only
    [InlineData(0.0f, true, false)]   // front only
    [InlineData(0.5f, true, true)]    // all wheels
    public void CentreDifferentialBiasSendsPowerToItsAxles(float bias, bool front, bool rear)
    {
        VehicleController vc = null!;
        var w = PhysicsTestWorld.Build(() => { TruckFixture.Ground(Flat); vc = TruckFixture.Truck("T", new Vector3(0, 1.5f, -120)); });
        // Half a second of running comes first, because the differentials are read and changed on
        // a powertrain that is already working.
        w.RunSeconds(0.5f);
        Assert.True(vc.Powertrain.Differentials.Count >= 3);
        // With four wheels, index 2 divides the force between the axles: 0 sends it all to the
        // front, 1 all to the rear, and 0.5 halves it.
        vc.Powertrain.Differentials[2].BiasAB = bias;
        var start = vc.Transform.Position.Z;
        w.Drive(vc, 2);
        Assert.True(vc.Transform.Position.Z - start > 5);
        // Wheels 0 and 1 are the front pair, 2 and 3 the rear. A sum above 1 counts as driven,
        // which leaves room for small residues on an idle axle.
        float f = vc.Wheels[0].DriveForce + vc.Wheels[1].DriveForce, r = vc.Wheels[2].DriveForce + vc.Wheels[3].DriveForce;
        Assert.Equal(front, f > 1);
        Assert.Equal(rear, r > 1);
        // Left and right must match to one decimal whatever the centre bias is, since the bias
        // only moves force between axles.
        Assert.Equal(vc.Wheels[0].DriveForce, vc.Wheels[1].DriveForce, 1);
        if (front && rear) Assert.Equal(f, r, 1);
    }

    [Fact]
    public void SixWheelsSplitThroughTheRearBogie()
    {
        VehicleController vc = null!;
        var w = PhysicsTestWorld.Build(() => { TruckFixture.Ground(Flat); vc = TruckFixture.Truck("T", new Vector3(0, 1.5f, -120), wheels: 6); });
        vc.Powertrain.Differentials[2].BiasAB = 0.5f;
        w.Drive(vc, 3);
        Assert.Equal(6, vc.GroundedWheelCount);
        // Differentials with two outputs need one fewer than the wheels they join: 6 wheels take
        // 5, as 4 wheels take 3.
        Assert.Equal(5, vc.Powertrain.Differentials.Count);
        // Shares of the total do not depend on how hard the engine pulls at this moment. A front
        // wheel gets 0.5 / 2 = 0.25; the rear half is split over two axles and then two wheels,
        // 0.5 / 2 / 2 = 0.125.
        float total = vc.Wheels.Sum(x => x.DriveForce);
        Assert.Equal(0.25f, vc.Wheels[0].DriveForce / total, 3);
        Assert.Equal(0.125f, vc.Wheels[5].DriveForce / total, 3);
        Assert.True(vc.Speed > 10);
    }

    [Fact]
    public void MoreSidewaysGripHoldsOnASideSlopeWhereLessSlides()
    {
        // a 20 degree side slope: the trucks face along z, the ground falls towards -x
        float tan = MathF.Tan(20 * MathUtil.Deg2Rad);
        VehicleController grippy = null!, slippery = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            TruckFixture.Ground((x, z) => x * tan);
            // World x = 0 is 150 m from the terrain edge, where the ground is 150 * tan high, so
            // both trucks start 1.5 m above it. They stand 40 m apart along z, where the height is
            // the same.
            grippy = TruckFixture.Truck("Grippy", new Vector3(0, 150 * tan + 1.5f, 0));
            slippery = TruckFixture.Truck("Slippery", new Vector3(0, 150 * tan + 1.5f, 40));
            foreach (var wc in slippery.GetComponentsInChildren<WheelController>()) wc.SidewaysGrip = 0.2f;
        });
        w.RunSeconds(1);
        // The reference is taken after the landing, so the drop onto the slope does not count as
        // sliding.
        float g0 = grippy.Transform.Position.X, s0 = slippery.Transform.Position.X;
        w.RunSeconds(3);
        Assert.True(MathF.Abs(grippy.Transform.Position.X - g0) < 0.05f, $"grippy moved {grippy.Transform.Position.X - g0}");
        // Downhill is -x, so start minus end is positive for a slide. The grippy truck is checked
        // with Abs because it may creep neither way.
        Assert.True(s0 - slippery.Transform.Position.X > 2, $"slippery moved {slippery.Transform.Position.X - s0}");
    }

    [Fact]
    public void LongerSpringsSoakUpBumps()
    {
        // washboard road: 12 cm bumps every 2.5 m
        VehicleController stiff = null!, soft = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            // The height is 0 for 2.5 m and 0.25 for the next 2.5 m: z = 1.25 gives 0.5 and the
            // low level, z = 3.75 gives 1.5 and the high one. The cell is halved so each level
            // gets two samples, and the count rises to 241 to keep the 300 m span.
            TruckFixture.Ground((x, z) => (z / 2.5f) % 2 < 1 ? 0 : 0.25f, cell: 1.25f, count: 241);
            stiff = TruckFixture.Truck("Short", new Vector3(-20, 1.5f, -140));
            soft = TruckFixture.Truck("Long", new Vector3(20, 1.5f, -140));
            foreach (var wc in stiff.GetComponentsInChildren<WheelController>()) wc.SpringMaxLength = 0.15f;
            foreach (var wc in soft.GetComponentsInChildren<WheelController>()) wc.SpringMaxLength = 0.6f;
        });
        w.RunSeconds(1);
        float stiffJolt = 0, softJolt = 0, stiffVy = 0, softVy = 0;
        int frames = 0;
        w.RunSeconds(8, () =>
        {
            foreach (var v in new[] { stiff, soft }) { v.Input.Throttle = 1; v.SpeedLimiter!.SpeedLimit = 30; }
            float a = stiff.Rigidbody!.Velocity.Y, b = soft.Rigidbody!.Velocity.Y;
            // The first 120 frames, about 2 s, are left out so that pulling away from rest does
            // not set the peak.
            if (++frames > 120)
            {
                stiffJolt = MathF.Max(stiffJolt, MathF.Abs(a - stiffVy));
                softJolt = MathF.Max(softJolt, MathF.Abs(b - softVy));
            }
            // Updated in skipped frames too; otherwise the first measured difference would span
            // the whole start instead of one frame.
            stiffVy = a; softVy = b;
        });
        // Both must have covered 40 m. A truck stuck at the start would show no jolt and make the
        // comparison below meaningless.
        Assert.True(soft.Transform.Position.Z > -100 && stiff.Transform.Position.Z > -100);
        // the peak change of vertical speed within one step: the short springs bottom out on the bumps
        Assert.True(softJolt < stiffJolt * 0.6f, $"jolt long {softJolt} vs short {stiffJolt}");
    }

    [Fact]
    public void SettlesOnUnevenGroundWithoutJitter()
    {
        VehicleController vc = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            TruckFixture.Ground((x, z) => 0.6f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f));
            // The position and the yaw of 30 degrees put each wheel at its own height, so the
            // springs have to settle at different lengths.
            vc = TruckFixture.Truck("T", new Vector3(3, 2.5f, 7), yawDegrees: 30);
        });
        w.RunSeconds(3);
        var start = vc.Transform.Position;
        var startRot = vc.Transform.Rotation;
        float maxMove = 0, maxTurn = 0;
        w.RunSeconds(2, () =>
        {
            maxMove = MathF.Max(maxMove, Vector3.Distance(start, vc.Transform.Position));
            // A quaternion and its negative are the same rotation, hence Abs. The result is 1 -
            // cos(half the angle), so the bound of 1e-5 allows about 0.5 degrees of turn.
            maxTurn = MathF.Max(maxTurn, 1 - MathF.Abs(Quaternion.Dot(startRot, vc.Transform.Rotation)));
        });
        // The distance is the largest from the settled pose in any frame, so both shaking in place
        // and slow creeping fail.
        Assert.True(maxMove < 0.01f, $"moved {maxMove} m");
        Assert.True(maxTurn < 1e-5f, $"turned {maxTurn}");
        Assert.Equal(4, vc.GroundedWheelCount);
    }

    [Fact]
    public void DoesNotTunnelThroughTheTerrainAtTopSpeedDownhill()
    {
        float tan = MathF.Tan(22 * MathUtil.Deg2Rad);
        VehicleController vc = null!;
        TerrainCollider ground = null!;
        Rigidbody dropped = null!;
        var w = PhysicsTestWorld.Build(() =>
        {
            // The ground falls towards +z, with a ripple of 0.3 m that can throw a fast truck into
            // the air. At world z = -140 it is 290 * tan high, so the truck starts about 6 m above
            // it.
            ground = TruckFixture.Ground((x, z) => (300 - z) * tan + 0.3f * MathF.Sin(z * 0.9f));
            vc = TruckFixture.Truck("T", new Vector3(0, 300 * tan + 2, -140));
            // High power and no limiter let the speed build up, since tunnelling is a danger of
            // long steps per frame.
            vc.Powertrain.Engine.MaxPower = 600;
            vc.GetComponent<SpeedLimiterModule>()!.Enabled = false;
            // a second truck thrown at the ground from high up
            dropped = TruckFixture.Truck("Dropped", new Vector3(60, 300 * tan + 40, -100)).Rigidbody!;
        });
        // At 60 m/s the truck falls 1 m in 1/60 s, as much as its chassis box is tall, so a plain
        // overlap test at each step could miss the surface.
        dropped.Velocity = new Vector3(0, -60, 30);
        float minClearance = float.MaxValue, topSpeed = 0, droppedClearance = float.MaxValue;
        w.Drive(vc, 9, eachFrame: () =>
        {
            // Sampled in each frame, because a truck that sinks in and is pushed out again would
            // look fine at the end. Value fails the test if there is no height at that position.
            minClearance = MathF.Min(minClearance, vc.Transform.Position.Y - ground.SampleHeight(vc.Transform.Position)!.Value);
            droppedClearance = MathF.Min(droppedClearance, dropped.Position.Y - ground.SampleHeight(dropped.Position)!.Value);
            topSpeed = MathF.Max(topSpeed, vc.Speed);
        });
        Assert.True(topSpeed > 25, $"top speed {topSpeed} m/s");
        // The chassis box reaches 0.2 m below the truck's origin (0.3 - 0.5), so on level ground
        // this clearance is where its underside would touch.
        Assert.True(minClearance > 0.2f, $"clearance {minClearance}");
        Assert.True(droppedClearance > -0.3f, $"dropped clearance {droppedClearance}");
        // From -140 to -30 is 110 m, so the clearance was measured over a real descent.
        Assert.True(vc.Transform.Position.Z > -30, $"ended at {vc.Transform.Position}");
    }
}
