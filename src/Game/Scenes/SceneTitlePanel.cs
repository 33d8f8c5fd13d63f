using Engine;
using Engine.UI;

namespace Game.Scenes;

/// <summary>A scene's title screen with one button that switches to the preloaded other scene.</summary>
public sealed class SceneTitlePanel : Component
{
    public Button? switchScene_Btn;

    public override void Awake() => switchScene_Btn?.OnClick.AddListener(() => ScenePreLoader.instance?.CompleteLoadSceneAsync());
}
