using System.Globalization;
using System.Numerics;
using Clients;
using Engine;
using Engine.UI;
using Game.Scenes;

namespace Game;

/// <summary>
/// Draws the advertisements of both networks over everything: a full-screen panel with a countdown and,
/// once it may be closed, a close button; the visible banners along the bottom edge. It only shows what
/// the clients' ad screen holds, so it keeps running while the world is suspended behind an advertisement.
/// </summary>
[RunsWhileSuspended]
public sealed class AdOverlay : Component
{
    public const int CanvasSortOrder = 10000;
    static readonly Color AdBackground = new(0.05f, 0.05f, 0.08f, 0.97f);
    static readonly Color BannerFallback = new(0.12f, 0.12f, 0.12f, 1f);

    public GameObject? fullScreen_Panel;
    public TextLabel? adTitle_Txt;
    public TextLabel? adInfo_Txt;
    public TextLabel? countdown_Txt;
    public TextLabel? reward_Txt;
    public Button? close_Btn;
    public GameObject? banners_Root;
    public int visibleBanners;

    private AdScreen? screen;
    private Canvas? canvas;
    private readonly List<BannerView> bannerViews = new();

    /// <summary>One drawn banner; a view is reused for whichever banner is n-th visible, so it keeps the network it names.</summary>
    private sealed class BannerView(GameObject go, Image image, TextLabel label)
    {
        public readonly GameObject Go = go;
        public readonly Image Image = image;
        public readonly TextLabel Label = label;
        public string? Network;
    }

    /// <summary>Makes the overlay on a top canvas kept across scene loads (replacing an earlier one).</summary>
    public static AdOverlay Create(AdScreen screen)
    {
        foreach (var old in FindObjectsOfType<AdOverlay>(includeInactive: true)) Destroy(old.GameObject);
        var root = UiBuilder.Canvas("AdOverlay_Canvas", CanvasSortOrder);
        var c = root.GetComponent<Canvas>()!;
        c.ActiveWhileSuspended = true;
        DontDestroyOnLoad(root);

        var banners = new GameObject("Banners", root.Transform);
        banners.AddComponent<UIRect>().Stretch();

        var panel = UiBuilder.Panel(root.Transform, "FullScreenAd_Panel", AdBackground);
        var title = UiBuilder.Text(panel.Transform, "AdTitle_Txt", "Advertisement", 60, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900, 90));
        var info = UiBuilder.Text(panel.Transform, "AdInfo_Txt", "", 30, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900, 50));
        var countdown = UiBuilder.Text(panel.Transform, "Countdown_Txt", "", 34, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 60));
        var reward = UiBuilder.Text(panel.Transform, "Reward_Txt", "", 28, new Vector2(0.5f, 0.65f), Vector2.Zero, new Vector2(900, 50));
        var close = UiBuilder.CloseButton(panel.Transform, "Close_Btn", new Vector2(1f, 0f), new Vector2(-30, 30), 70);
        panel.SetActive(false);

        var overlay = root.AddComponent<AdOverlay>();
        overlay.screen = screen;
        overlay.canvas = c;
        overlay.fullScreen_Panel = panel;
        overlay.adTitle_Txt = title;
        overlay.adInfo_Txt = info;
        overlay.countdown_Txt = countdown;
        overlay.reward_Txt = reward;
        overlay.close_Btn = close;
        overlay.banners_Root = banners;
        close.OnClick.AddListener(() => screen.CloseCurrent());
        overlay.Refresh();
        return overlay;
    }

    public override void LateUpdate() => Refresh();

    /// <summary>Brings the panel and the banners up to date with the ad screen.</summary>
    public void Refresh()
    {
        if (screen is null || fullScreen_Panel is null) return;
        var ad = screen.Current;
        if (ad is null)
        {
            if (fullScreen_Panel.ActiveSelf) fullScreen_Panel.SetActive(false);
        }
        else
        {
            if (!fullScreen_Panel.ActiveSelf) fullScreen_Panel.SetActive(true);
            adInfo_Txt!.Text = $"{ad.Network} - {FormatName(ad.Format)}";
            int seconds = (int)Math.Ceiling(ad.RemainingSeconds - 1e-6);
            countdown_Txt!.Text = seconds > 0
                ? string.Create(CultureInfo.InvariantCulture, $"Ends in {seconds} s")
                : "Ended";
            reward_Txt!.Text = !ad.IsRewarded ? ""
                : ad.WatchedToEnd ? "Reward earned: close to collect it"
                : "Watch to the end to earn the reward";
            bool canClose = ad.CanClose;
            if (close_Btn!.GameObject.ActiveSelf != canClose) close_Btn.GameObject.SetActive(canClose);
        }
        RefreshBanners();
    }

    private void RefreshBanners()
    {
        float scale = canvas?.ScaleFactor is > 0 and var k ? k : 1f;
        float offset = 0;
        int used = 0;
        var list = screen!.Banners;
        for (int n = 0; n < list.Count; n++)
        {
            var b = list[n];
            if (!b.IsVisible || b.HeightPixels <= 0) continue;
            if (used == bannerViews.Count) bannerViews.Add(MakeBannerView(used));
            var view = bannerViews[used++];
            var (go, image, label) = (view.Go, view.Image, view.Label);
            if (!go.ActiveSelf) go.SetActive(true);
            float w = b.WidthPixels / scale, h = b.HeightPixels / scale;
            var rect = go.GetComponent<UIRect>()!;
            bool bottom = b.Position == BannerPosition.BottomCenter;
            rect.At(new Vector2(0.5f, bottom ? 1f : 0f), new Vector2(0, bottom ? -offset : offset), new Vector2(w, h));
            offset += h;
            image.Color = b.BackgroundColor.A > 0 ? new Color(b.BackgroundColor.R, b.BackgroundColor.G, b.BackgroundColor.B, b.BackgroundColor.A) : BannerFallback;
            if (!string.Equals(view.Network, b.Network, StringComparison.Ordinal))
            {
                view.Network = b.Network;
                label.Text = $"Ad - {b.Network} banner";
            }
            label.FontSize = MathF.Max(12, MathF.Min(28, h * 0.45f));
        }
        for (int i = used; i < bannerViews.Count; i++)
            if (bannerViews[i].Go.ActiveSelf) bannerViews[i].Go.SetActive(false);
        visibleBanners = used;
    }

    private BannerView MakeBannerView(int index)
    {
        var go = new GameObject($"Banner_{index}", banners_Root!.Transform);
        go.AddComponent<UIRect>();
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        var label = UiBuilder.Text(go.Transform, "Banner_Txt", "", 24, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.GetComponent<UIRect>()!.Stretch();
        return new BannerView(go, image, label);
    }

    private static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app-open",
        _ => "banner",
    };
}
