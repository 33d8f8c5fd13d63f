using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Feedback;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Scenes;

/// <summary>The booster screens: the in-level booster buttons, the booster-offer pop-up and its zones, and the result panels' lucky wheel.</summary>
public static class BoosterUiBuilder
{
    private static readonly Color Dark = new(0.07f, 0.1f, 0.12f, 0.85f);
    private static readonly Color FuelColor = new(0.95f, 0.45f, 0.12f);
    private static readonly Color NitroColor = new(0.2f, 0.6f, 0.95f);
    private static readonly Color AdColor = UiBuilder.AdColor;
    private static readonly Color Green = UiBuilder.GoColor;

    /// <summary>Nitro strength at the end of its ramp, in m/s² (the push ignores the vehicle's mass).</summary>
    public const float NitroAcceleration = 14f;

    public sealed record BoosterButtons(FuelBoosterController Fuel, NitroBoosterButtonTrigger Nitro);

    /// <summary>Puts the fuel-booster ("FuelBooster_Btn") and nitro ("NitroBooster_Btn") buttons into the display's booster place.</summary>
    public static BoosterButtons BuildBoosterButtons(Transform place)
    {
        // above the drive control, below the give-up button
        place.GameObject.GetComponent<UIRect>()?.At(new(1f, 0.5f), new(-20, -110), new(120, 260));

        var fuelButton = BoosterButton(place, "FuelBooster_Btn", "FUEL", Icons.Fuel, FuelColor, new(0f, 0f), out var fuelDefault, out var fuelAd, out var fuelCount);
        var fuel = fuelButton.GameObject.AddComponent<FuelBoosterController>();
        fuel.fuelBooster_Btn = fuelButton;
        fuel.DefaultImg = fuelDefault; fuel.AdsImg = fuelAd; fuel.quantity_Txt = fuelCount;
        fuel.watchAdsSucces_FB = Preset(fuelButton.GameObject, "FuelBoost_FB", SoundBank.FuelGlug, MotionFeedback.PunchScale(fuelButton.Transform, new Vector3(0.15f), 0.3f));

        var nitroButton = BoosterButton(place, "NitroBooster_Btn", "NITRO", Icons.Nitro, NitroColor, new(0f, 140f), out var nitroDefault, out var nitroAd, out var nitroCount);
        // on an object of its own that is active at load: it must have subscribed before the first level start,
        // which comes in the same click that first shows the display
        var nitro = new GameObject("NitroBoosterButtonTrigger").AddComponent<NitroBoosterButtonTrigger>();
        nitro.nitro_Btn = nitroButton;
        nitro.DefaultImg = nitroDefault; nitro.AdsImg = nitroAd; nitro.quantity_Txt = nitroCount;
        nitro.boostForce = NitroAcceleration;
        nitro.watchAdsSucces_FB = Preset(nitroButton.GameObject, "NitroWon_FB", SoundBank.BoosterGet, MotionFeedback.PunchScale(nitroButton.Transform, new Vector3(0.15f), 0.3f));
        // armed: the button glows until the push has ended
        var glow = UiBuilder.Panel(nitroButton.Transform, "Armed", new Color(1f, 1f, 1f, 0.35f));
        glow.GetComponent<Image>()!.RaycastTarget = false;
        glow.GetComponent<Image>()!.RoundedCorners = true;
        glow.SetActive(false);
        var use = new GameObject("NitroUse_FB", nitroButton.Transform).AddComponent<FeedbackPreset>();
        use.Add(new SetActiveFeedback(glow));
        use.Add(SoundBank.Effect(SoundBank.NitroBurst)).Add(SoundBank.Loop(LoopSounds.NitroJet));
        nitro.nitroUse_FB = use;
        // flames at the truck's exhausts and a wider, shaking view while the push runs
        var nitroLook = new GameObject("NitroEffect").AddComponent<NitroEffect>();
        nitroLook.trigger = nitro;
        use.Add(nitroLook.WhileArmed);
        return new BoosterButtons(fuel, nitro);
    }

