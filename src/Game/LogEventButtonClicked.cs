using Engine;

namespace Game;

/// <summary>Reports a press of the button it is bound to as the analytics event "gearRD_Btn".</summary>
public sealed class LogEventButtonClicked : Component
{
    public void LogEvent() => FirebaseController.Instance.LogEvent("gearRD_Btn");
}
