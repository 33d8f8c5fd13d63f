using Engine;
using Engine.UI;

namespace Game;

/// <summary>Turns the drive control's press and release (whatever holds it: pointers, touches, keys) into the
/// bus events of the drive control.</summary>
public sealed class ButtonClickMonitor : Component
{
    public Button? buttonToMonitor;
    private DriveControl? control;

    public override void Awake()
    {
        control = GetComponent<DriveControl>();
        control?.Began.AddListener(Begin);
        control?.Released.AddListener(Release);
    }

    public override void OnDestroy()
    {
        control?.Began.RemoveListener(Begin);
        control?.Released.RemoveListener(Release);
    }

    private static void Begin() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);

    private static void Release() => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
}
