/*
 * Checks how the centre differential is switched between rear drive and all-wheel drive in a
 * VehicleScene on a flat plate. The first test presses the toggle button and follows the bias, the
 * icons and the analytics log; the second raises the two differential events directly and reads
 * the drive force at the wheels. A bias of 1 leaves wheel 0 without drive, and 0.5 splits the
 * drive evenly between wheels 0 and 2.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Vehicles;

public class DifferentialTests
{
    [Fact]
    public void The_awd_button_alternates_the_centre_bias_swaps_its_icons_and_logs_each_press()
    {
        using var s = new VehicleScene(terrain: false, save: r => r.currentCarIndex = 3);
        var centre = s.Active.Powertrain.Differentials[2];
        Assert.Equal("Centre", centre.Name);
        Assert.Equal(1f, centre.BiasAB);

        var go = new GameObject("AWD_Btn");
        var button = go.AddComponent<Button>();
        var toggle = go.AddComponent<DifferentialToggleController>();
        toggle.differentialToggle_Btn = button;
        toggle.active = new GameObject("On", go.Transform);
        toggle.inactive = new GameObject("Off", go.Transform);
        s.W.Frames(1);
        // the analytics client answers its dependency check after a short while
        for (int i = 0; i < 600 && !FirebaseController.Instance.IsReady(); i++) s.W.Frames(1);
        // The wait above is capped at 600 frames, so a client that never becomes ready fails here
        // instead of hanging the test.
        Assert.True(FirebaseController.Instance.IsReady());

        button.OnClick.Invoke();
        Assert.Equal(0.5f, centre.BiasAB);
        Assert.True(toggle.active.ActiveSelf);
        Assert.False(toggle.inactive.ActiveSelf);
        button.OnClick.Invoke();
        Assert.Equal(1f, centre.BiasAB);
        Assert.False(toggle.active.ActiveSelf);
        Assert.True(toggle.inactive.ActiveSelf);
        button.OnClick.Invoke();
        Assert.Equal(0.5f, centre.BiasAB);

        // a level start shows "off" again without touching the vehicle
        EventManager.TriggerEvent(EventName.onLevelStart);
        // The level start resets only the toggle's own state, so the bias stays at 0.5. The next
        // press therefore counts as switching on and writes 0.5 again, not 1.
        Assert.False(toggle.IsActiveState);
        Assert.False(toggle.active.ActiveSelf);
        Assert.Equal(0.5f, centre.BiasAB);
        button.OnClick.Invoke();
        Assert.Equal(0.5f, centre.BiasAB);

        var lines = File.ReadAllLines(Path.Combine(Application.PersistentDataPath, Clients.Analytics.AnalyticsClient.FileName));
        // Four presses were made, the one after the level start included, and each must leave one
        // line.
        Assert.Equal(4, lines.Count(l => l.Contains("\"name\":\"awd_Btn\"")));
    }

    [Fact]
    public void All_wheel_drive_sends_half_the_drive_to_the_front_axle()
    {
        using var s = new VehicleScene(terrain: false);
        var vc = s.Active;
        s.StartLevel();
        s.Key(KeyCode.W, true);
        s.W.Seconds(1);
        Assert.Equal(0f, vc.Wheels[0].DriveForce);
        Assert.True(vc.Wheels[2].DriveForce > 0);
        EventManager.TriggerEvent(EventName.onDifferentialActive);
        // Forces are read after stepping, because the new bias reaches the wheels only when the
        // powertrain runs again.
        s.W.Frames(2);
        Assert.Equal(vc.Wheels[0].DriveForce, vc.Wheels[2].DriveForce, 3);
        Assert.True(vc.Wheels[0].DriveForce > 0);
        EventManager.TriggerEvent(EventName.onDifferentialDE_Active);
        s.W.Frames(2);
        Assert.Equal(0f, vc.Wheels[0].DriveForce);
    }
}
