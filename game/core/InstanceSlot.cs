using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The claim and release of a component type's static instance field (<c>GameManager.instance</c>,
/// <c>UIManager.Instance</c> …). The fields stay on their types, where callers read them; each type
/// still registers the field's reset with <see cref="Runtime.RegisterStaticReset"/>.
/// </summary>
public static class InstanceSlot
{
    /// <summary>
    /// Takes the slot for <paramref name="self"/> unless a live instance holds it already (that one
    /// stays registered and <paramref name="self"/> lives on unregistered). Returns whether it took it.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (Live.Is(slot)) return slot == self;
        slot = self;
        return true;
    }

    /// <summary>
    /// As <see cref="Claim"/>, but a second instance removes its own object (at the end of the
    /// frame): managers that must exist once, such as the ones the boot scene builds again.
    /// </summary>
    public static bool ClaimOrDestroy<T>(ref T? slot, T self) where T : Component
    {
        if (Claim(ref slot, self)) return true;
        Component.Destroy(self.gameObject);
        return false;
    }

    /// <summary>Empties the slot if <paramref name="self"/> holds it (from <c>OnDestroy</c>).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (slot == self) slot = null;
    }
}
