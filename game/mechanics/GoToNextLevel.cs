using Responder.Engine;

namespace Responder.Game;

/// <summary>The volume in front of the trapped person: reaching it clears the obstacle and starts the rescue scene.</summary>
public class GoToNextLevel : Component
{
    /// <summary>The obstacle that disappears.</summary>
    public GameObject? wood;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        wood?.SetActive(false);
        Debug.Log("Active cut cam level 5 finish");
        EnemyScript.Instance.OnStandPlayerActive();
    }
}
