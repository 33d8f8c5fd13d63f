namespace Engine.Vehicles;

/// <summary>The engine: power in kilowatts, raised by forced induction.</summary>
public sealed class VehicleEngine
{
    private float maxPower = 150f;

    /// <summary>Maximum power in kW (default 150).</summary>
    public float MaxPower { get => maxPower; set => maxPower = float.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value), "Engine power must be a finite number."); }

    public ForcedInduction ForcedInduction { get; } = new();

    /// <summary>Power the wheels get at full throttle, in kW.</summary>
    public float EffectivePower => MaxPower * (ForcedInduction.Enabled ? ForcedInduction.PowerGainMultiplier : 1f);

    /// <summary>Below this speed (m/s) the drive force stays at its top value (power / this speed), as a torque limit would.</summary>
    public float FullTorqueSpeed { get; set; } = 4f;
}

/// <summary>A turbo or supercharger: multiplies the engine's power.</summary>
public sealed class ForcedInduction
{
    private float gain = 1f;
    public bool Enabled { get; set; } = true;

    /// <summary>Power-gain multiplier (default 1, no gain).</summary>
    public float PowerGainMultiplier { get => gain; set => gain = float.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value), "The power-gain multiplier must be a finite number."); }
}

/// <summary>Something that takes drive torque: a wheel or another differential.</summary>
public interface ITorqueReceiver { }

/// <summary>
/// Splits the torque it receives between output A and output B: <see cref="BiasAB"/> is output A's share
/// (1 all to A, 0 all to B, 0.5 evenly).
/// </summary>
public sealed class Differential : ITorqueReceiver
{
    private float bias = 0.5f;

    public Differential(string name, ITorqueReceiver? outputA = null, ITorqueReceiver? outputB = null, float biasAB = 0.5f)
    {
        Name = name; OutputA = outputA; OutputB = outputB; BiasAB = biasAB;
    }

    public string Name { get; set; }
    public ITorqueReceiver? OutputA { get; set; }
    public ITorqueReceiver? OutputB { get; set; }

    /// <summary>Share of the torque that goes to output A, 0..1.</summary>
    public float BiasAB { get => bias; set => bias = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : throw new ArgumentOutOfRangeException(nameof(value), "The torque bias must be a number from 0 to 1."); }

    public override string ToString() => $"{Name} ({BiasAB:0.##})";
}

/// <summary>Automatic forward/reverse: the brake pedal reverses once the vehicle has (nearly) stopped.</summary>
public sealed class Transmission
{
    /// <summary>1 forward, -1 reverse, 0 neutral.</summary>
    public int Gear { get; internal set; } = 1;
    /// <summary>Speed in m/s under which the pedals may change direction (default 1).</summary>
    public float ShiftSpeed { get; set; } = 1f;
    /// <summary>Top speed in reverse in km/h (default 15).</summary>
    public float ReverseSpeedLimit { get; set; } = 15f;
}

/// <summary>
/// Engine, transmission and an ordered list of differentials. <see cref="Root"/> (by default the centre
/// differential, index 2) takes the engine's torque.
/// </summary>
public sealed class Powertrain
{
    public VehicleEngine Engine { get; } = new();
    public Transmission Transmission { get; } = new();
    public List<Differential> Differentials { get; } = new();

    /// <summary>The differential fed by the engine (default: index 2 when there are three or more, else the first).</summary>
    public Differential? Root { get; set; }

    internal Differential? RootOrDefault => Root ?? (Differentials.Count > 2 ? Differentials[2] : Differentials.Count > 0 ? Differentials[0] : null);

    /// <summary>
    /// The standard layout for wheels in left/right pairs from front to back: 0 front axle, 1 rear axle (with two rear
    /// axles: 1 splits to 3 and 4, the middle and back axle), 2 centre with A = rear (1) and B = front (0).
    /// A centre bias of 1 drives the rear only, 0.5 all wheels, 0 the front only. Replaces the current list.
    /// </summary>
    public void BuildStandardLayout(IReadOnlyList<WheelController> wheels, float centreBias = 1f)
    {
        Differentials.Clear();
        Root = null;
        int axles = wheels.Count / 2;
        if (axles < 2) throw new ArgumentException("The standard layout needs at least two axles (four wheels).", nameof(wheels));
        var front = new Differential("Front", wheels[0], wheels[1]);
        Differential rear;
        Differential? middle = null, back = null;
        if (axles == 2) rear = new Differential("Rear", wheels[2], wheels[3]);
        else
        {
            middle = new Differential("Middle", wheels[2], wheels[3]);
            back = new Differential("Back", wheels[4], wheels[5]);
            rear = new Differential("Rear", middle, back);
        }
        Differentials.Add(front);
        Differentials.Add(rear);
        Differentials.Add(new Differential("Centre", rear, front, centreBias));
        if (middle is not null) { Differentials.Add(middle); Differentials.Add(back!); }
    }
}
