using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Vehicles;

namespace Game;

/// <summary>
/// The main menu's view of the parked truck: while the menu screen shows, a virtual camera of its own is live and
/// frames the active vehicle in three-quarter view in the band between the title and the start button, sized to
/// the vehicle's length; when the menu hides, the camera switches off and the director blends to the drive.
/// </summary>
public sealed class MenuCameraFraming : Component
{
    /// <summary>The menu screen: the framing is live while it is shown.</summary>
    public GameObject? menu;
    /// <summary>Length in metres of each vehicle of the switcher's list, by index (the framing's size).</summary>
    public float[] vehicleLengths = [];
    /// <summary>Where the truck's middle should sit, as a share of the screen height from the top.</summary>
    public float screenHeight = 0.345f;
    /// <summary>How much of the screen width the truck should span.</summary>
    public float screenWidth = 0.22f;
    /// <summary>Degrees round from the truck's left side towards its front, and above the ground.</summary>
    public float yaw = 35f, elevation = 11f;

    /// <summary>How far the view swings to and fro round the truck (degrees) and how long one swing takes (seconds).</summary>
    public float swing = 12f, swingPeriod = 40f;

    /// <summary>Whether the menu's view of the current world is live: the level's markers hide meanwhile.</summary>
    public static bool Showing => live is { } f && f.shown && f.world == World.Current && !f.IsDestroyed;

    private static MenuCameraFraming? live;
    private World? world;
    private bool shown;

    private VirtualCamera? cam;

    public override void Awake()
    {
        cam = GetComponent<VirtualCamera>();
        live = this;
        world = World.Current;
    }

    public override void LateUpdate()
    {
        if (cam is null) return;
        var switcher = VehicleSwitcher.Instance;
        var vehicle = switcher?.ActiveVehicle;
        bool show = menu is { } m && m.ActiveInHierarchy && vehicle is not null && vehicle.GameObject.ActiveInHierarchy;
        if (cam.Enabled != show) cam.Enabled = show;
        shown = show;
        if (!show) { StopIdling(); return; }
        Idle(vehicle!.Transform);

        int index = switcher!.Vehicles.IndexOf(vehicle!);
        float length = index >= 0 && index < vehicleLengths.Length ? vehicleLengths[index] : 5f;
        Place(Transform, vehicle!.Transform.Position, vehicle.Transform.Rotation, length, cam.Lens.FieldOfView);
    }

    private Transform? idling;
    private Vector3 idleBase;

    private Transform? idlingVehicle;
    private readonly List<Engine.Rendering.ParticleSystem> smoke = new();

    /// <summary>The parked truck's engine runs: its body trembles a little on the springs.</summary>
    private void Idle(Transform vehicle)
    {
        if (vehicle != idlingVehicle)
        {
            StopIdling();
            idlingVehicle = vehicle;
            idling = vehicle.Find("Body");
            if (idling is not null) idleBase = idling.LocalPosition;
            foreach (var child in vehicle.Children)
                if (child.GameObject.Name == Game.Scenes.VehicleBuilder.IdleSmokeName && child.GameObject.GetComponent<Engine.Rendering.ParticleSystem>() is { } puff)
                {
                    smoke.Add(puff);
                    puff.Play();
                }
        }
        var body = idling;
        if (body is null) return;
        float t = (float)Time.Seconds;
        body.LocalPosition = idleBase + new Vector3(0, 0.01f * MathF.Sin(MathF.Tau * 11f * t) + 0.005f * MathF.Sin(MathF.Tau * 17f * t + 1f), 0);
    }

    private void StopIdling()
    {
        if (idling is not null && !idling.GameObject.IsDestroyed) idling.LocalPosition = idleBase;
        foreach (var puff in smoke) if (!puff.IsDestroyed) puff.Stop();
        smoke.Clear();
        idling = null;
        idlingVehicle = null;
    }

    /// <summary>Puts the camera where it frames a vehicle of that length at that pose.</summary>
    public void Place(Transform t, Vector3 position, Quaternion rotation, float length, float fieldOfView)
    {
        float halfV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float halfH = halfV * Screen.Width / MathF.Max(1, Screen.Height);
        // the truck seen this far off its side spans about this much across the view
        // a slow swing round the truck keeps the backdrop alive
        float turn = yaw + swing * MathF.Sin(MathF.Tau * (float)Time.Seconds / swingPeriod);
        float a = turn * MathF.PI / 180f, e = elevation * MathF.PI / 180f;
        float across = length * MathF.Cos(a) + 2.2f * MathF.Sin(a);
        float distance = MathF.Max(7f, across / (screenWidth * 2 * halfH));
        var local = new Vector3(-MathF.Cos(a) * MathF.Cos(e), MathF.Sin(e), MathF.Sin(a) * MathF.Cos(e));
        var centre = position + new Vector3(0, 0.3f, 0);
        var at = centre + Vector3.Transform(local, rotation) * distance;
        // aiming below the truck lifts it to its place above the screen's middle
        float lift = (0.5f - screenHeight) * 2 * halfV * distance;
        t.SetPositionAndRotation(at, CameraMath.LookRotation(centre - new Vector3(0, lift, 0) - at, Vector3.UnitY));
    }
}

/// <summary>
/// A level's marker (an objective ring, a beacon, the guide line): its renderer hides while the menu's view is live,
/// and comes back as it was when the menu goes.
/// </summary>
public sealed class LevelMarker : Component
{
    private Component? renderer;
    private bool hidden, wasEnabled;

    public override void Awake() => renderer = (Component?)GetComponent<Engine.Rendering.LineRenderer>() ?? GetComponent<Engine.Rendering.MeshRenderer>();

    public override void LateUpdate()
    {
        if (renderer is null) return;
        if (MenuCameraFraming.Showing)
        {
            if (!hidden) { wasEnabled = renderer.Enabled; hidden = true; }
            // switched on by its own logic meanwhile: it comes back on after the menu
            else if (renderer.Enabled) wasEnabled = true;
            if (renderer.Enabled) renderer.Enabled = false;
        }
        else if (hidden) { renderer.Enabled = wasEnabled; hidden = false; }
    }
}
