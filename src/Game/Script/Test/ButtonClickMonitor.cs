using Engine;
using Engine.UI;

namespace Game;

/// <summary>Turns the drive control's presses and releases into the bus events of the drive control.</summary>
public sealed class ButtonClickMonitor : Component, IPointerDownHandler, IPointerUpHandler
{
    public Button? buttonToMonitor;

    public void OnPointerDown(PointerEventData eventData) => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Begin);

    public void OnPointerUp(PointerEventData eventData) => EventManager.TriggerEvent(EventName.onSterringWheelTouch_Release);
}
