using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The main scene's start-up component and its loading screen (switched off until the start-up step runs it).</summary>
public static class StartupScreenBuilder
{
    public const int CanvasSortOrder = 5000;
    /// <summary>Half the drawn width of "LOADING..." at the label's size.</summary>
    const float LoadingHalfWidth = 83;
    static readonly Color ScreenColor = new(0.07f, 0.22f, 0.27f, 1f);
    static readonly Color ScreenBottomColor = new(0.02f, 0.07f, 0.09f, 1f);
    static readonly Color HillColor = new(0.04f, 0.13f, 0.16f, 1f);
    static readonly Color BarBackColor = new(0.02f, 0.07f, 0.09f, 1f);
    static readonly Color BarColor = UiBuilder.ButtonColor;
    static readonly Color BarDoneColor = new(0.45f, 0.85f, 0.35f);

    public static SdkHandler Build()
    {
        var canvas = UiBuilder.Canvas("LoadingScreen_Canvas", CanvasSortOrder);

        // the screen itself blocks every click on the scene under it while it is up
        var screen = UiBuilder.Panel(canvas.Transform, "LoadingCanvas", ScreenColor);
        screen.GetComponent<Image>()!.Gradient = ScreenBottomColor;
        Backdrop(screen.Transform);
        UiBuilder.Title(screen.Transform, "GameTitle_Txt", "KELPSTONE RUN", 84, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000, 110));
        UiBuilder.Panel(screen.Transform, "TitleStripe", BarColor, new Vector2(0.5f, 0.3f), new Vector2(0, 76), new Vector2(220, 8))
            .GetComponent<Image>()!.RoundedCorners = true;
        // left-aligned so the dots grow without moving the word; placed so "LOADING..." is centred under the title
        var loadingTxt = UiBuilder.Text(screen.Transform, "Loading_Txt", "", 34, new Vector2(0.5f, 0.62f), new Vector2(-LoadingHalfWidth, 0), new Vector2(300, 50), TextAlignment.Left);
        loadingTxt.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);

        var barBack = UiBuilder.Panel(screen.Transform, "LoadingBar_Bg", BarBackColor, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(760, 34));
        barBack.GetComponent<Image>()!.RoundedCorners = true;
        var fillGo = UiBuilder.Panel(barBack.Transform, "LoadingBar_Fill", BarColor);
        fillGo.GetComponent<UIRect>()!.Stretch(4);
        var fill = fillGo.GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        var percentage = UiBuilder.Text(screen.Transform, "Percentage_Txt", "0.0%", 30, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(300, 50));

        var ready = UiBuilder.Text(screen.Transform, "LoadingComplete_Txt", "READY!", 44, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(400, 60), color: BarDoneColor);
        ready.GameObject.SetActive(false);
        var complete = new GameObject("LoadingComplete_FB", screen.Transform).AddComponent<FeedbackPreset>();
        complete.PresetName = "LoadingComplete";
        complete.Add(new SetActiveFeedback(ready.GameObject))
            .Add(new ActionFeedback(() => fill.Color = BarDoneColor))
            .Add(SoundBank.Effect(SoundBank.LoadingComplete));

        var loading = screen.AddComponent<LoadingAnimation>();
        loading.loadingTxt = loadingTxt;
        loading.loadingComplete_FB = complete;
        screen.SetActive(false);

        var handler = new GameObject("SdkHandler").AddComponent<SdkHandler>();
        handler.loadingCanvas = loading;
        handler.loadingProgressImg = fill;
        handler.percentage_Txt = percentage;
        return handler;
    }

    /// <summary>Hills and a road winding over them, across the lower half of the screen.</summary>
    private static void Backdrop(Transform screen)
    {
        var far = new Color(0.06f, 0.18f, 0.22f, 1f);
        var shape = new VectorShape("loading hills")
            .Polygon(far, new(0f, 0.55f), new(0.12f, 0.38f), new(0.24f, 0.5f), new(0.4f, 0.3f), new(0.55f, 0.48f), new(0.7f, 0.34f), new(0.86f, 0.5f), new(1f, 0.4f), new(1f, 1f), new(0f, 1f))
            .Polygon(HillColor, new(0f, 0.75f), new(0.18f, 0.6f), new(0.34f, 0.72f), new(0.52f, 0.56f), new(0.72f, 0.7f), new(0.88f, 0.6f), new(1f, 0.68f), new(1f, 1f), new(0f, 1f));
        var go = new GameObject("Hills", screen);
        // across the whole width of any window shape, the same height
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0, 380);
        var hills = go.AddComponent<VectorImage>();
        hills.Shape = shape;
        hills.PreserveAspect = false;
        // a truck on its way over the near hill
        UiBuilder.Icon(screen, "Truck", Icons.Truck, new Vector2(1090f / 1280f, 1f), new Vector2(0, -128), new Vector2(120, 120), new Color(0.08f, 0.26f, 0.31f, 1f))
            .Rect.Pivot = new Vector2(0f, 1f);
    }
}
