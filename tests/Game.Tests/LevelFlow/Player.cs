using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vehicles;
using Game.Scenes;
using Game.Tests.Services;

namespace Game.Tests.LevelFlow;

/// <summary>
/// Plays the game in this process as a player with a pointer does: taps buttons through the real input path,
/// holds the on-screen drive control and drags it sideways to steer toward the next objective area along the
/// level's route, a frame at a time.
/// </summary>
internal sealed class Player(ServiceWorld w)
{
    private const int Finger = 7;
    private Vector2 pressAt;
    private bool driving;

    public ServiceWorld W { get; } = w;
    public VehicleController Truck => VehicleSwitcher.Instance!.ActiveVehicle!;
    public static DriveControl Wheel => EngineObject.FindObjectsOfType<DriveControl>(includeInactive: true)[0];
    public static PedalControl Pedal => EngineObject.FindObjectsOfType<PedalControl>(includeInactive: true)[0];

    private static Vector2 CentreOf(Component c)
    {
        Assert.True(c.GameObject.ActiveInHierarchy, $"{c.GameObject.Name} is shown");
        var rect = c.GetComponent<UIRect>()!.ScreenRect;
        var p = rect.Center;
        Assert.True(p.X >= 0 && p.Y >= 0 && p.X <= Screen.Width && p.Y <= Screen.Height, $"{c.GameObject.Name} is on screen ({p})");
        return p;
    }

    private void Queue(int id, Vector2 at, PointerPhase phase) => W.World.Input.QueuePointer(new PointerEvent(id, at, phase));

    /// <summary>A tap: down this frame, up the next, at the middle of the element.</summary>
    public void Tap(Component c)
    {
        var p = CentreOf(c);
        Queue(Finger + 1, p, PointerPhase.Down);
        W.Frames(1);
        Queue(Finger + 1, p, PointerPhase.Up);
        W.Frames(1);
    }

    public void HoldDrive()
    {
        if (driving) return;
        pressAt = CentreOf(Wheel);
        Queue(Finger, pressAt, PointerPhase.Down);
        driving = true;
    }

    public void ReleaseDrive()
    {
        if (!driving) return;
        Queue(Finger, pressAt, PointerPhase.Up);
        driving = false;
    }

    /// <summary>Drags the held drive control sideways: -1 full left .. 1 full right.</summary>
    public void Steer(float amount)
    {
        if (!driving) return;
        var canvas = Wheel.GetComponent<UIRect>()!.Canvas!;
        Queue(Finger, pressAt + new Vector2(Math.Clamp(amount, -1, 1) * Wheel.SteerRange * canvas.ScaleFactor, 0), PointerPhase.Move);
    }

    /// <summary>Signed angle in degrees from the truck's heading to a point, positive to the right.</summary>
    public float BearingTo(Vector3 p)
    {
        var t = Truck.Transform;
        var fwd = t.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z);
        float to = MathF.Atan2(p.X - t.Position.X, p.Z - t.Position.Z);
        float d = (to - heading) * MathUtil.Rad2Deg;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>The route distance of the centre-line point nearest the truck, searched near the last one.</summary>
    private float Progress(int level, float last, float goal)
    {
        var p = Truck.Transform.Position;
        float best = last, bestD = float.MaxValue;
        for (float s = Math.Max(0, last - 10); s <= Math.Min(goal, last + 20); s += 0.5f)
        {
            float d = Flat(LevelBuilder.RoutePoint(level, s), p);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    /// <summary>
    /// Drives (pointer held, dragged to steer) along the route's centre line until the area reports it has been
    /// entered, then lets go.
    /// </summary>
    public void DriveInto(int level, LevelBuilder.Area area, TargetObjective objective, double maxSeconds = 120)
    {
        DriveAlong(level, area.Distance, () => objective.HasCrossTargetArea, maxSeconds);
        // let go at each area, as a player does: the next one needs a fresh press
        ReleaseDrive();
        W.Frames(1);
    }

    /// <summary>Drives along the level's route toward route distance <paramref name="goal"/> until the condition holds,
    /// <paramref name="side"/> units to the right of its centre line.</summary>
    public void DriveAlong(int level, float goal, Func<bool> until, double maxSeconds = 120, float side = 0)
    {
        float progress = 0;
        DriveUntil(until, maxSeconds, $"level {level + 1}: driving to route distance {goal}", () =>
        {
            progress = Progress(level, progress, goal);
            return LevelBuilder.SidePoint(level, Math.Min(goal, progress + 7f), side);
        });
    }

    /// <summary>Holds the drive control and steers at the aim point each frame; backs up with the pedal when stuck.</summary>
    private void DriveUntil(Func<bool> until, double maxSeconds, string what, Func<Vector3> aimPoint)
    {
        double end = W.Scaled + maxSeconds;
        double slowSince = W.Scaled;
        while (!until())
        {
            if (W.Scaled > end) throw new Xunit.Sdk.XunitException($"{what}: not done in {maxSeconds} s (truck at {Truck.Transform.Position})");
            HoldDrive();
            Steer(BearingTo(aimPoint()) / 25f);
            W.Frames(1);
            if (Truck.Speed > 1f) slowSince = W.Scaled;
            else if (W.Scaled - slowSince > 2.5) { BackUp(); slowSince = W.Scaled; }
        }
    }

    /// <summary>Releases the drive control and holds the pedal for a moment to reverse out of a stall.</summary>
    private void BackUp()
    {
        ReleaseDrive();
        var p = CentreOf(Pedal);
        Queue(Finger + 2, p, PointerPhase.Down);
        W.RunScaled(1.5);
        Queue(Finger + 2, p, PointerPhase.Up);
        W.Frames(1);
    }
}
