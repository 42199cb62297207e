/*
 * Instantiates objects whose volume, audio player or path is already active, and checks that the
 * copy shares none of that running state. In each test the template is put to work for some
 * frames, then copied, and after that the two are driven apart. The checks look at both sides, so
 * that neither a state leaking into the copy nor a copy disturbing its template goes unnoticed.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>Copies made from a live template get engine state of their own, not the template's.</summary>
[Collection("Engine")]
public class CopyTests
{
    [Fact]
    public void A_copy_of_a_live_volume_reports_its_own_contacts()
    {
        using var host = new HeadlessHost();
        var template = PhysicsFixtures.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, log: true);
        // The player starts inside the zone, so the template has a contact in progress when it is
        // copied.
        var player = PhysicsFixtures.Sphere("Player", Vector3.Zero, 0.5f);
        host.Step(2);
        Assert.Equal(new[] { "enter Player" }, PhysicsFixtures.Log(template));

        var copy = Component.Instantiate(template.gameObject, new Vector3(50, 0, 0), Quaternion.Identity).GetComponent<BoxCollider>();
        var copyLog = PhysicsFixtures.Log(copy!);
        Assert.NotSame(PhysicsFixtures.Log(template), copyLog); // lists are the copy's own
        // The copied list may hold lines written before the copy was made. Emptying it means that
        // whatever turns up later was reported by the copy itself.
        copyLog.Clear();
        host.Step(2);
        Assert.Empty(copyLog); // it does not inherit the template's contact
        // One move of 50 m ends the template's contact and begins the copy's, which must appear as
        // an exit in one log and an enter in the other.
        player.transform.position = new Vector3(50, 0, 0);
        host.Step(2);
        Assert.Equal(new[] { "enter Player" }, copyLog);
        Assert.Equal(new[] { "enter Player", "exit Player" }, PhysicsFixtures.Log(template));
        Assert.True(copy!.Contains(new Vector3(50.5f, 0, 0)));
        var hits = new List<Collider>();
        // Contains asks the collider itself, while this query goes through the physics world and
        // so shows that the copy was registered there. The point is 0.5 m from the copy's centre,
        // inside its half width of 1 m.
        host.Runtime.Physics.QueryPoint(new Vector3(50.5f, 0, 0), hits);
        Assert.Contains(copy, hits);
    }

    [Fact]
    public void A_copy_of_a_sounding_player_starts_silent_and_plays_on_its_own()
    {
        using var host = new HeadlessHost();
        // 2000 samples at 1000 Hz last two seconds. They are zeros, but a silent clip counts as
        // sounding while its voice runs.
        var clip = new AudioClip("Siren", new float[2000], 1, 1000);
        var template = new GameObject("Speaker").AddComponent<AudioSource>();
        template.clip = clip;
        host.Step();
        template.Play();
        template.PlayOneShot(clip);
        // The copy is made while the template has both its clip and a one-shot running, so either
        // could be carried over.
        var copy = Component.Instantiate(template);
        host.Step();
        Assert.False(copy.IsSounding);
        copy.PlayOneShot(clip);
        // Stop ends the template's one-shot along with its clip, and must leave the copy's voice
        // alone.
        template.Stop();
        Assert.True(copy.IsSounding);
        Assert.False(template.IsSounding);
    }

    [Fact]
    public void A_copy_of_a_walking_agent_plans_its_own_path()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Walker").AddComponent<NavAgent>();
        host.Step();
        template.SetDestination(new Vector3(0, 0, 10));
        // Half a second of walking leaves the template partway along its path, so there is a live
        // path at the moment of copying.
        host.Step(30);
        var copy = Component.Instantiate(template.gameObject, new Vector3(20, 0, 0), Quaternion.Identity).GetComponent<NavAgent>();
        host.Step();
        // The copy is sent the opposite way, so a shared path would show as one of the two walking
        // in the wrong direction.
        copy!.SetDestination(new Vector3(20, 0, -10));
        host.Step(30);
        Assert.True(template.transform.position.Z > 0.5f);   // still heading for +Z
        Assert.True(copy.transform.position.Z < -0.5f);      // and the copy for -Z
        Assert.Equal(10f, template.destination.Z, 3);
    }
}
