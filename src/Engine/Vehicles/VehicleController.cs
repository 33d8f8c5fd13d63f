using System.Numerics;
using Engine.Physics;

namespace Engine.Vehicles;

/// <summary>Driver controls, each clamped to its range.</summary>
public sealed class VehicleInput
{
    private float throttle, brake, steer;
    /// <summary>0..1.</summary>
    public float Throttle { get => throttle; set => throttle = Clean(value, 0, 1); }
    /// <summary>0..1: brakes, and reverses once the vehicle has stopped.</summary>
    public float Brake { get => brake; set => brake = Clean(value, 0, 1); }
    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float Steer { get => steer; set => steer = Clean(value, -1, 1); }
    public bool Handbrake { get; set; }

    public void Clear() { throttle = brake = steer = 0; Handbrake = false; }

    private static float Clean(float v, float min, float max) => float.IsNaN(v) ? 0 : Math.Clamp(v, min, max);
}

/// <summary>
/// A ray-cast-wheel vehicle on the <see cref="Physics.Rigidbody"/> of the same object. Each physics step every wheel casts a
/// ray down the vehicle's axis; springs and dampers carry the body, the tyres push it along the ground within their
/// grip, and the engine's power reaches the wheels through the differentials of the <see cref="Powertrain"/>.
/// </summary>
public sealed class VehicleController : Component
{
    private float steerAngle;
    private Rigidbody? rigidbody;

    public Powertrain Powertrain { get; } = new();
    /// <summary>The wheels, in left/right pairs from front to back (taken from the children when left empty).</summary>
    public List<WheelController> Wheels { get; } = new();
    public VehicleInput Input { get; } = new();
    /// <summary>The speed limiter (by default the one on this object); it acts only while enabled.</summary>
    public SpeedLimiterModule? SpeedLimiter { get; set; }
    /// <summary>The object a camera follows; the vehicle switcher turns it on and off with the vehicle.</summary>
    public GameObject? CameraFollow { get; set; }

    public Rigidbody? Rigidbody => rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Steering lock at standstill and at speed, in degrees (defaults 35 and 12), and how fast the wheels turn (deg/s).</summary>
    public float MaxSteerAngle { get; set; } = 35f;
    public float HighSpeedSteerAngle { get; set; } = 12f;
    public float SteerSpeed { get; set; } = 150f;
    /// <summary>Tyre friction coefficient, scaled by each wheel's grips (default 1.1).</summary>
    public float TyreFriction { get; set; } = 1.1f;
    /// <summary>Braking at full pedal and with the handbrake, m/s² (defaults 9 and 12), within the tyres' grip.</summary>
    public float BrakeDeceleration { get; set; } = 9f;
    public float HandbrakeDeceleration { get; set; } = 12f;
    /// <summary>Slowing when coasting, m/s² (default 0.3).</summary>
    public float RollingResistance { get; set; } = 0.3f;
    /// <summary>Anti-roll bar stiffness, in static wheel loads per full difference of compression across an axle (default 1).</summary>
    public float AntiRoll { get; set; } = 1f;
    /// <summary>Righting acceleration (rad/s² per radian) once the body leans more than <see cref="UprightTiltStart"/> degrees, or while airborne (default 6).</summary>
    public float UprightAssist { get; set; } = 6f;
    public float UprightTiltStart { get; set; } = 40f;
    /// <summary>Speed (m/s) above which the body uses continuous collision detection (default 20). Below it a step moves
    /// the body a fraction of its size, so the cheaper discrete contacts hold it; CCD costs about half the physics step.</summary>
    public float ContinuousCollisionSpeed { get; set; } = 20f;
    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayerMask { get; set; } = Physics.Physics.DefaultRaycastLayers;

    /// <summary>Forward speed in m/s (negative when reversing), as of the last physics step.</summary>
    public float Speed { get; private set; }
    /// <summary>Forward speed in km/h (negative when reversing).</summary>
    public float SpeedKmh => Speed * 3.6f;
    public int GroundedWheelCount { get; private set; }
    /// <summary>Current steering angle of the steered wheels in degrees.</summary>
    public float SteerAngle => steerAngle;

    public override void Awake()
    {
        SpeedLimiter ??= GetComponent<SpeedLimiterModule>();
        PrepareWheels();
    }

    private void PrepareWheels()
    {
        if (Wheels.Count == 0) Wheels.AddRange(GetComponentsInChildren<WheelController>(true));
        if (Wheels.Count == 0) return;
        bool anySteer = false, anyHandbrake = false;
        foreach (var w in Wheels) { anySteer |= w.Steers; anyHandbrake |= w.Handbrake; }
        if (!anySteer) for (int i = 0; i < Math.Min(2, Wheels.Count); i++) Wheels[i].Steers = true;
        if (!anyHandbrake && Wheels.Count >= 4) { Wheels[^1].Handbrake = true; Wheels[^2].Handbrake = true; }
        if (Powertrain.Differentials.Count == 0 && Wheels.Count >= 4 && Wheels.Count % 2 == 0 && Wheels.Count <= 6)
            Powertrain.BuildStandardLayout(Wheels);
    }

