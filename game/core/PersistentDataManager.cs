using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Keeps the shared <see cref="GameData"/> in the key-value store under "GameData": loads the
/// progress once when the boot scene starts, saves the whole record at every save point and on quit.
/// Lives for the whole run; a later copy removes itself.
/// </summary>
public sealed class PersistentDataManager : Component
{
    /// <summary>Store key of the record.</summary>
    public const string StoreKey = "GameData";
    /// <summary>Prefix of the keys under which an unreadable stored record is kept before it is overwritten.</summary>
    public const string UnreadableKeyPrefix = "GameData.unreadable";

    /// <summary>Prefix of the log line written after each save (the stored text follows it).</summary>
    public const string SavedLogPrefix = "GameData saved to the key-value store: ";
    /// <summary>The log line written after a successful load.</summary>
    public const string LoadedLogLine = "GameData loaded from the key-value store.";
    public const string FirstTimeLogLine = "Game is played first time. No GameData found.";

    /// <summary>The registered manager.</summary>
    public static PersistentDataManager? instance;

    /// <summary>The shared record (the same object as every other <c>Gdata</c>).</summary>
    public GameData? gameData;

    static PersistentDataManager() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => GetInstance();

    /// <summary>Registers this manager, or removes its object when a live one is already registered.</summary>
    public void GetInstance()
    {
        if (!InstanceSlot.ClaimOrDestroy(ref instance, this)) return;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        if (instance != this) return; // a copy waiting for its end-of-frame removal
        LoadData();
    }

    public override void OnApplicationQuit()
    {
        if (instance != this) return;
        SaveData();
    }

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    /// <summary>Writes the whole record under "GameData" and logs the stored text.</summary>
    public void SaveData()
    {
        if (gameData == null) { Debug.LogError("GameData could not be saved: the manager has no record"); return; }
        var store = Runtime.Current.Store;
        store.SetString(StoreKey, GameDataJson.Write(gameData));
        // The text holds the player's name: a 10 MB name must not add 10 MB to the log at every save.
        Debug.Log(SavedLogPrefix + Log.Outside(store.GetString(StoreKey, "")));
    }

    /// <summary>
    /// Restores the eight progress fields into the live record, in place. A missing record leaves the
    /// initial content; an unreadable one is logged, left out, and kept aside under its own key so
    /// that the next save cannot destroy the only copy of the player's progress.
    /// </summary>
    public void LoadData()
    {
        var store = Runtime.Current.Store;
        string text = store.GetString(StoreKey, "");
        GameData? stored;
        try
        {
            stored = GameDataJson.Read(text);
        }
        catch (FormatException e)
        {
            Debug.LogError($"GameData in the key-value store could not be read: {Log.Outside(e.Message)}");
            KeepUnreadable(store, text);
            return;
        }
        if (stored == null)
        {
            Debug.Log(FirstTimeLogLine);
            return;
        }
        Debug.Log(LoadedLogLine);
        if (gameData == null) { Debug.LogError("GameData could not be restored: the manager has no record"); return; }
        gameData.CopyProgressFrom(stored);
        if (gameData.LevelCompleted < 0)
        {
            // No game writes a negative count; with one, not even level 1 would open.
            Debug.LogWarning($"GameData holds LevelCompleted {gameData.LevelCompleted}, below 0; it is read as 0 so that level 1 stays open");
            gameData.LevelCompleted = 0;
        }
    }

    /// <summary>Copies the unreadable text to the first free "GameData.unreadable[.n]" key (unless an identical copy is kept already).</summary>
    private static void KeepUnreadable(KeyValueStore store, string text)
    {
        for (int n = 1; n < 1000; n++)
        {
            string key = n == 1 ? UnreadableKeyPrefix : $"{UnreadableKeyPrefix}.{n}";
            if (store.HasKey(key))
            {
                if (store.GetString(key, null) == text)
                {
                    Debug.LogWarning($"The unreadable GameData text is already kept under the key \"{key}\"; the live record starts from its initial content.");
                    return;
                }
                continue;
            }
            store.SetString(key, text);
            store.SetString(key + ".time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            Debug.LogWarning($"The unreadable GameData text is kept under the key \"{key}\" (with its time under \"{key}.time\"); the live record starts from its initial content and the next save replaces \"{StoreKey}\".");
            return;
        }
        Debug.LogError("The unreadable GameData text could not be kept aside: too many earlier copies");
    }
}
