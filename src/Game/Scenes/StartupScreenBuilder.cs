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
    const float LoadingHalfWidth = 87;
    static readonly Color ScreenColor = new(0.05f, 0.16f, 0.2f, 1f);
    static readonly Color BarBackColor = new(0.02f, 0.07f, 0.09f, 1f);
    static readonly Color BarColor = new(0.96f, 0.62f, 0.13f);
    static readonly Color BarDoneColor = new(0.45f, 0.85f, 0.35f);

    public static SdkHandler Build()
    {
        var canvas = UiBuilder.Canvas("LoadingScreen_Canvas", CanvasSortOrder);

        // the screen itself blocks every click on the scene under it while it is up
        var screen = UiBuilder.Panel(canvas.Transform, "LoadingCanvas", ScreenColor);
        UiBuilder.Text(screen.Transform, "GameTitle_Txt", "KELPSTONE RUN", 72, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000, 110));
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
}