    private static Button BoosterButton(Transform place, string name, string caption, VectorShape icon, Color color, Vector2 at,
        out GameObject defaultImg, out GameObject adsImg, out TextLabel count)
    {
        var button = UiBuilder.Button(place, name, "", new(0f, 0f), at, new(120, 120), Dark);
        defaultImg = Face(button.Transform, "DefaultImg", color, caption, "", icon);
        adsImg = Face(button.Transform, "AdsImg", AdColor, caption, "AD +1", icon);
        adsImg.SetActive(false);
        var badge = UiBuilder.Panel(button.Transform, "Count", Dark, new(1f, 0f), new(6, -6), new(44, 36));
        badge.GetComponent<Image>()!.RaycastTarget = false;
        badge.GetComponent<Image>()!.RoundedCorners = true;
        count = UiBuilder.Text(badge.Transform, "Quantity_Txt", "0", 24, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        count.GetComponent<UIRect>()!.Stretch();
        return button;
    }

    private static GameObject Face(Transform button, string name, Color color, string caption, string sub, VectorShape icon)
    {
        var face = UiBuilder.Panel(button, name, color);
        face.GetComponent<UIRect>()!.Stretch(8);
        face.GetComponent<Image>()!.RaycastTarget = false;
        face.GetComponent<Image>()!.RoundedCorners = true;
        // the booster's icon over its name, or over what the advertisement gives
        UiBuilder.Icon(face.Transform, "Icon", icon, new(0.5f, 0f), new(0, 10), new(56, 56));
        var text = sub.Length == 0
            ? UiBuilder.Text(face.Transform, "Text", caption, 20, new(0.5f, 1f), new(0, -8), new(100, 28))
            : UiBuilder.Text(face.Transform, "Sub_Txt", sub, 22, new(0.5f, 1f), new(0, -8), new(100, 28), color: new Color(1f, 0.9f, 0.4f));
        text.Weight = FontWeight.SemiBold;
        return face;
    }

    private static FeedbackPreset Preset(GameObject owner, string name, Lazy<AudioClip> sound, params IFeedbackPart[] more) =>
        SoundBank.Preset(owner.Transform, name, sound, more);

    // ---- booster offers ---------------------------------------------------------------------

    /// <summary>
    /// The booster-offer pop-up ("BoosterController"): a compact box at the upper right, beside the booster buttons and
    /// clear of the truck (which the chase view keeps in the middle) and of the other controls. Its pictures are flat
    /// round badges, so that nothing but the claim and close buttons looks pressable.
    /// </summary>
    public static BoosterController BuildBoosterOfferPopUp(Transform canvas)
    {
        var root = new GameObject("BoosterController", canvas);
        root.AddComponent<UIRect>().Stretch();
        var controller = root.AddComponent<BoosterController>();

        var pop = UiBuilder.Panel(root.Transform, "PopUpPannel", UiBuilder.PanelColor, new(1f, 0f), new(-150, 108), new(400, 266));
        pop.GetComponent<Image>()!.RoundedCorners = true;
        // a click on the offer as it goes with the vehicle leaving its zone reaches nothing beneath
        pop.AddComponent<ClickShield>();
        pop.SetActive(false);
        controller.popUpPannel = pop;
        // the title keeps clear of the icon on its left and the close button on its right
        controller.boosterTitle_Txt = UiBuilder.Text(pop.Transform, "BoosterTitle_Txt", "", 24, new(0f, 0f), new(64, 16), new(272, 40), TextAlignment.Left);
        controller.boosterTitle_Txt.Weight = FontWeight.Bold;
        controller.boosterDescription_Txt = UiBuilder.Text(pop.Transform, "BoosterDescription_Txt", "", 20, new(0.5f, 0f), new(0, 156), new(380, 30));
        // a picture shows its booster's icon, and beside it a caption when it has one
        GameObject Picture(string name, Color color, VectorShape icon, string text, Vector2 at, Vector2 size, float font)
        {
            var p = UiBuilder.Panel(pop.Transform, name, color, new(0.5f, 0f), at, size);
            p.GetComponent<Image>()!.RoundedCorners = true;
            p.GetComponent<Image>()!.RaycastTarget = false;
            float iconSize = MathF.Min(size.Y * 0.7f, 72);
            if (text.Length == 0) UiBuilder.Icon(p.Transform, "Icon", icon, new(0.5f, 0.5f), Vector2.Zero, new(iconSize, iconSize));
            else
            {
                UiBuilder.Icon(p.Transform, "Icon", icon, new(0f, 0.5f), new(16, 0), new(iconSize, iconSize));
                var t = UiBuilder.Text(p.Transform, "Text", text, font, new(0f, 0.5f), new(24 + iconSize, 0), new(size.X - 32 - iconSize, size.Y));
                t.Weight = FontWeight.Bold;
                t.Shadow = UiBuilder.TextShadow;
            }
            p.SetActive(false);
            return p;
        }
        controller.boosterBigImgs =
        [
            Picture("FuelBig", FuelColor, Icons.Fuel, "FUEL", new(0, 56), new(200, 92), 28),
            Picture("NitroBig", NitroColor, Icons.Nitro, "NITRO", new(0, 56), new(200, 92), 26),
        ];
        controller.boosterIconImgs =
        [
            Picture("FuelIcon", FuelColor, Icons.Fuel, "", new(-164, 14), new(40, 40), 24),
            Picture("NitroIcon", NitroColor, Icons.Nitro, "", new(-164, 14), new(40, 40), 24),
        ];
        controller.claimAds_Btn = UiBuilder.Button(pop.Transform, "ClaimAds_Btn", "WATCH AD: +1", new(0.5f, 1f), new(0, -14), new(260, 56), Green);
        var back = UiBuilder.CloseButton(pop.Transform, "Back_Btn", new(1f, 0f), new(-10, 10), 48);
        controller.backButtons = [back];
        controller.watchAdsSuccessed_FB = Preset(root, "BoosterWon_FB", SoundBank.AdReward);
        controller.out_FB = Preset(root, "BoosterOut_FB", SoundBank.PanelClose);
        controller.fuel_FB = Preset(root, "BoosterFuel_FB", SoundBank.FuelGlug);
        controller.nitro_FB = Preset(root, "BoosterNitro_FB", SoundBank.BoosterGet);
        controller.nitro_FB.Add(NitroEffect.Burst);
        return controller;
    }

    /// <summary>Where each level's offers stand: distance along its route and the kind offered (away from its objective areas and camera zones).</summary>
    internal static readonly (float Distance, BoosterType Type)[][] OffersByLevel =
    [
        [(45, BoosterType.Nitro), (150, BoosterType.Fuel)],
        [(40, BoosterType.Nitro), (145, BoosterType.Fuel)],
        [(35, BoosterType.Nitro), (95, BoosterType.Fuel)],
        [(50, BoosterType.Nitro), (120, BoosterType.Fuel)],
        [(35, BoosterType.Nitro), (140, BoosterType.Fuel)],
    ];

    /// <summary>Places level <paramref name="level"/>'s offer zones under its container (the level's "WayPoints").</summary>
    public static void PlaceBoosterOffers(Transform levelContainer, int level)
    {
        if (level < 0 || level >= OffersByLevel.Length) return;
        foreach (var (distance, type) in OffersByLevel[level])
            PlaceBoosterOffer(levelContainer, LevelBuilder.RoutePoint(level, distance), type);
    }

    /// <summary>One offer zone: a trigger the vehicle drives into, marked by a floating crate of the booster's colour.</summary>
    public static BoosterTrigger PlaceBoosterOffer(Transform parent, Vector3 at, BoosterType type)
    {
        var zone = new GameObject($"BoosterTrigger_{type}", parent);
        zone.Transform.Position = at;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(8, 5, 8);
        trigger.Center = new Vector3(0, 2, 0);
        var booster = zone.AddComponent<BoosterTrigger>();
        booster.type = type;

        var color = type == BoosterType.Fuel ? FuelColor : NitroColor;
        // the pickup: a fuel can or a nitro bottle turning over the road, lit like the world around it
        var crate = new GameObject("Crate", zone.Transform);
        crate.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        crate.Transform.LocalScale = new Vector3(1.3f);
        var pickup = crate.AddComponent<MeshRenderer>();
        pickup.Mesh = type == BoosterType.Fuel ? PropLook.Jerrycan : PropLook.NitroBottle;
        pickup.Material = PropLook.Painted;
        crate.AddComponent<RotateObjectHelper>();
        PropLook.Beacon(zone.Transform, color.WithAlpha(0.5f), 12, bandRadius: 2.2f);
        return booster;
    }

    // ---- lucky wheel ------------------------------------------------------------------------

    /// <summary>Puts a lucky wheel on a result panel's own object, in a box beside the panel's box.</summary>
    public static LuckyWheelController BuildLuckyWheel(GameObject panel)
    {
        panel.Transform.Find("Box")?.GameObject.GetComponent<UIRect>()?.At(new(0.5f, 0.5f), new(-270, 0), new(620, 460));
        var box = UiBuilder.Panel(panel.Transform, "LuckyWheel", UiBuilder.PanelColor, new(0.5f, 0.5f), new(330, 0), new(500, 460));
        box.GetComponent<Image>()!.RoundedCorners = true;
        var wheel = panel.AddComponent<LuckyWheelController>();
        UiBuilder.Title(box.Transform, "Title_Txt", "LUCKY WHEEL", 36, new(0.5f, 0f), new(0, 16), new(460, 48));

        // five 35° segments from the right (−90°) over the top to the left, and past both ends the segments that an
        // overshooting needle pays (the last and the first), so the needle never leaves the painted wheel
        var hub = new Vector2(0, 236);
        const float radius = 160, overshoot = 10;
        int[] multipliers = [2, 3, 4, 3, 2];
        Sector(box.Transform, "Rim", hub, radius + 8, -90 - overshoot - 2, 90 + overshoot + 2, new Color(0.05f, 0.07f, 0.09f));
        Sector(box.Transform, "Segment_Below", hub, radius, -90 - overshoot, -90, SegmentColor(multipliers[^1]));
        for (int i = 0; i < multipliers.Length; i++)
            Sector(box.Transform, $"Segment_{i}", hub, radius, -90 + 35f * i, -55 + 35f * i, SegmentColor(multipliers[i]));
        Sector(box.Transform, "Segment_Above", hub, radius, 85, 90 + overshoot, SegmentColor(multipliers[0]));
        for (int i = 0; i < multipliers.Length; i++)
        {
            var d = Direction(-90f + 35f * i + 17.5f);
            var label = UiBuilder.Text(box.Transform, $"Multiplier_{i}", "x" + multipliers[i], 28, new(0.5f, 0f), Vector2.Zero, Vector2.Zero, color: Color.Black);
            Centered(label.GameObject, hub + d * (radius * 0.68f), new(60, 36));
        }

        var needle = new GameObject("Needle", box.Transform);
        wheel.centerPos = Centered(needle, hub, new(24, 24));
        var view = needle.AddComponent<WheelNeedleView>();
        view.radius = radius;
        view.rows = 2;
        // round dots that overlap into one tapering pointer, on a dark outline of the same dots so it reads over
        // every segment and its label
        const int dots = 22;
        foreach (var (prefix, color, grow) in new[] { ("NeedleEdge", new Color(0.05f, 0.07f, 0.09f), 5f), ("NeedleDot", Color.White, 0f) })
            for (int k = 0; k < dots; k++)
            {
                float size = 13f - 6f * k / (dots - 1) + grow;
                var dot = UiBuilder.Panel(box.Transform, $"{prefix}_{k}", color, stretch: false);
                Centered(dot, hub, new(size, size));
                var img = dot.GetComponent<Image>()!;
                img.RaycastTarget = false;
                img.RoundedCorners = true;
                view.dots.Add(dot.GetComponent<UIRect>()!);
            }
        var hubDot = UiBuilder.Panel(box.Transform, "Hub", Color.White, stretch: false);
        Centered(hubDot, hub, new(28, 28));
        hubDot.GetComponent<Image>()!.RoundedCorners = true;

        wheel.resultText = UiBuilder.Text(box.Transform, "Result_Txt", "0", 40, new(0.5f, 0f), new(0, 300), new(300, 50), color: UiBuilder.ButtonColor);
        wheel.stopButton = UiBuilder.Button(box.Transform, "Stop_Btn", "STOP: WATCH AD", new(0.5f, 1f), new(0, -24), new(320, 76), AdColor);
        wheel.watchAdsSuccess_FB = Preset(panel, "WheelWon_FB", SoundBank.AdReward);
        return wheel;
    }

    /// <summary>A wheel region between two needle angles (degrees counter-clockwise from straight up).</summary>
    private static void Sector(Transform box, string name, Vector2 hub, float radius, float from, float to, Color color)
    {
        var go = new GameObject(name, box);
        Centered(go, hub, new(2 * radius, 2 * radius));
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // the fill runs clockwise on screen, the needle's angles counter-clockwise
        img.RadialOffset = -to;
        img.RadialArc = to - from;
        img.FillAmount = 1;
        img.RaycastTarget = false;
    }

    /// <summary>A rectangle centred on a point measured from the parent's top centre.</summary>
    private static UIRect Centered(GameObject go, Vector2 position, Vector2 size) =>
        (go.GetComponent<UIRect>() ?? go.AddComponent<UIRect>()).At(new(0.5f, 0f), position, size, new(0.5f, 0.5f));

    private static Color SegmentColor(int multiplier) => multiplier switch
    {
        4 => new Color(0.35f, 0.85f, 0.4f),
        3 => new Color(0.98f, 0.72f, 0.2f),
        _ => new Color(0.4f, 0.7f, 0.98f),
    };

    /// <summary>Screen direction (y down) of a needle turned <paramref name="degrees"/> counter-clockwise from straight up.</summary>
    internal static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
    }

