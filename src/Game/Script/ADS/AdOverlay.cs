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
    static readonly Color AdBackground = new(0.05f, 0.05f, 0.08f, 1f);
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
    private (Image Card, VectorImage Icon, TextLabel Name, TextLabel Tagline, TextLabel Rating, Image Install) creative;
    private Creative? shownCreative;

    static readonly Color MutedText = new(0.72f, 0.75f, 0.8f);
    static readonly Color BadgeColor = new(1f, 0.8f, 0.2f);
    static readonly Color BadgeText = new(0.12f, 0.1f, 0.04f);

    /// <summary>A made-up app that a test advertisement shows: its name, line, rating, colours and icon.</summary>
    private sealed record Creative(string Name, string Tagline, string Rating, Color Top, Color Bottom, Color Action, VectorShape Icon);

    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Creative[] Creatives =
    [
        new("Harbor Tiles", "Match the tiles and rebuild the old harbour", "4.6 rating · Free · Puzzle",
            new Color(0.1f, 0.45f, 0.62f), new Color(0.05f, 0.24f, 0.38f), new Color(1f, 0.55f, 0.2f),
            new VectorShape("tiles").RoundRect(V(0.08f, 0.08f), V(0.48f, 0.48f), 0.08f, new Color(0.1f, 0.55f, 0.78f))
                .RoundRect(V(0.52f, 0.08f), V(0.92f, 0.48f), 0.08f, new Color(1f, 0.55f, 0.2f))
                .RoundRect(V(0.08f, 0.52f), V(0.48f, 0.92f), 0.08f, new Color(1f, 0.78f, 0.2f))
                .RoundRect(V(0.52f, 0.52f), V(0.92f, 0.92f), 0.08f, new Color(0.1f, 0.55f, 0.78f))),
        new("Sky Orchard", "Grow a floating farm above the clouds", "4.4 rating · Free · Simulation",
            new Color(0.3f, 0.62f, 0.25f), new Color(0.14f, 0.36f, 0.14f), new Color(0.95f, 0.3f, 0.3f),
            new VectorShape("apple").Circle(V(0.5f, 0.58f), 0.34f, new Color(0.9f, 0.22f, 0.22f))
                .Line(0.07f, new Color(0.4f, 0.25f, 0.1f), V(0.5f, 0.3f), V(0.55f, 0.1f))
                .Polygon(new Color(0.3f, 0.7f, 0.25f), V(0.56f, 0.2f), V(0.8f, 0.08f), V(0.74f, 0.26f))),
        new("Gem Lagoon", "Dive for treasure in a hundred lagoons", "4.7 rating · Free · Adventure",
            new Color(0.45f, 0.28f, 0.75f), new Color(0.22f, 0.12f, 0.45f), new Color(0.2f, 0.8f, 0.75f),
            new VectorShape("gem").Polygon(new Color(0.25f, 0.8f, 0.85f), V(0.2f, 0.36f), V(0.35f, 0.16f), V(0.65f, 0.16f), V(0.8f, 0.36f), V(0.5f, 0.86f))
                .Polygon(new Color(0.6f, 0.95f, 0.95f), V(0.35f, 0.16f), V(0.65f, 0.16f), V(0.5f, 0.36f))),
    ];

    /// <summary>The creative of an advertisement: the same one for the same network and format.</summary>
    private static Creative CreativeFor(string key)
    {
        int h = 0;
        foreach (var c in key) h = h * 31 + c;
        return Creatives[(int)((uint)h % Creatives.Length)];
    }

    private void ShowCreative(string key)
    {
        var c = CreativeFor(key);
        if (ReferenceEquals(c, shownCreative) || creative.Card is null) return;
        shownCreative = c;
        creative.Card.Color = c.Top;
        creative.Card.Gradient = c.Bottom;
        creative.Icon.Shape = c.Icon;
        creative.Name.Text = c.Name;
        creative.Tagline.Text = c.Tagline;
        creative.Rating.Text = c.Rating;
        creative.Install.Color = c.Action;
    }

    /// <summary>A rounded plate of a creative (it takes no clicks), with a bold caption across it when one is given.</summary>
    private static Image Plate(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string caption = "", float fontSize = 0, Color? captionColor = null)
    {
        var img = UiBuilder.Panel(parent, name, color, anchor, position, size).GetComponent<Image>()!;
        img.RoundedCorners = true;
        img.RaycastTarget = false;
        if (caption.Length > 0)
        {
            var t = UiBuilder.Text(img.Transform, "Label", caption, fontSize, Vector2.Zero, Vector2.Zero, Vector2.Zero, color: captionColor);
            t.Weight = FontWeight.Bold;
            t.GetComponent<UIRect>()!.Stretch();
        }
        return img;
    }

    /// <summary>The yellow "AD" mark of an advertisement, at a corner of what it marks.</summary>
    private static void Badge(Transform parent, Vector2 position, Vector2 size, float fontSize) =>
        Plate(parent, "AdBadge", BadgeColor, Vector2.Zero, position, size, "AD", fontSize, BadgeText);

    /// <summary>The made-up app's icon on its white plate.</summary>
    private static VectorImage AppIcon(Transform parent, Vector2 position, float size)
    {
        var plate = Plate(parent, "AppIcon", new Color(1f, 1f, 1f, 0.95f), Vector2.Zero, position, new Vector2(size, size));
        return UiBuilder.Icon(plate.Transform, "Shape", Creatives[0].Icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.78f, size * 0.78f));
    }

    /// <summary>One drawn banner; a view is reused for whichever banner is n-th visible, so it keeps the network it names.</summary>
    private sealed class BannerView(GameObject go, Image image, TextLabel label)
    {
        public readonly GameObject Go = go;
        public readonly Image Image = image;
        /// <summary>The line under the headline that names the network.</summary>
        public readonly TextLabel Label = label;
        public Image? Card, Action;
        public VectorImage? Icon;
        public TextLabel? Headline;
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
        // an ad placeholder as a network's test creative looks: a card for a made-up app, plainly marked as an ad
        var title = UiBuilder.Text(panel.Transform, "AdTitle_Txt", "Advertisement", 24, new Vector2(0.5f, 0.45f), new Vector2(-200, -262), new Vector2(400, 34), TextAlignment.Left, MutedText);
        title.Weight = FontWeight.SemiBold;
        var info = UiBuilder.Text(panel.Transform, "AdInfo_Txt", "", 20, new Vector2(0.5f, 0.45f), new Vector2(200, -262), new Vector2(400, 34), TextAlignment.Right, MutedText);
        var cardImage = Plate(panel.Transform, "Creative", Color.White, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(800, 440));
        var card = cardImage.GameObject;
        Badge(card.Transform, new Vector2(22, 20), new Vector2(56, 30), 18);
        var icon = AppIcon(card.Transform, new Vector2(60, 100), 150);
        var name = UiBuilder.Title(card.Transform, "AppName_Txt", "", 52, new Vector2(0f, 0f), new Vector2(240, 104), new Vector2(520, 64));
        name.Alignment = TextAlignment.Left;
        var tagline = UiBuilder.Text(card.Transform, "Tagline_Txt", "", 26, new Vector2(0f, 0f), new Vector2(240, 172), new Vector2(530, 40), TextAlignment.Left);
        var rating = UiBuilder.Text(card.Transform, "Rating_Txt", "", 20, new Vector2(0f, 0f), new Vector2(240, 214), new Vector2(530, 30), TextAlignment.Left, new Color(1f, 1f, 1f, 0.8f));
        var installImage = Plate(card.Transform, "Install", Color.White, new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(340, 72), "INSTALL", 30);
        installImage.Depth = 5;
        var countdown = UiBuilder.Text(panel.Transform, "Countdown_Txt", "", 32, new Vector2(0.5f, 0.45f), new Vector2(0, 266), new Vector2(900, 46));
        countdown.Weight = FontWeight.SemiBold;
        var reward = UiBuilder.Text(panel.Transform, "Reward_Txt", "", 24, new Vector2(0.5f, 0.45f), new Vector2(0, 310), new Vector2(900, 36), color: MutedText);
        foreach (var g in new Graphic[] { title, info, cardImage, countdown, reward }) g.Rect.Pivot = new Vector2(0.5f, 0.5f);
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
        overlay.creative = (cardImage, icon, name, tagline, rating, installImage);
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
            adInfo_Txt!.Text = $"{ad.Network} · {FormatName(ad.Format)}";
            ShowCreative(FormatName(ad.Format) + ad.Network);
            int seconds = (int)Math.Ceiling(ad.RemainingSeconds - 1e-6);
            countdown_Txt!.Text = seconds > 0
                ? string.Create(CultureInfo.InvariantCulture, $"Ends in {seconds} s")
                : "Ended";
            reward_Txt!.Text = !ad.IsRewarded ? ""
                : ad.WatchedToEnd ? "Reward earned: close the ad to collect it"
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
                label.Text = BannerLine(b.Network);
                var c = CreativeFor("banner" + b.Network);
                view.Card!.Color = c.Top;
                view.Card.Gradient = c.Bottom;
                view.Action!.Color = c.Action;
                view.Icon!.Shape = c.Icon;
                view.Headline!.Text = $"{c.Name}: {c.Tagline}";
            }
        }
        for (int i = used; i < bannerViews.Count; i++)
            if (bannerViews[i].Go.ActiveSelf) bannerViews[i].Go.SetActive(false);
        visibleBanners = used;
        BottomBannerHeight = offset;
    }

    /// <summary>The small line of a banner that says whose advertisement it is.</summary>
    public static string BannerLine(string network) => $"Sponsored · {network}";

    /// <summary>A banner: the network's black strip across the screen and on it, centred, a test creative 728 by 46
    /// units: the "AD" mark, the app's icon, its name and line, the network, an install pill.</summary>
    private BannerView MakeBannerView(int index)
    {
        var go = new GameObject($"Banner_{index}", banners_Root!.Transform);
        go.AddComponent<UIRect>();
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        var card = Plate(go.Transform, "Creative", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(728, 46));
        var content = card.GameObject;
        Badge(content.Transform, new Vector2(8, 13), new Vector2(34, 20), 13);
        var icon = AppIcon(content.Transform, new Vector2(50, 5), 36);
        var headline = UiBuilder.Text(content.Transform, "Headline_Txt", "", 17, Vector2.Zero, new Vector2(96, 4), new Vector2(500, 22), TextAlignment.Left);
        headline.Weight = FontWeight.SemiBold;
        var label = UiBuilder.Text(content.Transform, "Banner_Txt", "", 13, Vector2.Zero, new Vector2(96, 25), new Vector2(500, 17), TextAlignment.Left, new Color(1f, 1f, 1f, 0.78f));
        var action = Plate(content.Transform, "Install", Color.White, new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(100, 30), "INSTALL", 14);
        return new BannerView(go, image, label)
        {
            Card = card,
            Action = action,
            Icon = icon,
            Headline = headline,
        };
    }

    private static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app-open",
        _ => "banner",
    };
}
