#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Base of a component type with one live instance for the whole run: <see cref="Instance"/> finds
/// it among the loaded objects or creates it on a new object that survives scene changes. Once an
/// instance has been destroyed (the application is ending) it returns null instead of making a new one.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    private static T _instance;
    private static readonly object _lock;
    private static bool applicationIsQuitting;

    // Each closed type (Singleton<SoundManager>, …) has its own statics and registers its own reset.
    static Singleton()
    {
        _lock = new object();
        applicationIsQuitting = false;
        Runtime.RegisterStaticReset(() =>
        {
            lock (_lock)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    /// <summary>The one live T, found or created; null once shutdown has begun.</summary>
    public static T Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (Live.Is(_instance)) return _instance;

                _instance = FindObjectOfType<T>();
                if (FindObjectsOfType<T>().Length > 1)
                {
                    Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }

                if (_instance == null)
                {
                    var singleton = new GameObject();
                    _instance = singleton.AddComponent<T>();
                    singleton.name = "(singleton) " + typeof(T).Name;
                    DontDestroyOnLoad(singleton);
                    Debug.Log("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton + "' was created to survive scene changes.");
                }
                else
                {
                    Debug.Log("[Singleton] Using instance already created: " + _instance.gameObject.name);
                }
                return _instance;
            }
        }
    }

    /// <summary>Marks shutdown: from now on <see cref="Instance"/> returns null. Overrides must call the base.</summary>
    public override void OnDestroy()
    {
        applicationIsQuitting = true;
    }
}