    public override void OnDisable()
    {
        foreach (var w in Wheels) { w.PreviousLength = -1; w.IsGrounded = false; }
    }

    public override void FixedUpdate()
    {
        var rb = Rigidbody;
        if (rb is null || !rb.IsInPhysicsWorld || rb.IsKinematic) return;
        if (Wheels.Count == 0 || Powertrain.Differentials.Count == 0) PrepareWheels();
        int count = Wheels.Count;
        if (count == 0) return;

        float dt = Time.FixedDeltaTime;
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var vel = rb.Velocity;
        float fwdSpeed = Vector3.Dot(vel, fwd);
        bool fast = vel.LengthSquared() > ContinuousCollisionSpeed * ContinuousCollisionSpeed;
        if (rb.ContinuousCollision != fast) rb.ContinuousCollision = fast;
        Speed = fwdSpeed;
        float mass = rb.Mass;
        var gravity = rb.Registered!.Gravity;
        float g = gravity.Length();

        // automatic forward / reverse
        var tr = Powertrain.Transmission;
        float throttleIn = Input.Throttle, brakeIn = Input.Brake;
        if (tr.Gear >= 0 && brakeIn > 0.05f && throttleIn < 0.05f && fwdSpeed < tr.ShiftSpeed) tr.Gear = -1;
        else if (tr.Gear <= 0 && throttleIn > 0.05f && fwdSpeed > -tr.ShiftSpeed) tr.Gear = 1;
        float drive = tr.Gear > 0 ? throttleIn : brakeIn;
        float brake = tr.Gear > 0 ? brakeIn : throttleIn;
        float speedKmh = MathF.Abs(fwdSpeed) * 3.6f;
        if (tr.Gear > 0 && SpeedLimiter is { IsActiveAndEnabled: true } limiter) drive *= limiter.ThrottleFactor(fwdSpeed * 3.6f);
        if (tr.Gear < 0) drive *= Math.Clamp((tr.ReverseSpeedLimit + fwdSpeed * 3.6f) / 2f, 0, 1);
        var engine = Powertrain.Engine;
        float totalDrive = engine.EffectivePower * 1000f * drive / MathF.Max(MathF.Abs(fwdSpeed), MathF.Max(0.1f, engine.FullTorqueSpeed)) * tr.Gear;

        foreach (var w in Wheels) w.TorqueShare = 0;
        if (Powertrain.RootOrDefault is { } root) Distribute(root, 1f, 0);

        float speedFactor = Math.Clamp(MathF.Abs(fwdSpeed) / 25f, 0, 1);
        float steerTarget = Input.Steer * (MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * speedFactor);
        steerAngle = MathUtil.MoveTowards(steerAngle, steerTarget, SteerSpeed * dt);

        // suspension rays
        int grounded = 0;
        for (int i = 0; i < count; i++)
        {
            var w = Wheels[i];
            var origin = w.Transform.Position;
            float reach = w.SpringMaxLength + w.Radius;
            if (rb.Registered.Raycast(origin, -up, reach, WheelLayerMask, out var hit, rb))
            {
                w.IsGrounded = true;
                w.HitPoint = hit.Point; w.HitNormal = hit.Normal; w.HitCollider = hit.Collider;
                w.SpringLength = Math.Clamp(hit.Distance - w.Radius, 0, w.SpringMaxLength);
                grounded++;
            }
            else
            {
                w.IsGrounded = false; w.HitCollider = null; w.SpringLength = w.SpringMaxLength; w.NormalForce = 0;
                w.PreviousLength = -1; w.LateralSlip = w.LongitudinalSlip = 0;
            }
        }
        GroundedWheelCount = grounded;
        float share = mass / Math.Max(1, grounded);
        float staticLoad = mass * g / count;
        bool hold = drive < 0.01f && MathF.Abs(fwdSpeed) < 0.5f;

        for (int i = 0; i < count; i++)
        {
            var w = Wheels[i];
            w.DriveForce = totalDrive * w.TorqueShare;
            if (w.IsGrounded)
            {
                float length = w.SpringLength, max = w.SpringMaxLength;
                float compVel = w.PreviousLength < 0 ? 0 : (w.PreviousLength - length) / dt;
                w.PreviousLength = length;
                float k = w.SpringRate > 0 ? w.SpringRate : staticLoad / (0.4f * max);
                float spring = k * (max - length);
                float damper = compVel >= 0 ? w.DamperBumpRate * compVel : w.DamperReboundRate * compVel;
                // explicit damping must not push back more than stops the motion within one step
                float damperLimit = share * MathF.Abs(compVel) / dt;
                damper = Math.Clamp(damper, -damperLimit, damperLimit);
                float normal = MathF.Max(0, spring + damper);
                if (length <= 0 && compVel > 0) normal += share * compVel / dt; // bump stop
                w.NormalForce = normal;
                rb.AddForceAtPosition(up * normal, w.HitPoint);

                var n = w.HitNormal;
                var wheelFwd = w.Steers ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad)) : fwd;
                var longDir = wheelFwd - n * Vector3.Dot(wheelFwd, n);
                float ll = longDir.Length();
                if (ll < 1e-4f) continue;
                longDir /= ll;
                var latDir = Vector3.Cross(n, longDir);
                var pv = rb.GetPointVelocity(w.HitPoint);
                float vLong = Vector3.Dot(pv, longDir), vLat = Vector3.Dot(pv, latDir);
                w.LateralSlip = vLat; w.LongitudinalSlip = vLong;

                float latMax = MathF.Max(0, w.SidewaysGrip) * TyreFriction * normal;
                float longMax = MathF.Max(0, w.ForwardGrip) * TyreFriction * normal;
                // cancel the sideways sliding within a step, gravity's pull along the slope included
                float fLat = Math.Clamp(-vLat * share / dt * 0.9f - Vector3.Dot(gravity, latDir) * share, -latMax, latMax);
                float fLong = w.DriveForce;
                if (hold)
                    fLong += -vLong * share / dt - Vector3.Dot(gravity, longDir) * share;
                else
                {
                    float decel = brake * BrakeDeceleration + RollingResistance + (Input.Handbrake && w.Handbrake ? HandbrakeDeceleration : 0);
                    fLong -= MathF.Sign(vLong) * MathF.Min(decel * share, MathF.Abs(vLong) * share / dt);
                }
                fLong = Math.Clamp(fLong, -longMax, longMax);
                // both directions share one friction budget
                if (latMax > 0 && longMax > 0)
                {
                    float a = fLong / longMax, b = fLat / latMax, m = a * a + b * b;
                    if (m > 1) { float s = 1f / MathF.Sqrt(m); fLong *= s; fLat *= s; }
                }
                // tyre forces act at the wheel's centre height, which keeps the body from rolling over too eagerly
                rb.AddForceAtPosition(longDir * fLong + latDir * fLat, w.HitPoint + up * w.Radius);
                w.SpinAngle = (w.SpinAngle + vLong / w.Radius * dt * MathUtil.Rad2Deg) % 360f;
            }
            w.SteerAngle = w.Steers ? steerAngle : 0;
            if (w.Visual is { } vis)
            {
                vis.Position = w.Transform.Position - up * w.SpringLength;
                vis.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad)
                                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
            }
        }

        // anti-roll bars, one per axle
        for (int i = 0; i + 1 < count; i += 2)
        {
            var l = Wheels[i]; var r = Wheels[i + 1];
            float f = AntiRoll * staticLoad * (l.Compression - r.Compression);
            if (l.IsGrounded) rb.AddForceAtPosition(up * f, l.Transform.Position);
            if (r.IsGrounded) rb.AddForceAtPosition(-up * f, r.Transform.Position);
        }

        // righting help when leaning far or flying
        float cosTilt = Math.Clamp(up.Y, -1, 1);
        float tilt = MathF.Acos(cosTilt) * MathUtil.Rad2Deg;
        if (UprightAssist > 0 && (tilt > UprightTiltStart || grounded == 0))
        {
            var axis = Vector3.Cross(up, Vector3.UnitY);
            float al = axis.Length();
            if (al > 1e-4f)
            {
                axis /= al;
                float excess = MathF.Max(0, tilt - (grounded == 0 ? 0 : UprightTiltStart)) * MathUtil.Deg2Rad;
                var w = rb.AngularVelocity;
                var perp = w - up * Vector3.Dot(w, up);
                rb.AddTorque(axis * (excess * UprightAssist) - perp * 2f, ForceMode.Acceleration);
            }
        }
        _ = speedKmh;
    }

    private void Distribute(ITorqueReceiver node, float fraction, int depth)
    {
        if (depth > 16) return; // a loop in the layout
        switch (node)
        {
            case WheelController w: w.TorqueShare += fraction; break;
            case Differential d:
                if (d.OutputA is { } a) Distribute(a, fraction * d.BiasAB, depth + 1);
                if (d.OutputB is { } b) Distribute(b, fraction * (1 - d.BiasAB), depth + 1);
                break;
        }
    }

    /// <summary>Puts the vehicle at rest at a pose (world space when it has no parent).</summary>
    public void PlaceAt(Vector3 localPosition, Quaternion localRotation)
    {
        Transform.LocalPosition = localPosition;
        Transform.LocalRotation = localRotation;
        Rigidbody?.Stop();
        foreach (var w in Wheels) w.PreviousLength = -1;
    }
}
