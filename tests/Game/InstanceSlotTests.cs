/*
 * Checks the rules of a slot that holds one registered component at a time and is passed by
 * reference to `InstanceSlot`. Each test starts a headless host, makes two components on objects
 * of their own and lets them compete for a slot that starts null. Stepping the host carries a
 * destruction through before the outcome is checked.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class InstanceSlotTests
{
    private sealed class Probe : Component { }

    private static Probe NewProbe(string name) => new GameObject(name).AddComponent<Probe>();

    [Fact]
    public void The_first_live_instance_keeps_the_slot_until_it_is_destroyed_and_only_it_releases_it()
    {
        using var host = new HeadlessHost();
        Probe? slot = null;
        var first = NewProbe("first");
        var second = NewProbe("second");

        Assert.True(InstanceSlot.Claim(ref slot, first));
        Assert.True(InstanceSlot.Claim(ref slot, first)); // claiming again is no change
        Assert.False(InstanceSlot.Claim(ref slot, second));
        Assert.Same(first, slot);

        // A release by a component that does not hold the slot is ignored, so the loser can
        // release without evicting the holder.
        InstanceSlot.Release(ref slot, second);
        Assert.Same(first, slot);

        Component.Destroy(first.gameObject);
        host.Step();
        // A destroyed holder no longer counts, even before its own release runs.
        Assert.True(InstanceSlot.Claim(ref slot, second));
        Assert.Same(second, slot);
        InstanceSlot.Release(ref slot, second);
        Assert.Null(slot);
    }

    [Fact]
    public void A_second_instance_that_must_not_exist_removes_its_object_and_leaves_the_first_registered()
    {
        using var host = new HeadlessHost();
        Probe? slot = null;
        var first = NewProbe("first");
        var copy = NewProbe("copy");

        Assert.True(InstanceSlot.ClaimOrDestroy(ref slot, first));
        Assert.False(InstanceSlot.ClaimOrDestroy(ref slot, copy));
        // The frame lets the losing object's removal take effect before `Live` is asked about it.
        host.Step();

        Assert.Same(first, slot);
        Assert.True(Live.Is(first.gameObject));
        Assert.False(Live.Is(copy.gameObject));
    }
}
