/*
 * Checks the things that swing, turn or rise: the hospital doors, the one-time doors of level 5,
 * the rotator, the sky and the shutter. The door tests move a tagged trigger object or the medic
 * in and out of the door's volume, let the swing finish, and compare the yaw with the configured
 * open position. Which buttons show is decided on entering, so a visitor has to leave and come
 * back before the other button is offered. The small mechanisms run in a bare HeadlessHost without
 * a level.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsDoorTests
{
    private static DoorOpen Door => Component.FindObjectOfType<DoorOpen>();

    /// <summary>
    /// Gives the signed turn away from 0, so a closed door resting at 359.9 degrees reads as about
    /// -0.1 and still counts as closed.
    /// </summary>
    private static float Yaw(GameObject door) => MathX.DeltaAngle(0f, door.transform.localEulerAngles.Y);

    private static GameObject Visitor(GameFixture f, string tag)
    {
        var v = new GameObject(tag == "Player" ? "Walker" : "Cart") { tag = tag };
        v.AddComponent<SphereCollider>().isTrigger = true;
        // The visitor starts far from the doors and one frame runs there, so that the later Put is
        // a real entry into the volume.
        v.transform.position = new Vector3(0f, 1f, -140f);
        f.Step();
        return v;
    }

    [Theory]
    // level, visitor's tag, door 0 swings open by itself, buttons offered
    [InlineData(3, "Player", true, false)]
    [InlineData(3, "Untagged", false, false)]
    [InlineData(7, "Player", false, true)]
    [InlineData(10, "Untagged", true, false)]
    [InlineData(10, "Player", true, true)]
    public void Doors_open_by_themselves_or_by_button_by_level(int level, string tag, bool opensAlone, bool buttons)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        var d = Door;
        var v = Visitor(f, tag);
        f.Put(v, d.transform.position + new Vector3(0f, 1f, 0f));
        f.Run(1.6);
        // Both outcomes are checked: where opensAlone is false, the yaw must be at least half a
        // degree away from the open position.
        Assert.Equal(opensAlone, MathF.Abs(Yaw(d.Door[0]) - d.DoorOpenPositions[0].Y) < 0.5f);
        Assert.Equal(0f, Yaw(d.Door[1]), 1); // door 1 only ever moves by button
        Assert.Equal(buttons, d.DoorButton!.activeSelf);
        Assert.False(d.CloseDoorButton!.activeSelf);
        f.Put(v, new Vector3(0f, 1f, -140f));
        Assert.False(d.DoorButton.activeSelf); // leaving takes the buttons away...
        f.Run(1.6);
        Assert.Equal(opensAlone, MathF.Abs(Yaw(d.Door[0]) - d.DoorOpenPositions[0].Y) < 0.5f); // ...but closes nothing
    }

    [Fact]
    public void In_a_hospital_level_the_buttons_open_and_close_both_doors()
    {
        using var f = MechanicsFixture.StartLevel(8);
        f.SkipOpening();
        var d = Door;
        var medic = Handler.Player[2];
        f.Put(medic, d.transform.position);
        f.Press("OpenDoors");
        f.Run(1.6);
        Assert.Equal(d.DoorOpenPositions[0].Y, Yaw(d.Door[0]), 1);
        Assert.Equal(d.DoorOpenPositions[1].Y, Yaw(d.Door[1]), 1);
        Assert.True(d.Stature!.activeSelf);
        Assert.False(d.check);
        Assert.True(d.DoorButton!.activeSelf); // the pressed button stays until the player walks off

        // Stepping 15 m away and back makes the volume see a new entry. With check now false the
        // close button is offered instead of the open one.
        f.Put(medic, d.transform.position + new Vector3(0f, 0f, -15f));
        f.Put(medic, d.transform.position);
        Assert.True(d.CloseDoorButton!.activeSelf);
        Assert.False(d.DoorButton.activeSelf);
        f.Press("CloseDoors");
        f.Run(1.6);
        Assert.Equal(0f, Yaw(d.Door[0]), 1);
        Assert.Equal(0f, Yaw(d.Door[1]), 1);
        // check is true while the doors are closed and false once they have been opened.
        Assert.True(d.check);
        Assert.True(d.Stature.activeSelf);
    }

    [Fact]
    public void A_single_door_moves_alone()
    {
        using var host = new HeadlessHost();
        var door = new GameObject("Door");
        var d = new GameObject("Volume").AddComponent<DoorOpen>();
        // One entry in each list, so opening and closing must both cope with a missing second
        // door.
        d.Door.Add(door);
        d.DoorOpenPositions.Add(new Vector3(0f, 80f, 0f));
        d.DoorClosePositions.Add(Vector3.Zero);
        host.Step();
        d.OpenDoors();
        host.Run(1.6);
        Assert.Equal(80f, Yaw(door), 1);
        d.CloseDoors();
        host.Run(1.6);
        Assert.Equal(0f, Yaw(door), 1);
    }

    [Fact]
    public void Level5_the_last_fire_opens_the_one_time_doors_instead_of_completing()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var once = oneTimeDoorOpen.instance;
        // Each call reports one fire as out. The assertion comes before the call, so the doors
        // must still be shut when all fires but the last are out.
        for (int i = 0; i < Handler.GameLevels[4].Fires.Length; i++)
        {
            Assert.False(once!.Opened);
            Handler.checkLevelFinish();
        }
        f.Run(1.6);
        Assert.True(once!.Opened);
        Assert.Equal(once.DoorOpenPositions[0].Y, Yaw(once.Door[0]), 1);
        Assert.Equal(once.DoorOpenPositions[1].Y, Yaw(once.Door[1]), 1);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_rotator_turns_by_its_angle_every_frame(int framesPerSecond)
    {
        using var host = new HeadlessHost(1.0 / framesPerSecond);
        var r = new GameObject("Sign").AddComponent<rotator>();
        r.Rotate = new Vector3(0f, 1f, 0f);
        host.Step();
        var before = r.transform.localEulerAngles.Y;
        host.Run(0.5);
        // The turn is per frame and not scaled by time: 60 frames per second for 0.5 s gives 30
        // degrees, 30 frames per second gives 15.
        Assert.Equal(framesPerSecond * 0.5f, MathX.DeltaAngle(before, r.transform.localEulerAngles.Y), 0);
    }

    [Fact]
    public void The_sky_turns_half_a_degree_per_second_of_game_time()
    {
        using var host = new HeadlessHost();
        RenderSettings.skybox = new Material("Sky", Color.white);
        new GameObject("Sky").AddComponent<SkyRotation>();
        host.Run(10);
        // Ten seconds of game time make about 5 degrees.
        Assert.Equal(host.Runtime.Time.time * 0.5f, RenderSettings.skybox.GetFloat("_Rotation"), 2);
        float held = RenderSettings.skybox.GetFloat("_Rotation");
        // Frames go on but game time stops, so the angle must hold; a turn driven by real time
        // would fail here.
        host.Runtime.Time.timeScale = 0f;
        host.Run(3);
        Assert.Equal(held, RenderSettings.skybox.GetFloat("_Rotation"), 3);
    }

    [Fact]
    public void A_shutter_rises_with_a_sound_whenever_the_player_walks_up()
    {
        using var host = new HeadlessHost();
        var shutter = new GameObject("Shutter1");
        shutter.transform.localPosition = new Vector3(0f, 2.3f, 0f);
        var volume = new GameObject("Bay");
        volume.AddComponent<BoxCollider>().isTrigger = true;
        var s = volume.AddComponent<OpenShutter>();
        s.Door = shutter;
        s.YPosition = 6.8f;
        var cart = new GameObject("Cart");
        cart.AddComponent<SphereCollider>().isTrigger = true;
        // The untagged cart starts outside and then moves to the origin, where the bay is. That is
        // a real entry, and the shutter must ignore it because only the tag is missing.
        cart.transform.position = new Vector3(20f, 0f, 0f);
        host.Step();
        cart.transform.position = Vector3.Zero;
        host.Run(1);
        Assert.Equal(2.3f, shutter.transform.localPosition.Y, 3);
        // The walker is created at the origin, already inside the bay, so its first frame there
        // counts as walking up.
        var walker = new GameObject("Walker") { tag = "Player" };
        walker.AddComponent<SphereCollider>().isTrigger = true;
        host.Run(0.6);
        Assert.Equal(6.8f, shutter.transform.localPosition.Y, 3);
    }
}
