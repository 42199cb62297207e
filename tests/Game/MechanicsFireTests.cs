/*
 * Checks fire fighting from the stick to the flames: the aim angles, switching between driving and
 * hose views, the nozzle's motion, the water, and how a fire goes out. Hose tests board a truck in
 * level 2 and switch modes with the same buttons or key as the player. Most fire tests skip the
 * hose and call OnParticleCollision on a burning fire directly, with an object tagged Water. A hit
 * enables the fire's ParticleSystemDestroyer, which lets it burn on, stops its emission and then
 * removes it; the last test joins both halves with real particles.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsFireTests
{
    private static ChangePlatform Cp => ChangePlatform.instance;

    [Theory]
    // h, v, expected x (down is positive), expected yaw offset from the base
    [InlineData(0f, 1f, -9f, 0f)]     // 60° asked, 15° or more becomes 9°
    [InlineData(0f, 0.2f, -12f, 0f)]  // 12° is below 15°, so it stands
    [InlineData(0f, 0.24f, -14.4f, 0f)]
    [InlineData(0f, -1f, 21f, 0f)]    // −60° is held at −21°
    [InlineData(0f, 0f, 0f, 0f)]      // released: level, at the base yaw
    [InlineData(1f, 0f, 0f, 60f)]
    [InlineData(-0.5f, 0f, 0f, -30f)]
    public void The_hose_aims_by_the_stick(float h, float v, float x, float yaw)
    {
        // 180 is the base yaw and 60 the degrees at full stick. h = -0.5 gives 180 - 30 = 150; v =
        // 0.2 asks for 12 degrees up, which is x = -12 because down is positive.
        var e = HoseAim.TargetEuler(h, v, 180f, 60f);
        Assert.Equal(x, e.X, 3);
        Assert.Equal(180f + yaw, e.Y, 3);
        Assert.Equal(0f, e.Z);
    }

    /// <summary>Level 2 after the crash, the fire fighter in the truck in hose mode.</summary>
    private static GameFixture InHoseMode()
    {
        // The order matters: the fire fighter must stand beside the truck to board it, and the
        // hose button belongs to the driving view. The caller owns the fixture and disposes it.
        var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        f.Press("ActiveWaterHouseController");
        return f;
    }

    // One press of the HOSE button or Q switches, with the driving stick still held, and the hose
    // view stands at the crew's last aim within 0.3 s; DRIVE or Q brings the driving view back as fast.
    [Theory]
    [InlineData(0, false, 1f, 1f)]
    [InlineData(0, true, -1f, 0.6f)]
    [InlineData(1, false, 0.8f, -1f)]
    [InlineData(1, true, 0f, 0f)]
    public void One_press_switches_to_the_hose_view_and_back_within_a_third_of_a_second(int truck, bool byKey, float steer, float gas)
    {
        using var f = MechanicsFixture.StartLevel(2, truck);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[truck].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        var input = f.Runtime.Input;
        input.SetAxisOverride("Vertical", 1f);
        input.SetAxisOverride("Horizontal", 0.5f);
        f.Run(2);
        // The stick is set to this row's values just before the switch and stays held, so that a
        // hose which obeyed it at once would swing away and fail below.
        input.SetAxisOverride("Vertical", gas);
        input.SetAxisOverride("Horizontal", steer);
        var hoseCam = truck == 0 ? Cp.waterhoseCam : Cp.waterhoseCam2;
        var nozzle = (truck == 0 ? Cp.waterhose : Cp.waterhose2).transform;
        // The forward direction of StartPos is the aim the nozzle should have, since nobody has
        // moved it yet.
        var rest = nozzle.gameObject.GetComponent<HoseController>().StartPos!.forward;

        if (byKey) f.Key(KeyCode.Q); else f.Press("ActiveWaterHouseController");
        Assert.Same(hoseCam, Camera.main.gameObject);
        // Taken in the frame of the switch and compared 0.3 s later: a dot product above 0.999
        // allows a turn of about 2.6 degrees.
        var view = Camera.main.transform.forward;
        f.Run(0.3);
        Assert.Same(hoseCam, Camera.main.gameObject);
        Assert.True(Vector3.Dot(nozzle.forward, rest) > 0.999f, "the nozzle swung away from its last aim");
        Assert.True(Vector3.Dot(Camera.main.transform.forward, view) > 0.999f, "the hose view was still moving");
        // null takes the override away, which counts as letting go of the stick.
        input.SetAxisOverride("Vertical", null);
        input.SetAxisOverride("Horizontal", null);
        f.Step(); // once let go, the stick aims
        input.SetAxisOverride("Horizontal", 1f);
        f.Run(0.5);
        // Below 0.99 means the nozzle has turned by more than about 8 degrees.
        Assert.True(Vector3.Dot(nozzle.forward, rest) < 0.99f, "the stick did not aim the hose");
        input.SetAxisOverride("Horizontal", null);

        // Each truck has its own button for leaving the hose, while Q serves both.
        if (byKey) f.Key(KeyCode.Q); else f.Press(truck == 0 ? "Deactivate1stHose" : "Deactivate2ndHous");
        Assert.Same(Cp.CarCam, Camera.main.gameObject);
        f.Run(0.3);
        Assert.Same(Cp.CarCam, Camera.main.gameObject);
        Assert.NotNull(f.Runtime.UI.FindClickableButton("ActiveWaterHouseController"));
        var body = (truck == 0 ? Cp.PlayerFireFighterCar : Cp.PlayerFireFighterCar2).transform.position;
        var cam = Camera.main.transform;
        Assert.True(Vector3.Distance(cam.position, body) < 16f, "the driving view is not behind the truck");
        // Above 0.8 means the truck lies within about 37 degrees of the middle of the view.
        Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(body - cam.position)) > 0.8f, "the driving view does not look at the truck");
    }

    private static WaterHoseController Hose => Cp.waterhose.GetComponent<WaterHoseController>();
    private static GameObject Spray => Hose.WaterPartical;

    /// <summary>
    /// Measures pitch from the forward vector with up as positive, the opposite sign to the x angle
    /// of TargetEuler: full stick down is x = 21 there and -21 here. The clamp keeps a length
    /// rounded slightly above 1 from turning the result into NaN.
    /// </summary>
    private static float PitchOf(Transform t) => MathF.Asin(Math.Clamp(t.forward.Y, -1f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void Hose_mode_turns_the_nozzle_smoothly_toward_the_stick_and_back()
    {
        using var f = InHoseMode();
        var truck = Cp.PlayerFireFighterCar.GetComponent<VehicleController>();
        // Only one of the two controllers is enabled at a time, so the same stick cannot drive the
        // truck and aim the hose together.
        Assert.False(truck.enabled);
        Assert.True(Hose.enabled);
        Assert.True(Cp.waterhoseCam.activeSelf);
        Assert.False(Cp.CarCam.activeSelf);
        var nozzle = Cp.waterhose.transform;

        f.Runtime.Input.SetAxisOverride("Vertical", -1f);
        f.Step();
        float early = PitchOf(nozzle);
        Assert.InRange(early, -10f, 0f); // a fraction of the way per frame, not a jump
        f.Run(3);
        Assert.Equal(-21f, PitchOf(nozzle), 0);
        f.Runtime.Input.SetAxisOverride("Vertical", null);
        f.Run(3);
        Assert.Equal(0f, PitchOf(nozzle), 0);
        var flat = nozzle.forward;
        // The heading comes from X and Z alone and is wrapped to 0 to 360 so that it can be
        // compared with BaseYaw.
        Assert.Equal(Hose.BaseYaw, MathX.Wrap360(MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg), 0);
    }

    [Fact]
    public void The_driving_and_hose_views_are_framed_from_the_first_frame_they_show()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar"); // ends with the frame the click landed in
        var truck = Cp.PlayerFireFighterCar.transform;
        AssertFraming(Camera.main, Cp.CarCam, truck.position, 16f);
        f.Press("ActiveWaterHouseController");
        AssertFraming(Camera.main, Cp.waterhoseCam, Cp.waterhose.transform.position, 12f);

        // A wall behind the truck: the hose view comes in front of it rather than from inside it.
        var nozzle = Cp.waterhose.transform.position;
        var aim = Cp.waterhose.transform.forward;
        // Y is dropped to get a level direction pointing away from the aim, which is the side the
        // hose camera stands on.
        var behind = Vector3.Normalize(new Vector3(-aim.X, 0f, -aim.Z));
        var wallAt = nozzle + behind * 5f;
        var wall = new GameObject("TestWall");
        // The wall's centre is at height 4 and it is 8 high, so it reaches from 0 to 8. Its thin
        // side lies along the view, 5 m behind the nozzle.
        wall.transform.SetPositionAndRotation(wallAt with { Y = 4f }, MathX.LookRotation(behind, Vector3.UnitY));
        wall.AddComponent<BoxCollider>().size = new Vector3(30f, 8f, 0.4f);
        f.Step();
        var seen = Cp.waterhoseCam.transform.position;
        // The sign of the dot product tells the side: negative is the nozzle's side of the wall.
        Assert.True(Vector3.Dot(seen - wallAt, behind) < 0f, $"the hose view is behind the wall at {seen}");
    }

    /// <summary>
    /// Three things must hold: the expected camera is the main one, it is near its subject, and it
    /// looks toward it. A camera left at an old place would fail one of the last two.
    /// </summary>
    private static void AssertFraming(Camera shown, GameObject expected, Vector3 subject, float within)
    {
        Assert.Same(expected, shown.gameObject);
        var t = shown.transform;
        float away = Vector3.Distance(t.position, subject);
        Assert.True(away < within, $"{expected.name} is {away} m from what it shows");
        Assert.True(Vector3.Dot(t.forward, Vector3.Normalize(subject - t.position)) > 0.8f, $"{expected.name} does not look at it");
    }

    [Fact]
    public void Leaving_and_reentering_hose_mode_keeps_the_aim_and_starts_dry()
    {
        using var f = InHoseMode();
        Assert.False(Spray.activeSelf);
        f.Press("WaterOnOff");
        Assert.True(Spray.activeSelf);
        Assert.Same(AudioClipsSource.Instance.water, SoundManager.Instance.EffectsChannel.clip);
        Assert.True(SoundManager.Instance.EffectsChannel.loop);
        // The nozzle is moved off its rest aim first; otherwise a nozzle reset on re-entry would
        // look the same as one that kept its aim.
        f.Runtime.Input.SetAxisOverride("Horizontal", 0.7f);
        f.Run(3);
        f.Runtime.Input.SetAxisOverride("Horizontal", null);
        // Read before another frame runs, because a released stick lets the nozzle drift back to
        // level while hose mode is on.
        var aim = Cp.waterhose.transform.rotation;

        f.Press("Deactivate1stHose");
        Assert.False(Spray.activeSelf);
        Assert.False(Hose.enabled);
        Assert.True(Cp.PlayerFireFighterCar.GetComponent<VehicleController>().enabled);
        Assert.True(Cp.CarCam.activeSelf && !Cp.waterhoseCam.activeSelf);
        // The water sound loops, so it would go on for ever if leaving hose mode did not stop it.
        Assert.False(SoundManager.Instance.EffectsChannel.isPlaying);
        Assert.True(Cp.CarMainPanal.activeSelf);

        f.Press("ActiveWaterHouseController");
        Assert.False(Spray.activeSelf);
        Assert.True(Hose.WaterOffNow);
        Assert.True(Quaternion.Dot(aim, Cp.waterhose.transform.rotation) > 0.999f, "the nozzle should start where it was left");
        f.Press("WaterOnOff");
        Assert.True(Spray.activeSelf);
    }

    /// <summary>Level 2 once its crash fires burn; the level's first fire.</summary>
    private static (GameFixture f, GameObject fire, GameObject water) BurningLevel2()
    {
        // Level 2 is index 1 in GameLevels. The opening is left to run, and the wait covers the
        // crash and the second after it in which the fire starts. The caller disposes the returned
        // fixture.
        var f = MechanicsFixture.StartLevel(2);
        f.RunUntil(() => Handler.GameLevels[1].Fires[0].activeInHierarchy, 12);
        var water = new GameObject("Jet") { tag = "Water" };
        return (f, Handler.GameLevels[1].Fires[0], water);
    }

    [Fact]
    public void Many_hits_put_a_fire_out_once_after_it_burns_on()
    {
        var (f, fire, water) = BurningLevel2();
        using var _ = f;
        var hitPart = fire.GetComponentInChildren<FireOff>();
        var destroyer = fire.GetComponent<ParticleSystemDestroyer>();
        Assert.False(destroyer.enabled);
        double first = f.GameTime;
        // One hit per frame, 40 in all: the first starts the burn-on, and the later ones must
        // neither restart it nor start a second.
        for (int i = 0; i < 40; i++) { hitPart.OnParticleCollision(water); f.Step(); }
        Assert.True(destroyer.enabled);
        Assert.True(f.RunUntil(() => f.LogHas("stopping " + fire.name), 6));
        // Counted from just before the first hit, the burn-on must last 3 to 5 seconds; the extra
        // 0.05 covers the frames around it.
        Assert.InRange(f.GameTime - first, 3.0, 5.05);
        Assert.Equal(3.2f, destroyer.MaxLifetime, 2); // the smoke lives longest
        Assert.True(Live.Is(fire)); // the last particles die out first
        // After the stop the fire object stays for its longest particle life, 3.2 s, so 4 s is
        // enough to see it removed.
        Assert.True(f.RunUntil(() => !Live.Is(fire), 4));
        f.Run(1);
        Assert.Equal(1, f.LogCount("stopping " + fire.name));
        Assert.Equal(1, Handler.FiresPutOut);
        Assert.False(Ui.LevelCompletePannel.activeSelf); // one of two fires
    }

    [Fact]
    public void A_fire_named_MediumFlames_never_goes_out_and_dry_hits_do_nothing()
    {
        var (f, fire, water) = BurningLevel2();
        using var _ = f;
        var hitPart = fire.GetComponentInChildren<FireOff>();
        var dust = new GameObject("Dust");
        // Dust does not carry the Water tag, so this hit is logged but must not enable the
        // destroyer.
        hitPart.OnParticleCollision(dust);
        f.Step();
        Assert.False(fire.GetComponent<ParticleSystemDestroyer>().enabled);
        // The fire is renamed after the level has started, so the name has to be looked at when
        // the hits come.
        fire.name = "MediumFlames";
        for (int i = 0; i < 10; i++) { hitPart.OnParticleCollision(water); f.Step(); }
        f.Run(12);
        Assert.True(Live.Is(fire));
        Assert.False(fire.GetComponent<ParticleSystemDestroyer>().enabled);
        // One dry hit and ten wet ones make 11.
        Assert.Equal(11, f.LogCount("Collider water")); // every hit is noted, wet or dry
    }

    [Fact]
    public void Stop_ends_the_burn_on_at_the_next_frame()
    {
        var (f, fire, water) = BurningLevel2();
        using var _ = f;
        var destroyer = fire.GetComponent<ParticleSystemDestroyer>();
        fire.GetComponentInChildren<FireOff>().OnParticleCollision(water);
        // Three frames are far less than the shortest burn-on of 3 s, so the stop logged below can
        // only come from Stop.
        f.Step(3);
        destroyer.Stop();
        f.Step(2);
        Assert.True(f.LogHas("stopping " + fire.name));
        foreach (var ps in fire.GetComponentsInChildren<ParticleSystem>()) Assert.False(ps.emission.enabled);
    }

    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(3f, 5f)]
    [InlineData(2f, 2f)]
    public void The_burn_on_time_is_drawn_from_the_range_either_way_round(float min, float max)
    {
        using var host = new HeadlessHost();
        var d = new GameObject("Fire").AddComponent<ParticleSystemDestroyer>();
        d.minDuration = min;
        d.maxDuration = max;
        float lo = float.MaxValue, hi = float.MinValue;
        // With an even spread over 2 seconds, the chance that 400 draws all miss the outer 0.1 s
        // at one end is 0.95 to the power of 400, about one in a billion. For the equal pair, each
        // draw must be 2.
        for (int i = 0; i < 400; i++) { float t = d.DrawBurnOn(); lo = MathF.Min(lo, t); hi = MathF.Max(hi, t); }
        Assert.InRange(lo, MathF.Min(min, max), MathF.Min(min, max) + 0.1f);
        Assert.InRange(hi, MathF.Max(min, max) - 0.1f, MathF.Max(min, max));
    }

    [Fact]
    public void Water_from_the_hose_reaches_a_fire_it_is_aimed_at()
    {
        using var f = InHoseMode();
        var fire = Handler.GameLevels[1].Fires[0];
        Assert.True(f.RunUntil(() => fire.activeInHierarchy, 5));
        // The truck is still at the station: the fire is far out of reach, so the jet lands on nothing of it.
        f.Press("WaterOnOff");
        f.Run(2);
        Assert.False(fire.GetComponent<ParticleSystemDestroyer>().enabled);
        // A test fire right in front of the nozzle is hit by the real particles.
        var nozzle = Cp.waterhose.transform;
        // The fire stands 9 m along the aim and 2.2 m below it. DressFire gives it the fire
        // components, among them the destroyer that is read at the end.
        var near = new GameObject("NearFire");
        near.transform.position = nozzle.position + nozzle.forward * 9f + new Vector3(0f, -2.2f, 0f);
        Responder.Game.Scenes.GamePlay.GamePlayMechanics.DressFire(near, "NearFire");
        f.Run(1.5);
        Assert.True(near.GetComponent<ParticleSystemDestroyer>().enabled);
    }
}
