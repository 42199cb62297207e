#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>A roller shutter that slides up to its open height with a sound whenever the player arrives.</summary>
public class OpenShutter : Component
{
    /// <summary>The shutter.</summary>
    public GameObject Door;
    /// <summary>The shutter's local height when open.</summary>
    public float YPosition;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        Door.transform.DOLocalMoveY(YPosition, 0.5f);
        SoundManager.Instance.PlayEffect(AudioClipsSource.Instance?.ShutterOpen);
    }
}
