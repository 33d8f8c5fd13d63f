/*
 * Start begins the load with activation held back, and CompleteLoadSceneAsync merely sets a flag;
 * Update does the releasing.
 */
using Engine;

namespace Game;

/// <summary>Loads the other scene in the background from the start and holds its activation until asked.</summary>
public sealed class ScenePreLoader : Singleton<ScenePreLoader>
{
    [SerializeField] private string sceneName = "";
    private AsyncOperation? loadingOperation;
    private bool canLoadScene;
    private float timer;

    public string SceneName { get => sceneName; set => sceneName = value; }

    public override void Start()
    {
        timer = 0;
        loadingOperation = SceneManager.LoadSceneAsync(sceneName);
        loadingOperation.AllowSceneActivation = false;
    }

    public override void Update()
    {
        // Time counts only while both conditions hold, so the half second starts at the later of
        // the request and 0.9 progress.
        if (!canLoadScene || loadingOperation is null || loadingOperation.Progress < 0.9f) return;
        timer += Time.DeltaTime;
        if (timer > 0.5f) loadingOperation.AllowSceneActivation = true;
    }

    public void CompleteLoadSceneAsync() => canLoadScene = true;
}
