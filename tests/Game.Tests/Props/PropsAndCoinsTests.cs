/*
 * Checks coin pick-ups, the "+1" labels, props that get knocked over and the validation of terrain
 * data assets. Most tests call Make, which builds a small world, steps it one frame and only then
 * starts counting onCoinCollected events. Contacts are made by passing a collider straight to
 * OnTriggerEnter, so nothing has to drive or fall into place. Results are read from play counts,
 * flags and the event counter, with frames stepped only where an animation must advance. The asset
 * tests need no world and go through DataAssets and WorldPropsBuilder instead.
 */
using System.Numerics;
using Engine;
using Engine.Feedback;
using Engine.Hosting;
using Engine.Physics;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Props;

public class PropsAndCoinsTests
{
    /// <summary>
    /// The references are filled by the setup callback in Make, so they are usable only on a Rig
    /// that Make has returned.
    /// </summary>
    private sealed class Rig
    {
        public SteppedWorld W = null!;
        public EnvironmentInteractionController Car = null!;
        public BoxCollider CarBox = null!, Ground = null!;
        public CoinTriggerHandler Coin = null!, OffLayerCoin = null!;
        public SphereCollider CoinTrigger = null!, OffLayerTrigger = null!;
        public InteractableObjectBehavior Prop = null!;
        public Rigidbody PropBody = null!;
        public SoundController Sounds = null!;
        public int Collected;
    }

    /// <summary>
    /// Each preset sits on an object of its own, so its PlayCount tells one sound or effect from
    /// another.
    /// </summary>
    private static FeedbackPreset Preset(string name) => new GameObject(name).AddComponent<FeedbackPreset>();

    private static Rig Make(EnvironmentObjectType propType = EnvironmentObjectType.woodType)
    {
        GameProcess.ResetForNewRun();
        var r = new Rig();
        r.W = new SteppedWorld(_ =>
        {
            new GameObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            var car = new GameObject("Truck") { Tag = "Vehicle" };
            r.CarBox = car.AddComponent<BoxCollider>();
            r.Car = car.AddComponent<EnvironmentInteractionController>();
            var hit = Preset("CoinHit");
            // Hands back the handler and, through the out parameter, the trigger that tests pass
            // to the truck. Both coins share one position and one hit effect, so that effect's
            // PlayCount is a total for the two.
            CoinTriggerHandler Coin(string name, int layer, out SphereCollider trigger)
            {
                var go = new GameObject(name, new Vector3(0, 1, 10)) { Layer = layer };
                trigger = go.AddComponent<SphereCollider>();
                trigger.IsTrigger = true;
                var c = go.AddComponent<CoinTriggerHandler>();
                c.hitEffect = hit;
                return c;
            }
            // The two coins differ only in name and layer, 1 against 0, so a different outcome
            // comes down to the layer.
            r.Coin = Coin("Coin", 1, out r.CoinTrigger);
            r.OffLayerCoin = Coin("OffLayerCoin", 0, out r.OffLayerTrigger);
            r.Sounds = new GameObject("SoundController").AddComponent<SoundController>();
            r.Sounds.falling_FB = Preset("Falling");
            r.Sounds.woodCollision_FB = Preset("Wood");
            r.Sounds.stoneCollision_FB = Preset("Stone");
            r.Sounds.bushCollision_FB = Preset("Bush");
            var prop = new GameObject("Prop", new Vector3(20, 1, 0));
            r.PropBody = prop.AddComponent<Rigidbody>();
            // Starts kinematic so that a later false shows that a contact released the prop to
            // physics.
            r.PropBody.IsKinematic = true;
            prop.AddComponent<BoxCollider>();
            r.Prop = prop.AddComponent<InteractableObjectBehavior>();
            r.Prop.type = propType;
            r.Ground = new GameObject("Ground", new Vector3(0, -5, 0)).AddComponent<BoxCollider>();
        }).Load();
        r.W.Frames(1);
        // Subscribed after the load and the first frame, so Collected counts only what the test
        // itself causes.
        EventManager.RegisterEvent(EventName.onCoinCollected, () => r.Collected++);
        return r;
    }

