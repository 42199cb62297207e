/*
 * Plays level 2 in a running game to check what the player sees when water meets fire. The first
 * test hits a fire directly and follows ParticleSystemDestroyer.Remaining down to zero, comparing
 * the ring, the flames and the state report with that one figure at each sample. The second turns
 * on the real hose and checks where its splashes appear.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Scenes.GamePlay;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class FireResponseTests
{
    /// <summary>
    /// Level 2 is index 1 in GameLevels. The fire is not active at the start, so the helper runs
    /// the game until it is. The returned object, tagged "Water", lets a test report a hit without
    /// a real jet. The caller must dispose the fixture.
    /// </summary>
    private static (GameFixture f, GameObject fire, GameObject water) BurningLevel2()
    {
        var f = MechanicsFixture.StartLevel(2);
        f.RunUntil(() => Handler.GameLevels[1].Fires[0].activeInHierarchy, 12);
        return (f, Handler.GameLevels[1].Fires[0], new GameObject("Jet") { tag = "Water" });
    }

    /// <summary>
    /// Each ring segment is drawn with two triangles, so 20 triangles mean 10 segments.
    /// </summary>
    private static int RingSegmentsShown(FireResponse r) => r.ringFill!.mesh!.TriangleCount / 2;

    [Fact]
    public void The_ring_runs_down_from_the_first_hit_to_gone_and_the_flames_follow_it()
    {
        var (f, fire, water) = BurningLevel2();
        using var _ = f;
        var r = fire.GetComponent<FireResponse>()!;
        var destroyer = fire.GetComponent<ParticleSystemDestroyer>()!;
        float fullRate = r.flames!.emission.rateOverTime.constantMax;
        f.Run(1);
        // unhit: no ring, no steam, full flames
        Assert.False(r.ring!.gameObject.activeInHierarchy);
        Assert.False(r.steam!.isPlaying);
        Assert.Equal(fullRate, r.flames.emission.rateOverTime.constantMax);

        // Only sounds after this position count, so an earlier hiss cannot satisfy the check.
        var mark = f.Runtime.Audio.Events.Count;
        fire.GetComponentInChildren<FireOff>()!.OnParticleCollision(water);
        f.Step();
        Assert.True(r.ring.gameObject.activeInHierarchy);
        Assert.True(r.steam.particleCount >= 12, "no steam burst at the first hit");
        Assert.Contains(f.Runtime.Audio.Events.Skip(mark), e => e.Clip == "SteamHiss");

        float last = 1f;
        int samples = 0;
        // The cap keeps a fire that never burns down from hanging the run; it would then fail the
        // sample range below.
        while (destroyer.Remaining > 0f && samples < 400)
        {
            // a second hit changes nothing: the ring only runs down
            fire.GetComponentInChildren<FireOff>()!.OnParticleCollision(water);
            f.Step(5);
            float left = destroyer.Remaining;
            // At zero the ring is hidden, so that state is checked after the loop instead.
            if (left <= 0f) break;
            Assert.Equal(left, r.Shown);
            Assert.True(left <= last, "the ring went back up");
            // The ring moves in whole segments: with half the time left, half of RingSegments are
            // drawn.
            Assert.Equal((int)MathF.Round(left * FireResponse.RingSegments), RingSegmentsShown(r));
            Assert.Equal(fullRate * FireResponse.FlameShare(left), r.flames.emission.rateOverTime.constantMax, 3);
            // the state report reads the same figure
            Assert.Equal(left, StateSnapshot.Take(f.Runtime).Fires![0]);
            last = left;
            samples++;
        }
        Assert.InRange(samples, 30, 70); // 3 to 5 s of 5-frame steps
        f.Step();
        Assert.False(r.ring.gameObject.activeInHierarchy);
        Assert.Equal(0f, r.Shown);
        Assert.False(r.flames.emission.enabled);
        Assert.Equal(0f, StateSnapshot.Take(f.Runtime).Fires![0]);
        Assert.True(r.smoke!.particleCount > 0, "the last smoke should thin away, not vanish");
        Assert.True(f.RunUntil(() => !Live.Is(fire), 4));
        // The fire object is gone by now, yet its entry in the report must remain and read 0.
        Assert.Equal(0f, StateSnapshot.Take(f.Runtime).Fires![0]);
    }

    [Fact]
    public void Water_splashes_where_it_lands()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        f.Press("ActiveWaterHouseController");
        var jet = ChangePlatform.instance.waterhose.GetComponent<WaterHoseController>()!.WaterPartical;
        var splash = jet.GetComponent<WaterSplash>()!;
        f.Press("WaterOnOff");
        f.Run(2.5);
        // the jet lands on the low wall across the forecourt, in front of the truck
        Assert.True(splash.Splashes > 10, $"{splash.Splashes} splashes");
        var spray = splash.splash!;
        // Without this check the loop below would pass on an empty spray.
        Assert.True(spray.particleCount > 0);
        var nozzle = ChangePlatform.instance.waterhose.transform.position;
        // born where the jet met the wall ahead, not at the nozzle
        foreach (var p in spray.LiveParticles)
            Assert.True(Vector3.Distance(p.position, nozzle) > 10f, $"a splash at {p.position}, the nozzle at {nozzle}");
    }
}
