#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A scene's named clips. The first holder of a scene registers itself as <see cref="Instance"/>
/// (when none is live); callers read a slot at the moment they play it.
/// </summary>
public sealed class AudioClipsSource : Component
{
    /// <summary>The registered holder, or null.</summary>
    public static AudioClipsSource Instance;

    /// <summary>Main menu music (loops).</summary>
    public AudioClip MainMenuClip;
    /// <summary>Level music (loops).</summary>
    public AudioClip GamePlayClip;
    /// <summary>Fire truck siren, played as music while driving it.</summary>
    public AudioClip FireTruckSiren;
    /// <summary>Hose water, looped on the effects channel while it sprays.</summary>
    public AudioClip water;
    /// <summary>Nearly every button press.</summary>
    public AudioClip GenericButtonClip;
    public AudioClip LevelSuccessClip;
    public AudioClip LevelFailedClip;
    public AudioClip ShutterOpen;
    /// <summary>One typed character of the objective text.</summary>
    public AudioClip typewritterEfect;

    static AudioClipsSource() => Runtime.RegisterStaticReset(() => Instance = null);

    public override void Awake() => InstanceSlot.Claim(ref Instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref Instance, this);
}
