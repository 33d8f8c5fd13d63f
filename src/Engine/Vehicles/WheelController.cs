using System.Numerics;
using Engine.Physics;

namespace Engine.Vehicles;

/// <summary>
/// One ray-cast wheel. Sits on a child of the vehicle at the top of its suspension travel; the wheel hangs
/// along the vehicle's down axis by up to <see cref="SpringMaxLength"/>, and its ray reaches a further
/// <see cref="Radius"/> to the ground. The vehicle controller drives it each physics step.
/// </summary>
public sealed class WheelController : Component, ITorqueReceiver
{
    private float radius = 0.45f;
    private float springMaxLength = 0.3f;

    public float Radius { get => radius; set => radius = Positive(value, nameof(Radius)); }

    /// <summary>Suspension travel in metres (default 0.3): a longer spring hangs lower and soaks up bigger bumps.</summary>
    public float SpringMaxLength { get => springMaxLength; set => springMaxLength = Positive(value, nameof(SpringMaxLength)); }

    /// <summary>Spring rate in N/m; 0 (the default) picks one that carries the vehicle at 40 % of the travel.</summary>
    public float SpringRate { get; set; }

    /// <summary>Damping in N·s/m while the spring compresses (default 22000).</summary>
    public float DamperBumpRate { get; set; } = 22000f;

    /// <summary>Damping in N·s/m while the spring extends (default 22000).</summary>
    public float DamperReboundRate { get; set; } = 22000f;

    /// <summary>Longitudinal friction grip, a multiplier of the tyre's friction (default 1).</summary>
    public float ForwardGrip { get; set; } = 1f;

    /// <summary>Lateral friction grip, a multiplier of the tyre's friction (default 1).</summary>
    public float SidewaysGrip { get; set; } = 1f;

    /// <summary>Whether the wheel turns with the steering (front wheels by default).</summary>
    public bool Steers { get; set; }
    /// <summary>Whether the handbrake acts on this wheel (rear wheels by default).</summary>
    public bool Handbrake { get; set; }

    /// <summary>An optional drawn wheel: placed at the wheel's centre and turned with steering and rolling.</summary>
    public Transform? Visual { get; set; }

    // ---- read-outs of the last physics step ----

    public bool IsGrounded { get; internal set; }
    /// <summary>Current spring length, 0 (fully compressed) to <see cref="SpringMaxLength"/>.</summary>
    public float SpringLength { get; internal set; }
    /// <summary>Compression 0..1 of the travel.</summary>
    public float Compression => springMaxLength > 0 ? 1f - SpringLength / springMaxLength : 0;
    /// <summary>Load on the tyre in newtons.</summary>
    public float NormalForce { get; internal set; }
    /// <summary>Drive force at the contact patch in newtons (before the grip limit), as the powertrain split it.</summary>
    public float DriveForce { get; internal set; }
    public float SteerAngle { get; internal set; }
    /// <summary>Sideways and lengthways sliding speed at the contact patch, m/s.</summary>
    public float LateralSlip { get; internal set; }
    public float LongitudinalSlip { get; internal set; }
    public Vector3 HitPoint { get; internal set; }
    public Vector3 HitNormal { get; internal set; }
    public Collider? HitCollider { get; internal set; }
    /// <summary>Rolling angle of the drawn wheel in degrees.</summary>
    public float SpinAngle { get; internal set; }

    internal float PreviousLength = -1;
    internal float TorqueShare;

    private static float Positive(float v, string name) =>
        v > 0 && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(name, $"{name} must be a positive number.");
}
