using System.Numerics;
using Engine;

namespace Game;

/// <summary>The main scene's screens and menu buttons.</summary>
public sealed class UINavigation : Singleton<UINavigation>
{
    internal GameObject? gamePlay_Panel;
    internal GameObject? WinPannel;
    internal GameObject? FailedPannel;

    public override void Awake() { }

    public void TriggerMissionSuccessUISequence() => WinPannel?.SetActive(true);
    public void TriggerFailedUISequence() => FailedPannel?.SetActive(true);
    public void TurnOffGamePlayUI() { if (gamePlay_Panel is not null) gamePlay_Panel.Transform.LocalScale = new Vector3(10, 10, 10); }
}
