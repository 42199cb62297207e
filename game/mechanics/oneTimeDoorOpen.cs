using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The doors of level 5 that open once, when the last fire is out. This first version only records
/// the request; the door movement comes with the mechanics work.
/// </summary>
public class oneTimeDoorOpen : Component
{
    /// <summary>The registered door opener of the level in play.</summary>
    public static oneTimeDoorOpen instance;

    /// <summary>Set once <see cref="OpenDoors"/> has run.</summary>
    public bool Opened { get; private set; }

    static oneTimeDoorOpen() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the doors.</summary>
    public void OpenDoors()
    {
        if (Opened) return;
        Opened = true;
        Debug.Log("One time doors open");
    }
}
