#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>Sits on the part of a fire that water hits; the first hit sets the fire's destroyer going.</summary>
public class FireOff : Component
{
    /// <summary>The fire itself (carries a <see cref="ParticleSystemDestroyer"/>).</summary>
    public GameObject Fire;

    public override void OnParticleCollision(GameObject other)
    {
        if (other.CompareTag("Water") && Live.Is(Fire) && Fire.name != "MediumFlames")
        {
            var destroyer = Fire.GetComponent<ParticleSystemDestroyer>();
            if (destroyer != null) destroyer.enabled = true;
            else Debug.LogWarning("Fire " + Fire.name + " has no ParticleSystemDestroyer; water cannot put it out");
        }
        Debug.Log("Collider water");
    }
}
