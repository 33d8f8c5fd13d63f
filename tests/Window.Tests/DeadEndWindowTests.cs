using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Engine.UI;
using Color = Engine.Color;

namespace Window.Tests;

/// <summary>What a player sees of buttons that cannot be pressed, and of hints that must not hide the way on.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeadEndWindowTests
{
    private static readonly Color Orange = new(0.96f, 0.62f, 0.13f);

    [WindowFact]
    public void A_button_that_cannot_be_pressed_is_drawn_dimmed_with_everything_on_it_and_lights_up_again()
    {
        Button live = null!, dead = null!;
        var w = Shots.NewWorld(() =>
        {
            Shots.AddCamera(new Vector3(0, 1, -5), Vector3.Zero);
            var canvas = Shots.AddCanvas();
            Button Make(string name, float x)
            {
                var img = Shots.AddUI<Image>(canvas, name, Vector2.Zero, new Vector2(x, 100), new Vector2(300, 160));
                img.Color = Orange;
                var label = new GameObject("Label", img.Transform);
                label.AddComponent<UIRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
                var text = label.AddComponent<Image>();
                text.Color = Color.White;
                text.RaycastTarget = false;
                return img.GameObject.AddComponent<Button>();
            }
            live = Make("Live", 100);
            dead = Make("Dead", 600);
            dead.Interactable = false;
        });
        var first = Shots.Png("dimmed.png");
        var second = Shots.Png("lit.png");
        using (var host = Shots.OpenWindow())
        {
            Shots.Run(w, host, 3);
            host.Screenshot(first);
            Shots.Run(w, host, 1);
            dead.Interactable = true;
            Shots.Run(w, host, 2);
            host.Screenshot(second);
            Shots.Run(w, host, 1);
        }
        using (var pic = new Picture(first))
        {
            // the live button in its colours; the dead one greyer and darker, its white label too
            Picture.Near(Orange, pic[130, 120], 4, "live button");
            Picture.Near(Color.White, pic[250, 180], 4, "live label");
            var body = pic[630, 120];
            Assert.True(body.R < 160 && body.R - body.B < 60, $"dead button ({body.R},{body.G},{body.B}) is dimmed");
            var label = pic[750, 180];
            Assert.True(label.R < 180 && label.R > body.R, $"dead label ({label.R},{label.G},{label.B}) is dimmed and still readable");
        }
        using (var pic = new Picture(second))
            Picture.Near(Orange, pic[630, 120], 4, "the button lights up once it can be pressed");
        Shots.Keep(first, second);
    }
}
