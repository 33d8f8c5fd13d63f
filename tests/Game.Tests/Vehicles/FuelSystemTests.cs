/*
 * Checks the fuel module on a bare object: tank size, burning, boosters and the rewards worked out
 * from distance. FuelFixture builds a stepped world with saved progress and a level manager, then
 * raises the set-up event that sizes and fills the tank. The tests drive the module through the
 * global events, as the steering control would, or set its public fields, and read results from
 * the module and the manager. Each test makes its own fixture, since the events, the save and the
 * random generator are shared static state.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Vehicles;

public class FuelSystemTests
{
    /// <summary>A fuel module with a new asset's defaults on a plain object, beside saved progress and a level manager.</summary>
    private sealed class FuelFixture : IDisposable
    {
        /// <summary>
        /// A fresh folder per fixture keeps one test's saved progress out of the next.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
        public readonly SteppedWorld W;
        public FuelSystemModule Fuel = null!;
        public LevelManager Manager = null!;
        public int Failures;

        public FuelFixture(int fuelLevel = 0)
        {
            // Must come before the world is built, so that static state left by an earlier test is
            // gone when the new components start.
            GameProcess.ResetForNewRun();
            Application.PersistentDataPath = Path.Combine(Root, "data");
            Directory.CreateDirectory(Application.PersistentDataPath);
            W = new SteppedWorld(_ =>
            {
                new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
                Manager = LevelBuilder.Build(new GameObject("Switcher").AddComponent<Engine.Vehicles.VehicleSwitcher>());
                var go = new GameObject("Truck");
                Fuel = go.AddComponent<FuelSystemModule>();
                Fuel.carStatsSO = new CarStatsSO { carName = "test", initial_Power = 1 };
            }).Load();
            // Entry 3 of the stat levels is the fuel level. It is written after the load, when the
            // save exists, and before the set-up event, which reads it to size the tank.
            SaveAndLoad.instance!.saveGameClass.carStatDataList[0].statsLevel[3] = fuelLevel;
            // Registered before the set-up event, so a failure raised from that point on is
            // counted.
            EventManager.RegisterEvent(EventName.onLevelFailed, CountFailure);
            EventManager.TriggerEvent(EventName.onLevelSetUpFinish);
        }

        private void CountFailure() => Failures++;

        public void Press() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);
        public void Release() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);

        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Each level adds a twentieth of 50, which is 2.5: level 4 gives 50 + 4 * 2.5 = 60, and level
    /// 100 gives 300, showing that no maximum applies.
    /// </summary>
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1, 52.5f)]
    [InlineData(2, 55f)]
    [InlineData(4, 60f)]
    [InlineData(100, 300f)]
    public void The_capacity_grows_by_a_twentieth_of_the_initial_tank_per_level_without_end_and_fills_the_tank(int level, float capacity)
    {
        using var f = new FuelFixture(level);
        Assert.Equal(capacity, f.Fuel.initialFuelCapacity);
        Assert.Equal(capacity, f.Fuel.currentFuelCapacity);
        Assert.Equal(0.1f, f.Fuel.FuelConsumptionPerSecond);
    }

    [Fact]
    public void Fuel_burns_from_each_press_to_its_release_and_an_empty_tank_fails_the_level_once()
    {
        using var f = new FuelFixture();
        // Two seconds without a press must burn nothing; the same holds for the three seconds
        // after the release below.
        f.W.Seconds(2);
        Assert.Equal(50f, f.Fuel.currentFuelCapacity);
        f.Press();
        f.W.Seconds(10);
        f.Release();
        f.W.Seconds(3);
        Assert.Equal(50f - 10 * 0.1f, f.Fuel.currentFuelCapacity, 3);

        // At 0.1 a second this lasts half a second. The remaining 1.5 s of the press check that
        // the level stops at exactly 0 and that the failure is not raised on every further frame.
        f.Fuel.currentFuelCapacity = 0.05f;
        f.Press();
        f.W.Seconds(2);
        Assert.Equal(0f, f.Fuel.currentFuelCapacity);
        Assert.Equal(1, f.Failures);
        // a booster on the empty tank gives a fifth, but the level stays failed and is not failed again
        EventManager.TriggerEvent(EventName.onBoosterFuelActivated);
        Assert.Equal(10f, f.Fuel.currentFuelCapacity);
        // The press from above is still held, and this amount is worth only a tenth of a second of
        // burning, so a second failure would show within the stepped second.
        f.Fuel.currentFuelCapacity = 0.01f;
        f.W.Seconds(1);
        Assert.Equal(1, f.Failures);
        // the next set-up clears the latch
        f.Release();
        EventManager.TriggerEvent(EventName.onLevelSetUpFinish);
        Assert.False(f.Fuel.HasFireEventFailed);
        Assert.False(f.Fuel.IsConsummingMaterial);
    }

    /// <summary>
    /// A fifth of 50 is 10: from 25 the tank goes to 35, which is 0.7 of it, while 45 and 42.5
    /// would pass 50 and are cut to it.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.0f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.85f, 1.0f)]
    public void A_booster_adds_a_fifth_of_the_capacity_up_to_full(float before, float after)
    {
        using var f = new FuelFixture();
        f.Fuel.currentFuelCapacity = before * f.Fuel.initialFuelCapacity;
        EventManager.TriggerEvent(EventName.onBoosterFuelActivated);
        Assert.Equal(after * 50f, f.Fuel.currentFuelCapacity, 4);
    }

    [Fact]
    public void Rewards_follow_the_distance_sampled_once_a_second()
    {
        using var f = new FuelFixture();
        var t = f.Fuel.Transform;
        // a straight run of 1234.5 units in one sample
        t.Position = new Vector3(1234.5f, 0, 0);
        // Slightly over a second, so that one sample falls within it despite frame rounding.
        f.W.Seconds(1.1);
        Assert.Equal(1234.5f, f.Fuel.TotalDistance, 2);

        var win = new HashSet<(int, int)>();
        var fail = new HashSet<(int, int)>();
        for (int seed = 0; seed < 300; seed++)
        {
            // Seeding before each calculation makes the draws depend on the seed alone, not on how
            // many draws came before.
            GameRandom.InitState(seed);
            f.Fuel.CalculateLevelCompleteReward();
            Assert.InRange(f.Manager.totalReward, 283, 333);
            // Both bonus ranges lie 246 above those of a vehicle that never moves (50 to 74 on a
            // win, 15 to 24 on a failure), which is twice the 123 reported as distance travelled.
            Assert.InRange(f.Manager.totalBonus, 296, 320);
            win.Add((f.Manager.totalReward, f.Manager.totalBonus));
            GameRandom.InitState(seed);
            f.Fuel.CalculateLevelFailedReward();
            Assert.InRange(f.Manager.totalReward, 283, 333);
            Assert.InRange(f.Manager.totalBonus, 261, 270);
            // The reported distance is a tenth of the 1234.5 units, with the fraction dropped.
            Assert.Equal(123, f.Manager.totalDistanceTraveled);
            fail.Add((f.Manager.totalReward, f.Manager.totalBonus));
        }
        Assert.True(win.Count > 50 && fail.Count > 50, "the draws vary with the seed");
        // the same seed gives the same figures
        GameRandom.InitState(42); f.Fuel.CalculateLevelCompleteReward();
        var first = (f.Manager.totalReward, f.Manager.totalBonus);
        GameRandom.InitState(42); f.Fuel.CalculateLevelCompleteReward();
        Assert.Equal(first, (f.Manager.totalReward, f.Manager.totalBonus));

        // counting stops at the end of the level: moving on adds nothing
        t.Position = Vector3.Zero;
        f.W.Seconds(2);
        Assert.Equal(1234.5f, f.Fuel.TotalDistance, 2);
    }

    [Fact]
    public void A_vehicle_that_never_moves_earns_only_the_bonus()
    {
        using var f = new FuelFixture();
        f.W.Seconds(3);
        for (int seed = 0; seed < 100; seed++)
        {
            GameRandom.InitState(seed);
            f.Fuel.CalculateLevelCompleteReward();
            Assert.Equal(0, f.Manager.totalReward);
            Assert.InRange(f.Manager.totalBonus, 50, 74);
            // Not seeded again, so it draws on from where the win calculation stopped; the range
            // must hold for any draw.
            f.Fuel.CalculateLevelFailedReward();
            Assert.InRange(f.Manager.totalBonus, 15, 24);
            Assert.Equal(0, f.Manager.totalDistanceTraveled);
        }
    }
}
