using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The on-screen drive control: held down, the vehicle drives forward; dragged sideways, it steers.
/// It is one control whatever holds it: any number of pointers (mouse, touches) and the hold keys
/// (<see cref="HoldKeys"/>). <see cref="Began"/> is raised when the first of them goes down and
/// <see cref="Released"/> when the last comes up (or the control is switched off), so the two alternate.
/// </summary>
public sealed class DriveControl : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Canvas units of sideways drag for a full steer.</summary>
    public float SteerRange = 140f;
    public KeyCode[] HoldKeys = [KeyCode.W, KeyCode.UpArrow];
    public KeyCode[] LeftKeys = [KeyCode.A, KeyCode.LeftArrow];
    public KeyCode[] RightKeys = [KeyCode.D, KeyCode.RightArrow];

    public UIEvent Began { get; } = new();
    public UIEvent Released { get; } = new();

    private readonly List<int> pointers = new();
    private int steerPointer = -1;
    private bool keyHeld;
    private float dragSteer;
    private Vector2 pressPosition;

    public bool Held => pointers.Count > 0 || keyHeld;
    /// <summary>-1 full left .. 1 full right: the drag of the first pointer, or the steering keys.</summary>
    public float Steer { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (pointers.Contains(e.PointerId)) return;
        bool was = Held;
        pointers.Add(e.PointerId);
        if (steerPointer < 0)
        {
            steerPointer = e.PointerId;
            pressPosition = e.Position;
            dragSteer = 0;
        }
        if (!was) Began.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!pointers.Remove(e.PointerId)) return;
        if (e.PointerId == steerPointer) { steerPointer = -1; dragSteer = 0; }
        if (!Held) Released.Invoke();
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != steerPointer) return;
        float scale = GetComponent<UIRect>()?.Canvas?.ScaleFactor ?? 1f;
        dragSteer = Math.Clamp((e.Position.X - pressPosition.X) / (SteerRange * scale), -1f, 1f);
    }

    public override void Update()
    {
        bool anyHold = false;
        foreach (var k in HoldKeys) anyHold |= Input.GetKey(k);
        if (anyHold != keyHeld)
        {
            bool was = Held;
            keyHeld = anyHold;
            if (!was) Began.Invoke();
            else if (!Held) Released.Invoke();
        }

        float keys = 0;
        foreach (var k in LeftKeys) if (Input.GetKey(k)) keys -= 1;
        foreach (var k in RightKeys) if (Input.GetKey(k)) keys += 1;
        Steer = keys != 0 ? Math.Clamp(keys, -1, 1) : dragSteer;
    }

    /// <summary>Switched off, the control lets go of everything holding it (a later pointer up is ignored).</summary>
    public override void OnDisable()
    {
        bool was = Held;
        pointers.Clear();
        keyHeld = false;
        steerPointer = -1;
        dragSteer = 0;
        Steer = 0;
        if (was) Released.Invoke();
    }
}

/// <summary>The brake and reverse pedal: held by the pointer or by a key.</summary>
public sealed class PedalControl : Component, IPointerDownHandler, IPointerUpHandler
{
    public KeyCode[] HoldKeys = [KeyCode.S, KeyCode.DownArrow];
    private int pointerId = -1;

    public bool Held
    {
        get
        {
            if (pointerId >= 0) return true;
            foreach (var k in HoldKeys) if (Input.GetKey(k)) return true;
            return false;
        }
    }

    public void OnPointerDown(PointerEventData e) { if (pointerId < 0) pointerId = e.PointerId; }
    public void OnPointerUp(PointerEventData e) { if (e.PointerId == pointerId) pointerId = -1; }
    public override void OnDisable() => pointerId = -1;
}
