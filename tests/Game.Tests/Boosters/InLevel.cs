using Engine;
using Engine.UI;
using Game.Tests.Services;

namespace Game.Tests.Boosters;

/// <summary>The whole game in this process, past its loading screen, with helpers to press buttons and start a level.</summary>
internal static class InLevel
{
    public static ServiceWorld Menu()
    {
        var w = new ServiceWorld();
        w.Launch();
        w.RunUntil(() => !w.LoadingScreenUp, 30, "the loading screen ends");
        return w;
    }

    /// <summary>A press of a button as the player makes it: nothing when it is not interactable.</summary>
    public static void Click(this ServiceWorld w, Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is shown");
        button.OnPointerClick(new PointerEventData());
        w.Frames(1);
    }

    public static void StartLevel(this ServiceWorld w)
    {
        w.Click(UINavigation.instance!.tutorial_Btn);
        w.Frames(5);
    }

    public static T One<T>() where T : class => EngineObject.FindObjectsOfType<T>(includeInactive: true)[0];

    public static FuelSystemModule Fuel => Engine.Vehicles.VehicleSwitcher.Instance!.ActiveVehicle!.GetComponent<DataReference>()!.fuelSystemModule!;

    public static int Count(this ServiceWorld w, string eventName) => w.Events.Count(e => e.Name == eventName);

    /// <summary>Runs until the advertisement on screen has closed by itself and its reward (0.25 s later) is handed over.</summary>
    public static void WatchAdToTheEnd(this ServiceWorld w)
    {
        Assert.NotNull(w.Hub.Screen.Current);
        w.RunUntil(() => w.Hub.Screen.Current is null, 15, "the advertisement closes");
        w.RunTo(w.Real + 0.5);
    }

    public static string SavedFile(this ServiceWorld w) => File.ReadAllText(w.SaveFile);
}