    [Fact]
    public void A_coin_touched_twice_pops_once_raises_the_event_once_adds_no_money_and_switches_off()
    {
        var r = Make();
        int money = SaveAndLoad.instance!.saveGameClass.currentMoney;
        var y = r.Coin.Transform.Position.Y;
        // Both touches happen before any frame is stepped, so the single count cannot be due to
        // the coin having already switched itself off.
        r.Car.OnTriggerEnter(r.CoinTrigger);
        r.Car.OnTriggerEnter(r.CoinTrigger);
        Assert.Equal(1, r.Collected);
        Assert.Equal(1, r.Coin.hitEffect!.PlayCount);
        Assert.Equal(money, SaveAndLoad.instance!.saveGameClass.currentMoney);
        // 0.1 s up to 1.1, then 0.2 s down to 0; the lift takes 0.2 s
        r.W.Frames(5);
        // With frames of 1/60 s, 5 frames are about 0.083 s, still inside the 0.1 s growth; a
        // linear rise would stand near 1.083.
        Assert.True(r.Coin.Transform.LocalScale.X > 1.05f);
        r.W.Frames(8);
        // 13 frames in all, about 0.217 s: the 0.2 s lift is complete, but the 0.3 s of growing
        // and shrinking is not, so the coin must still be active.
        Assert.Equal(y + 1, r.Coin.Transform.Position.Y, 3);
        Assert.True(r.Coin.GameObject.ActiveSelf);
        r.W.Frames(6);
        // 19 frames, about 0.317 s, lie just past the 0.3 s total.
        Assert.False(r.Coin.GameObject.ActiveSelf);

        // a collectable off layer 1 is not picked up
        r.Car.OnTriggerEnter(r.OffLayerTrigger);
        Assert.False(r.OffLayerCoin.hasPlayEffect);
        Assert.Equal(1, r.Collected);
    }

    [Fact]
    public void Each_pick_up_shows_its_own_plus_one_that_rises_fades_and_goes()
    {
        GameProcess.ResetForNewRun();
        CoinPickupText text = null!;
        var w = new SteppedWorld(_ => text = CoinLook.PickUpText(UiBuilder.Canvas("Canvas").Transform)).Load();
        w.Frames(1);
        Assert.All(text.labels, l => Assert.False(l.Enabled));
        // two coins in quick succession: two labels, the second a few frames behind
        EventManager.TriggerEvent(EventName.onCoinCollected);
        w.Frames(6);
        EventManager.TriggerEvent(EventName.onCoinCollected);
        w.Frames(24);
        // Here the first label is 30 frames old and the second 24. The later checks see them at 48
        // and 42, then 56 and 50, and finally the second at 56, so a label must still show at 50
        // frames and be gone by 56.
        TextLabel first = text.labels[0], second = text.labels[1];
        Assert.True(first.Enabled && second.Enabled);
        Assert.Equal("+1", first.Text);
        // A label's Y falls as it rises, so the older one must have the smaller value.
        Assert.True(first.Rect.AnchoredPosition.Y < second.Rect.AnchoredPosition.Y - 5, "the first has risen further");
        Assert.True(first.Rect.AnchoredPosition.Y < -40, $"risen to {first.Rect.AnchoredPosition.Y}");
        w.Frames(18);
        Assert.True(first.Color.A < 0.6f, $"fading: {first.Color.A}");
        w.Frames(8);
        Assert.False(first.Enabled);
        Assert.True(second.Enabled);
        w.Frames(6);
        Assert.False(second.Enabled);
    }

    [Fact]
    public void A_coin_inside_a_terrain_area_is_still_collected_through_the_same_handler()
    {
        var r = Make();
        // The area is the coin's own object, so one collider carries both the pick-up and the
        // terrain data, and a single OnTriggerEnter has to serve both.
        var area = r.Coin.GameObject;
        area.Tag = "Mud";
        area.AddComponent<EnvironmentEffectController>().dataSO = new EnvironmentDataSO { dragValue = 0.5f };
        r.Car.OnTriggerEnter(r.CoinTrigger);
        Assert.True(r.Car.hasAffectedByEffect);
        Assert.Equal(1, r.Collected);
    }

