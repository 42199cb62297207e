using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Switches the player between walking and driving and records which of the two is in use.
/// This first version carries only the state that the in-level UI reads (<see cref="InCar"/>,
/// <see cref="IsPlayer"/>); the vehicle switching itself is completed by the mechanics work.
/// </summary>
public class ChangePlatform : Component
{
    /// <summary>The switching component of the level in play.</summary>
    public static ChangePlatform instance;

    /// <summary>The player sits in a vehicle.</summary>
    public bool InCar;
    /// <summary>The player is on foot (the state every level starts in).</summary>
    public bool IsPlayer = true;

    static ChangePlatform() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake()
    {
        // Each level scene brings its own switcher with fresh flags; the newest one is the one in play.
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