    // ---- analytics hook ---------------------------------------------------------------------

    /// <summary>Binds the analytics button hook to a button (the in-level display's brake and reverse pedal).</summary>
    public static void AddGearAnalytics(Button button)
    {
        var hook = button.GameObject.AddComponent<LogEventButtonClicked>();
        button.OnClick.AddListener(hook.LogEvent);
    }
}

/// <summary>Draws the wheel's needle: dots along the direction its object is turned to about z.</summary>
public sealed class WheelNeedleView : Component
{
    public float radius = 170;
    /// <summary>How many rows of dots <see cref="dots"/> holds, one after the other.</summary>
    public int rows = 1;
    public readonly List<UIRect> dots = new();

    public override void LateUpdate()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null || dots.Count == 0) return;
        var up = Vector3.Transform(Vector3.UnitY, Transform.LocalRotation);
        var d = Vector2.Normalize(new Vector2(up.X, -up.Y));
        // the dots may come as several rows of one needle (an outline under the face): each row runs hub to tip
        int row = rows > 0 ? dots.Count / rows : dots.Count;
        for (int k = 0; k < dots.Count; k++)
            dots[k].AnchoredPosition = rect.AnchoredPosition + d * (radius * (0.12f + 0.8f * (k % row) / (row - 1)));
    }
}
