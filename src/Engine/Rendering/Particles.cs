using System.Numerics;

namespace Engine.Rendering;

public enum ParticleShape { Cone, Sphere }
public enum SimulationSpace { Local, World }
public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }
/// <summary>How a particle is drawn: a camera-facing square, or a streak stretched along its velocity.</summary>
public enum ParticleRenderMode { Billboard, Stretched }

/// <summary>A value drawn uniformly between two bounds for each new particle.</summary>
public struct MinMax(float min, float max)
{
    public float Min = min;
    public float Max = max;
    public static implicit operator MinMax(float v) => new(v, v);
    internal readonly float Draw(Random r) => Min == Max ? Min : Min + (Max - Min) * r.NextSingle();
}

/// <summary>A number of particles emitted at a time (seconds) of each cycle of the system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Positions are in world space or local to the system's transform (see SimulationSpace).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current size (diameter, world units) and colour, start values times their over-lifetime factors.</summary>
    public float Size;
    public Color Color;
    public float StartSize;
    public Color StartColor;
    public float Age;
    public float Lifetime;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// A simple CPU particle effect: particles are emitted at <see cref="EmissionRate"/> per second plus <see cref="Bursts"/>,
/// from a cone or sphere shape, move with their start speed and gravity, and die after their lifetime. Simulated by the
/// <see cref="ParticleSimulation"/> system each frame, after LateUpdate, without allocating.
/// For the window host: draw <see cref="Particles"/>[0..<see cref="ParticleCount"/>) as camera-facing quads of side
/// Size and colour Color, with <see cref="Material"/>'s texture when set; positions are world positions when
/// <see cref="SimulationSpace"/> is World, else transform them by this object's LocalToWorld. In the
/// <see cref="ParticleRenderMode.Stretched"/> mode a particle is a streak Size wide along its velocity, Size ×
/// <see cref="LengthScale"/> + speed × <see cref="VelocityScale"/> long, turned to face the camera about that axis.
/// Particles closer to the camera than <see cref="NearFadeDistance"/> fade out towards it.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = [];
    private Random? random;
    private float time;            // seconds into the current cycle
    private float emitCarry;
    private float delayLeft;

    /// <summary>Length of one cycle in seconds; a looping system starts a new cycle after it.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies world gravity (9.81 downwards).</summary>
    public float GravityModifier;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    public int MaxParticles = 1000;
    /// <summary>Particles per second of scaled time while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees (around the object's +Z).</summary>
    public float ConeAngle = 25f;
    /// <summary>Radius of the emitting disc (cone) or ball (sphere).</summary>
    public float ShapeRadius = 1f;
    /// <summary>When set, a particle's colour goes from StartColor × the first to StartColor × the second over its life.</summary>
    public (Color Start, Color End)? ColorOverLifetime;
    /// <summary>When set, a particle's size is StartSize × this curve at its normalized age.</summary>
    public AnimationCurve? SizeOverLifetime;
    public bool UseUnscaledTime;
    /// <summary>Seed of this system's own generator (0: taken from the instance id).</summary>
    public int RandomSeed;
    public Material? Material;
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: the streak's length in sizes (at rest).</summary>
    public float LengthScale = 1f;
    /// <summary>Stretched mode: the streak's extra length per metre per second of speed.</summary>
    public float VelocityScale;
    /// <summary>Distance from the camera inside which particles fade out (0: none).</summary>
    public float NearFadeDistance;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public bool IsPaused { get; private set; }
    public int ParticleCount { get; private set; }
    /// <summary>The particle storage; the first <see cref="ParticleCount"/> entries are alive.</summary>
    public Particle[] Particles => particles;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public override void OnEnable()
    {
        ParticleSimulation.Ensure().Register(this);
    }

    public override void OnDisable() => ParticleSimulation.Current?.Unregister(this);

    public override void Start() { if (PlayOnAwake && !IsPlaying) PlaySelf(); }

    public void Play(bool withChildren = true) => ForTree(withChildren, static p => p.PlaySelf());


    public void Pause(bool withChildren = true) => ForTree(withChildren, static p => p.IsPaused = true);

    public void Clear(bool withChildren = true) => ForTree(withChildren, static p => p.ParticleCount = 0);

    /// <summary>Emits particles at once (whether playing or not).</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (int i = 0; i < count; i++) Spawn();
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(behavior); return; }
        foreach (var p in Tree()) p.StopSelf(behavior);
    }

    private void ForTree(bool withChildren, Action<ParticleSystem> a)
    {
        if (!withChildren) { a(this); return; }
        foreach (var p in Tree()) a(p);
    }

    // The systems of this object and its children, inactive ones too, into a list kept for the purpose: the
    // actions on them call nothing back, so one list serves every call and steady frames allocate nothing.
    private static readonly List<ParticleSystem> treeScratch = new();
    private List<ParticleSystem> Tree()
    {
        treeScratch.Clear();
        Collect(GameObject);
        return treeScratch;
        static void Collect(GameObject go)
        {
            foreach (var c in go.components) if (c is ParticleSystem p && !c.IsDestroyed) treeScratch.Add(p);
            foreach (var ch in go.Transform.children) Collect(ch.GameObject);
        }
    }

    private void PlaySelf()
    {
        if (IsPaused) { IsPaused = false; if (IsPlaying) return; }
        if (IsPlaying && IsEmitting) return;
        EnsureStorage();
        IsPlaying = true; IsEmitting = true;
        time = 0; emitCarry = 0; delayLeft = MathF.Max(0, StartDelay);
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        IsEmitting = false;
        IsPaused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ParticleCount = 0;
        if (ParticleCount == 0) IsPlaying = false;
    }

    private void EnsureStorage()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            var old = particles;
            particles = new Particle[max];
            ParticleCount = Math.Min(ParticleCount, max);
            Array.Copy(old, particles, Math.Min(old.Length, ParticleCount));
        }
        // without a seed of its own, the n-th system of the world to emit draws the n-th seed, so runs repeat
        random ??= new Random(RandomSeed != 0 ? RandomSeed : World.Current.NextDefaultSeed());
    }

    internal void Simulate(float scaledDt, float realDt)
    {
        if (IsPaused) return;
        float dt = UseUnscaledTime ? realDt : scaledDt;
        if (dt <= 0) return;
        if (particles.Length != Math.Max(0, MaxParticles)) EnsureStorage();

        // age and move, removing the dead by moving the last one into their place
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < ParticleCount;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles[i] = particles[--ParticleCount]; continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float k = p.NormalizedAge;
            p.Color = ColorOverLifetime is { } col ? p.StartColor * Color.Lerp(col.Start, col.End, k) : p.StartColor;
            p.Size = SizeOverLifetime is { } curve ? p.StartSize * curve.Evaluate(k) : p.StartSize;
            i++;
        }

        if (IsEmitting)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                if (delayLeft > 0) return;
                dt = -delayLeft; delayLeft = 0;
            }
            float end = time + dt;
            while (true)
            {
                float cycleEnd = MathF.Min(end, Duration);
                EmitBetween(time, cycleEnd);
                time = cycleEnd;
                if (end < Duration || Duration <= 0) break;
                if (!Looping) { IsEmitting = false; break; }
                end -= Duration; time = 0;
            }
        }
        if (!IsEmitting && ParticleCount == 0) IsPlaying = false;
    }

    private void EmitBetween(float from, float to)
    {
        emitCarry += EmissionRate * (to - from);
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time >= from && burst.Time < to) for (int i = 0; i < burst.Count; i++) Spawn();
        }
    }

    private void Spawn()
    {
        if (ParticleCount >= particles.Length) return;
        var r = random!;
        Vector3 pos, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomUnit(r);
            pos = dir * (ShapeRadius * MathF.Cbrt(r.NextSingle()));
        }
        else
        {
            float a = r.NextSingle() * MathF.Tau, d = MathF.Sqrt(r.NextSingle());
            var disc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            pos = new Vector3(disc * ShapeRadius, 0);
            // particles at the rim leave at the cone's angle, those at the centre straight ahead
            float tan = MathF.Tan(Math.Clamp(ConeAngle, 0, 89.9f) * MathUtil.Deg2Rad);
            dir = Vector3.Normalize(new Vector3(disc * tan, 1));
        }
        float speed = StartSpeed.Draw(r);
        var vel = dir * speed;
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        float size = StartSize.Draw(r);
        var color = ColorOverLifetime is { } col ? StartColor * col.Start : StartColor;
        particles[ParticleCount++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = color,
            Age = 0,
            Lifetime = MathF.Max(1e-4f, StartLifetime.Draw(r)),
        };
    }

    private static Vector3 RandomUnit(Random r)
    {
        float z = r.NextSingle() * 2 - 1, a = r.NextSingle() * MathF.Tau, s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}

/// <summary>Simulates every enabled particle system once per frame, after LateUpdate.</summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly World world;
    private readonly List<ParticleSystem> systems = new();

    private ParticleSimulation(World world) { this.world = world; }

    public static ParticleSimulation Ensure()
    {
        // a static factory: a capturing one would allocate on every call, the system there or not
        return World.Current.GetOrAddSystem(static () => new ParticleSimulation(World.Current));
    }

    internal static ParticleSimulation? Current => World.Current.GetSystem<ParticleSimulation>();

    /// <summary>The enabled particle systems (the host draws these).</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    internal void Register(ParticleSystem p) { if (!systems.Contains(p)) systems.Add(p); }
    internal void Unregister(ParticleSystem p) => systems.Remove(p);

    public void AfterLateUpdate()
    {
        var ts = world.TimeState;
        float dt = (float)ts.DeltaTime, real = (float)ts.UnscaledDeltaTime;
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt, real);
    }
}
