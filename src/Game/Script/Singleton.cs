using Engine;

namespace Game;

/// <summary>
/// Base of the scene managers: one static reference per type, found on first access among the loaded objects.
/// It never creates an instance; a manager missing from the loaded scenes reads as absent.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? m_Instance;

    public static T? instance
    {
        get
        {
            if (!m_Instance.IsAlive())
            {
                m_Instance = EngineObject.FindFirstObjectOfType<T>();
                m_Instance?.Init();
            }
            return m_Instance;
        }
    }

    public static bool Exists() => m_Instance.IsAlive();

    public virtual void Init() { }

    /// <summary>Registers the first live instance; a later copy is neither registered nor destroyed.</summary>
    public override void Awake()
    {
        if (!m_Instance.IsAlive())
        {
            m_Instance = (T)this;
            Init();
        }
    }

    public override void OnApplicationQuit() => m_Instance = null;

    internal static void ResetForTests() => m_Instance = null;
}

/// <summary>
/// Base of the service components: found, or created on a new object named after the type, and kept
/// across scene loads; a second copy destroys its whole object.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    protected static T? instance;
    private static bool instanceExisting;

    public bool dontDestroyOnLoad = true;

    public static T Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = EngineObject.FindFirstObjectOfType<T>();
                if (instance is null)
                {
                    var go = new GameObject(typeof(T).Name);
                    instance = go.AddComponent<T>();
                    Log.Warning("Create new instance of " + typeof(T).Name);
                }
                if (instance.dontDestroyOnLoad) DontDestroyOnLoad(instance.GameObject);
            }
            return instance!;
        }
    }

    public static bool IsInstanceExisting => instanceExisting;

    public override void Awake()
    {
        instanceExisting = true;
        if (!instance.IsAlive())
        {
            instance = (T)this;
            if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
        }
        else if (instance!.InstanceId != InstanceId)
        {
            Destroy(GameObject);
        }
    }

    public override void OnDestroy() => instanceExisting = false;

    internal static void ResetForTests() { instance = null; instanceExisting = false; }
}

/// <summary>A plain object made once on first access.</summary>
public abstract class SingletonPure<T> where T : class, new()
{
    protected static T? instance;
    public static T Instance => instance ??= new T();
}
