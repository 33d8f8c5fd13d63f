using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ClickShieldTests
{
    /// <summary>
    /// A button under a panel that vanishes (it is switched off at frame 0). A press at <paramref name="at"/> made
    /// <paramref name="framesAfter"/> frames later, released the next frame, clicks the button only when it falls
    /// outside the panel's area or after the shield's time.
    /// </summary>
    [Theory]
    [InlineData(0, 320f, true, false)]    // the very next press on the spot the panel held
    [InlineData(15, 320f, true, false)]   // the second click of a double click, 0.25 s on
    [InlineData(40, 320f, true, true)]    // well after the panel went: the button beneath takes it
    [InlineData(0, 900f, true, true)]     // outside the panel's area
    [InlineData(0, 320f, false, true)]    // a panel without a shield lets the press through at once
    public void A_press_where_a_vanished_panel_was_reaches_the_control_beneath_only_after_the_shield_time(int framesAfter, float x, bool shielded, bool clicks)
    {
        Button button = null!;
        GameObject panel = null!;
        var tw = new TestWorld(_ =>
        {
            UISystem.Ensure();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var under = new GameObject("Under", canvas.Transform);
            under.AddComponent<UIRect>().At(Vector2.Zero, new Vector2(200, 200), new Vector2(1000, 200), Vector2.Zero);
            under.AddComponent<Image>();
            button = under.AddComponent<Button>();
            panel = new GameObject("Panel", canvas.Transform);
            panel.AddComponent<UIRect>().At(Vector2.Zero, new Vector2(100, 100), new Vector2(500, 400), Vector2.Zero);
            panel.AddComponent<Image>();
            if (shielded) panel.AddComponent<ClickShield>();
        }).Load();
        Screen.Width = 1280; Screen.Height = 720;
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        tw.Frames(2);
        var input = tw.World.Input;
        var p = new Vector2(x, 300);

        // while the panel is up, the press is the panel's
        input.QueuePointer(new PointerEvent(0, p, PointerPhase.Down));
        tw.Frames(1);
        input.QueuePointer(new PointerEvent(0, p, PointerPhase.Up));
        panel.SetActive(false);
        tw.Frames(1);
        Assert.Equal(x > 600 ? 1 : 0, clicked);
        clicked = 0;

        tw.Frames(framesAfter);
        input.QueuePointer(new PointerEvent(0, p, PointerPhase.Down));
        tw.Frames(1);
        input.QueuePointer(new PointerEvent(0, p, PointerPhase.Up));
        tw.Frames(1);
        Assert.Equal(clicks ? 1 : 0, clicked);
        Assert.False(button.IsPressed);
    }
}
