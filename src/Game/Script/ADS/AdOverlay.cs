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

    /// <summary>Canvas units per density-independent pixel of a banner: banners scale with the window as the rest of
    /// the UI does (at the 1280x720 reference a 90 dp banner is 54 units high).</summary>
    public const float BannerUnitsPerDp = 0.6f;
    /// <summary>Height of the banners along the bottom edge now, in canvas units (1280x720 reference); the screens
    /// keep their controls above it.</summary>
    public static float BottomBannerHeight { get; private set; }
    const float CloseSize = 70f;
    const float CloseMargin = 16f;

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
        var close = UiBuilder.CloseButton(panel.Transform, "Close_Btn", new Vector2(1f, 0f), new Vector2(-30, 30), CloseSize);
        close.GameObject.SetActive(false);
        panel.AddComponent<ClickShield>();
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
            if (close_Btn!.GameObject.ActiveSelf != canClose)
            {
                if (canClose) PlaceClose();
                close_Btn.GameObject.SetActive(canClose);
            }
        }
        RefreshBanners();
    }

    /// <summary>Spots for the close button, in order of preference: anchor of the screen and offset of the button's middle.</summary>
    static readonly (Vector2 anchor, Vector2 offset)[] CloseSpots =
    [
        (new(1f, 0f), new(-65, 65)), (new(0f, 0f), new(65, 65)),
        (new(1f, 0.5f), new(-65, 0)), (new(0f, 0.5f), new(65, 0)),
        (new(0.5f, 0f), new(0, 65)), (new(0.5f, 0.8f), new(0, 0)),
    ];

    /// <summary>Puts the close button where no control of the screens beneath lies, so that a click on it (or one
    /// more) can never press what is under it once the advertisement has gone.</summary>
    private void PlaceClose()
    {
        var rect = close_Btn!.GetComponent<UIRect>()!;
        float k = canvas?.ScaleFactor is > 0 and var f ? f : 1f;
        var size = canvas?.CanvasSize ?? new Vector2(1280, 720);
        var controls = ControlsBeneath();
        foreach (var (anchor, offset) in CloseSpots)
        {
            var mid = new Vector2(anchor.X * size.X, anchor.Y * (size.Y - BottomBannerHeight)) + offset;
            float half = CloseSize / 2 + CloseMargin;
            var spot = new Rect((mid.X - half) * k, (mid.Y - half) * k, 2 * half * k, 2 * half * k);
            bool free = true;
            foreach (var c in controls) free &= !Overlaps(spot, c);
            if (!free) continue;
            // anchored in the part of the screen above the banners
            rect.At(anchor, offset - new Vector2(0, anchor.Y * BottomBannerHeight), new Vector2(CloseSize, CloseSize), new Vector2(0.5f, 0.5f));
            return;
        }
        rect.At(CloseSpots[0].anchor, CloseSpots[0].offset, new Vector2(CloseSize, CloseSize), new Vector2(0.5f, 0.5f));
    }

    private static bool PartOfControl(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<IPointerDownHandler>() is Component { Enabled: true } ||
                t.GameObject.GetComponent<IPointerClickHandler>() is Component { Enabled: true }) return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The screen rectangles of every control that takes presses on the other canvases.</summary>
    private List<Rect> ControlsBeneath()
    {
        var list = new List<Rect>();
        foreach (var g in FindObjectsOfType<Graphic>())
        {
            if (!g.Enabled || !g.RaycastTarget || g.GameObject.GetComponentInParent<AdOverlay>() is not null) continue;
            if (!PartOfControl(g.GameObject)) continue;
            var r = g.Rect.ScreenRect;
            if (r.Width > 0 && r.Height > 0) list.Add(r);
        }
        return list;
    }

    private void RefreshBanners()
    {
        float offset = 0, topOffset = 0;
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
            // both networks' banners are asked for at the full width of the screen: a banner spans the window,
            // whatever the window's width was when it loaded
            float ppd = screen.Metrics.PixelsPerDp;
            float h = (ppd > 0 ? b.HeightPixels / ppd : b.HeightPixels) * BannerUnitsPerDp;
            var rect = go.GetComponent<UIRect>()!;
            bool bottom = b.Position == BannerPosition.BottomCenter;
            rect.AnchorMin = new Vector2(0f, bottom ? 1f : 0f);
            rect.AnchorMax = new Vector2(1f, bottom ? 1f : 0f);
            rect.Pivot = new Vector2(0.5f, bottom ? 1f : 0f);
            rect.AnchoredPosition = new Vector2(0, bottom ? -offset : topOffset);
            rect.SizeDelta = new Vector2(0, h);
            if (bottom) offset += h; else topOffset += h;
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
        BottomBannerHeight = offset;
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
