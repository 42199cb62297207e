using Responder.Engine;

namespace Responder.Game;

/// <summary>A volume at an accident area that notes the player's arrival.</summary>
public class SafePlacePoints : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) Debug.Log("Player Enter Accident area");
    }
}
