using System.Numerics;
using Game.Scenes;
using Game.Tests.Boosters;

namespace Game.Tests.Performance;

/// <summary>In-level frames after everything on the way has happened once: the clock turning over, an offer zone
/// entered and left (its pop-up shown and hidden), props bumped.</summary>
public class SteadyDrivingTests
{
    [Fact]
    public void Once_each_thing_on_the_way_has_happened_hardly_a_frame_allocates()
    {
        using var w = InLevel.Menu();
        w.StartLevel();
        var truck = Engine.Vehicles.VehicleSwitcher.Instance!.ActiveVehicle!;
        var container = LevelManager.instance!.allLevels[SaveAndLoad.instance!.saveGameClass.currentLevelIndex].wayPointContainer!;
        var away = new Vector3(0, 0, 80);
        var zone = BoosterUiBuilder.PlaceBoosterOffer(container.Transform, truck.Transform.Position + away, BoosterType.Fuel);
        var popUp = BoosterController.instance!.popUpPannel!;
        var clock = InLevel.One<GamePlayUIController>().timePassed_Txt!;

        // the zone goes onto the truck and off it every half second while the clock runs on
        int shown = 0;
        void Frames(int n, Action<int> frame)
        {
            for (int i = 0; i < n; i++)
            {
                if (i % 30 == 0) zone.Transform.Position = truck.Transform.Position + (i % 60 == 0 ? Vector3.Zero : away);
                frame(i);
                if (i % 30 == 29 && popUp.ActiveSelf) shown++;
            }
        }
        Frames(240, _ => w.Frames(1));
        shown = 0;

        var allocating = new List<string>();
        string before = clock.Text;
        Frames(600, i =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (d > 0) allocating.Add($"frame {i}: {d} B");
        });
        Assert.Equal(10, shown);
        Assert.NotEqual(before, clock.Text);
        // a list grown now and then is allowed: at most 1 % of the frames
        Assert.True(allocating.Count <= 6, string.Join(", ", allocating));
    }
}