    [Fact]
    public void The_vehicle_knocks_a_prop_over_once_and_each_contact_plays_its_material_other_contacts_the_falling_sound()
    {
        var r = Make();
        // Ground lacks the truck's Vehicle tag, so this contact plays the falling sound and leaves
        // the body kinematic.
        r.Prop.OnTriggerEnter(r.Ground); // before the vehicle ever touched it
        Assert.Equal(1, r.Sounds.falling_FB!.PlayCount);
        Assert.True(r.PropBody.IsKinematic);
        // The body is released by the first contact, yet the sound is not limited to once: three
        // contacts give three wood plays, while the falling count stays at 1.
        for (int i = 0; i < 3; i++) r.Prop.OnTriggerEnter(r.CarBox);
        Assert.False(r.PropBody.IsKinematic);
        Assert.True(r.Prop.hasCollide);
        Assert.Equal(3, r.Sounds.woodCollision_FB!.PlayCount);
        Assert.Equal(1, r.Sounds.falling_FB.PlayCount);

        // a level start clears the flag but the prop stays under physics
        EventManager.TriggerEvent(EventName.onLevelStart);
        Assert.False(r.Prop.hasCollide);
        Assert.False(r.PropBody.IsKinematic);
    }

    [Fact]
    public void A_prop_type_outside_the_four_materials_makes_no_sound()
    {
        // C# lets an enum hold a number with no named member, which is how an unknown type reaches
        // the prop.
        var r = Make((EnvironmentObjectType)7);
        r.Prop.OnTriggerEnter(r.CarBox);
        Assert.False(r.PropBody.IsKinematic);
        // Play counts do not go below zero, so a sum of 0 means that all four presets stayed
        // silent.
        Assert.Equal(0, new[] { r.Sounds.falling_FB!, r.Sounds.woodCollision_FB!, r.Sounds.stoneCollision_FB!, r.Sounds.bushCollision_FB! }.Sum(p => p.PlayCount));
    }

    /// <summary>
    /// Each row spoils one field: a negative drag, three colour components instead of four, an
    /// unknown decal, an unknown type and, last, a drag that is absent rather than out of range.
    /// </summary>
    [Theory]
    [InlineData("""{"typeOffEffect":"mud","dragValue":-1,"effectColor":[0,0,0,1],"decal":"MudSplash"}""", "dragValue")]
    [InlineData("""{"typeOffEffect":"mud","dragValue":1,"effectColor":[0,0,1],"decal":"MudSplash"}""", "effectColor")]
    [InlineData("""{"typeOffEffect":"mud","dragValue":1,"effectColor":[0,0,0,1],"decal":"Nope"}""", "decal")]
    [InlineData("""{"typeOffEffect":"lava","dragValue":1,"effectColor":[0,0,0,1],"decal":"MudSplash"}""", "typeOffEffect")]
    [InlineData("""{"typeOffEffect":"mud","effectColor":[0,0,0,1],"decal":"MudSplash"}""", "dragValue")]
    public void A_bad_terrain_data_asset_is_refused_with_its_file_and_field(string json, string field)
    {
        // The GUID gives each row a folder of its own, so rows cannot overwrite or delete each
        // other's file.
        var folder = Path.Combine(Path.GetTempPath(), "kr-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Environment"));
        File.WriteAllText(Path.Combine(folder, "Environment", "Bad.json"), json);
        // Folder is static. Without the restore in the finally block, later reads would look in a
        // folder that has been deleted.
        var saved = DataAssets.Folder;
        try
        {
            DataAssets.Folder = folder;
            var e = Assert.Throws<DataAssetException>(() => DataAssets.Read<EnvironmentDataSO>("Environment/Bad.json"));
            Assert.Contains("Environment/Bad.json", e.Message);
            Assert.Contains(field, e.Message);
        }
        finally { DataAssets.Folder = saved; Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_shipped_terrain_assets_load_with_the_kind_their_areas_stand_for()
    {
        Assert.Equal(EnvironmentEffectType.mud, Game.Scenes.WorldPropsBuilder.LoadArea(Game.Scenes.WorldPropsBuilder.MudAsset, EnvironmentEffectType.mud).typeOffEffect);
        // The water asset is valid in itself and is refused only because the caller asked for mud.
        var e = Assert.Throws<DataAssetException>(() => Game.Scenes.WorldPropsBuilder.LoadArea(Game.Scenes.WorldPropsBuilder.WaterAsset, EnvironmentEffectType.mud));
        Assert.Contains("typeOffEffect", e.Message);
    }
}
