/*
 * Copies the pose of the first live, active entry in parked onto this object each physics step, so
 * array order decides when several show.
 */
using Responder.Engine;

namespace Responder.Game;

/// <summary>Keeps the get-in volume around whichever parked vehicle is showing.</summary>
public sealed class FollowParked : Component
{
    public GameObject[] parked = System.Array.Empty<GameObject>();

    public override void FixedUpdate()
    {
        foreach (var p in parked)
            if (p != null && !p.IsDestroyed && p.activeInHierarchy)
            {
                // Written only on a difference, so a standing vehicle causes no repeated transform
                // writes.
                if (transform.position != p.transform.position || transform.rotation != p.transform.rotation)
                    transform.SetPositionAndRotation(p.transform.position, p.transform.rotation);
                return;
            }
    }
}
