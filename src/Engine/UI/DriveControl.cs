using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The on-screen drive control: held down, the vehicle drives forward; dragged sideways, it steers.
/// A key can hold it too (<see cref="HoldKeys"/>): holding the key counts as one press and one release,
/// delivered to every pointer handler on this object, exactly as for the pointer.
/// </summary>
public sealed class DriveControl : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>Canvas units of sideways drag for a full steer.</summary>
    public float SteerRange = 140f;
    public KeyCode[] HoldKeys = [KeyCode.W, KeyCode.UpArrow];
    public KeyCode[] LeftKeys = [KeyCode.A, KeyCode.LeftArrow];
    public KeyCode[] RightKeys = [KeyCode.D, KeyCode.RightArrow];

    private int pointerId = -1;
    private bool keyHeld;
    private float dragSteer;
    private Vector2 pressPosition;

    public bool Held => pointerId >= 0 || keyHeld;
    /// <summary>-1 full left .. 1 full right: the drag, or the steering keys.</summary>
    public float Steer { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (pointerId >= 0 || keyHeld) return;
        pointerId = e.PointerId;
        pressPosition = e.Position;
        dragSteer = 0;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        pointerId = -1;
        dragSteer = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        float scale = GetComponent<UIRect>()?.Canvas?.ScaleFactor ?? 1f;
        dragSteer = Math.Clamp((e.Position.X - pressPosition.X) / (SteerRange * scale), -1f, 1f);
    }

    public override void Update()
    {
        bool anyHold = false;
        foreach (var k in HoldKeys) anyHold |= Input.GetKey(k);
        if (anyHold && !keyHeld && pointerId < 0) { keyHeld = true; SendToHandlers(down: true); }
        else if (!anyHold && keyHeld) { keyHeld = false; SendToHandlers(down: false); }

        float keys = 0;
        foreach (var k in LeftKeys) if (Input.GetKey(k)) keys -= 1;
        foreach (var k in RightKeys) if (Input.GetKey(k)) keys += 1;
        Steer = keys != 0 ? Math.Clamp(keys, -1, 1) : dragSteer;
    }

    public override void OnDisable()
    {
        if (keyHeld) { keyHeld = false; SendToHandlers(down: false); }
        pointerId = -1;
        dragSteer = 0;
        Steer = 0;
    }

    private void SendToHandlers(bool down)
    {
        var data = new PointerEventData { PointerId = -2, Position = GetComponent<UIRect>()?.ScreenRect.Center ?? Vector2.Zero };
        foreach (var c in GameObject.Components)
        {
            if (c == this) continue;
            if (down && c is IPointerDownHandler d) d.OnPointerDown(data);
            if (!down && c is IPointerUpHandler u) u.OnPointerUp(data);
        }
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
