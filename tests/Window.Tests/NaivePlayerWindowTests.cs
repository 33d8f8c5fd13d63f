using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Vehicles;
using Game;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// A new player who knows nothing of a level: on a new save's truck (no all-wheel drive), holding the drive control
/// by pointer and steering only toward where the guidance line, as drawn, leads next. Each level must be won so,
/// with no goods lost from the bed before they are dropped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NaivePlayerWindowTests(ITestOutputHelper output)
{
    private const int Finger = 11;
    /// <summary>How far along the drawn line the player looks for where to steer.</summary>
    private const float LookAhead = 9f;
    /// <summary>When the run keeps a screenshot, in seconds after the start, for a look afterwards.</summary>
    private static readonly (double At, string Name)[] Shots_ = [(1.5, "start"), (12, "12s"), (24, "24s")];

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_player_who_only_follows_the_drawn_line_wins_the_level_with_its_goods_on_the_bed(int level)
    {
        var dir = WindowGame.NewDir();
        WindowGame.WriteFirstLaunchSave(dir, currentLevelIndex: level, wins: level);
        using var game = new InProcessGame(dir, "at 9 click UINavigation.tutorial_Btn");
        // the same draws in every run (where goods land as they are loaded, among others)
        GameRandom.InitState(1);
        bool won = false, failed = false;
        EventManager.RegisterEvent(EventName.onLevelFinish, () => won = true);
        EventManager.RegisterEvent(EventName.onLevelFailed, () => failed = true);
        game.RunTo(9.6);

        var player = new Pointer(game.World);
        var truck = VehicleSwitcher.Instance!.ActiveVehicle!;
        var cargo = truck.GetComponent<CarAddOnAndLoadGoodsController>();
        double start = game.Now, lastMoving = start, nextPause = start + 7;
        float fuelAtStart = InProcessGame.Fuel.currentFuelCapacity;
        bool lineSeen = false;
        int pauses = 0;
        string? lost = null;
        while (!won)
        {
            double t = game.Now - start;
            Assert.False(failed, $"level {level + 1}: failed after {t:F1} s at {truck.Transform.Position}");
            Assert.True(t < 150, $"level {level + 1}: not won in {t:F0} s (truck at {truck.Transform.Position})");
            if (truck.Speed > 1f || !player.Holding) lastMoving = game.Now;
            Assert.True(game.Now - lastMoving < 6, $"level {level + 1}: stuck at {truck.Transform.Position} after {t:F1} s");

            var line = DrawnLine();
            lineSeen |= line is not null;
            // stop and go, as a player with a pointer drives: let go for a moment now and then, every other time
            // stamping on the brake pedal
            if (game.Now >= nextPause)
            {
                player.Release();
                if (pauses % 2 == 1) player.Brake(game.Now < nextPause + 0.5);
                if (game.Now >= nextPause + 0.8) { nextPause = game.Now + 7; pauses++; }
            }
            else
            {
                player.Hold();
                player.Steer(line is null ? 0 : BearingTo(truck.Transform, AimPoint(line, truck.Transform.Position)) / 25f);
            }
            game.Step();
            Assert.False(EngineObject.FindObjectsOfType<DifferentialToggleController>(includeInactive: true)[0].IsActiveState, "all-wheel drive stays off");
            lost ??= LostGoods(cargo, truck, t);
            if (lost is not null) Assert.Fail($"level {level + 1}: {lost}");
            foreach (var (at, name) in Shots_)
                if (t >= at && t < at + 1 / 60.0) game.Screenshot(Shots.Png($"level{level + 1}-{name}.png"));
        }
        Assert.True(lineSeen, "a guidance line was drawn");
        output.WriteLine($"level {level + 1}: won after {game.Now - start:F1} s, {InProcessGame.Fuel.currentFuelCapacity / fuelAtStart:P0} of the fuel left");
        player.Release();
        game.Step();
        game.Screenshot(Shots.Png($"level{level + 1}-won.png"));
        Directory.Delete(dir, true);
    }

    /// <summary>The guidance line's drawn points, when one is shown.</summary>
    private static Vector3[]? DrawnLine()
    {
        foreach (var r in EngineObject.FindObjectsOfType<LineRenderer>())
        {
            if (r.GameObject.Name != "GuidanceLine" || !r.Enabled || !r.GameObject.ActiveInHierarchy || r.PositionCount < 2) continue;
            var points = new Vector3[r.PositionCount];
            for (int i = 0; i < points.Length; i++) points[i] = r.GetPosition(i);
            return points;
        }
        return null;
    }

    /// <summary>The point <see cref="LookAhead"/> along the drawn line from its point nearest the truck (or its end).</summary>
    private static Vector3 AimPoint(Vector3[] line, Vector3 truck)
    {
        int nearest = 0;
        for (int i = 1; i < line.Length; i++)
            if (Flat(line[i], truck) < Flat(line[nearest], truck)) nearest = i;
        float along = 0;
        for (int i = nearest + 1; i < line.Length; i++)
        {
            along += Flat(line[i], line[i - 1]);
            if (along >= LookAhead) return line[i];
        }
        return line[^1];
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Signed angle in degrees from the truck's heading to a point, positive to the right.</summary>
    private static float BearingTo(Transform t, Vector3 p)
    {
        var fwd = t.Forward;
        float d = (MathF.Atan2(p.X - t.Position.X, p.Z - t.Position.Z) - MathF.Atan2(fwd.X, fwd.Z)) * MathUtil.Rad2Deg;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }

    /// <summary>Which goods left the bed before their drop area was reached, if any.</summary>
    private static string? LostGoods(CarAddOnAndLoadGoodsController? cargo, VehicleController truck, double t)
    {
        if (cargo?.goodsLoadTransform is not { } load) return null;
        if (EngineObject.FindObjectsOfType<TargetObjective>().Any(o => o.typeOfTask.Contains(TaskType.DropGoods) && o.HasCrossTargetArea)) return null;
        var anchor = truck.Transform.InverseTransformPoint(load.Position);
        foreach (var item in cargo.CurrentGoodsLoaded)
        {
            if (item is null || item.IsDestroyed || !item.ActiveInHierarchy) continue;
            var p = truck.Transform.InverseTransformPoint(item.Transform.Position) - anchor;
            if (MathF.Abs(p.X) > 1.6f || p.Y < -1.6f || MathF.Abs(p.Z) > 2.6f)
                return $"{item.Name} left the bed after {t:F1} s ({p} from the load point, truck at {truck.Transform.Position})";
        }
        return null;
    }

    /// <summary>One pointer on the drive control: pressed at its middle, dragged sideways to steer.</summary>
    private sealed class Pointer(World world)
    {
        private Vector2 pressAt;
        public bool Holding { get; private set; }

        private static DriveControl Wheel => EngineObject.FindObjectsOfType<DriveControl>()[0];

        public void Hold()
        {
            if (Holding) return;
            pressAt = Wheel.GetComponent<UIRect>()!.ScreenRect.Center;
            world.Input.QueuePointer(new PointerEvent(Finger, pressAt, PointerPhase.Down));
            Holding = true;
        }

        public void Release()
        {
            if (!Holding) return;
            world.Input.QueuePointer(new PointerEvent(Finger, pressAt, PointerPhase.Up));
            Holding = false;
        }

        private bool braking;

        /// <summary>Holds or lets go of the brake pedal.</summary>
        public void Brake(bool on)
        {
            if (on == braking) return;
            var at = EngineObject.FindObjectsOfType<PedalControl>()[0].GetComponent<UIRect>()!.ScreenRect.Center;
            world.Input.QueuePointer(new PointerEvent(Finger + 1, at, on ? PointerPhase.Down : PointerPhase.Up));
            braking = on;
        }

        /// <summary>-1 full left .. 1 full right.</summary>
        public void Steer(float amount)
        {
            if (!Holding) return;
            var scale = Wheel.GetComponent<UIRect>()!.Canvas!.ScaleFactor;
            world.Input.QueuePointer(new PointerEvent(Finger, pressAt + new Vector2(Math.Clamp(amount, -1, 1) * Wheel.SteerRange * scale, 0), PointerPhase.Move));
        }
    }
}

/// <summary>A theory that opens the window: skipped when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Engine.RaylibHost.Display.IsAvailable()) Skip = "no display (run under xvfb-run)";
    }
}
