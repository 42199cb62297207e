/*
 * Plays the ambulance side of the game: picking up a patient, driving to the hospital line, and
 * what each level does on arrival. PickUp puts a person in a pick-up volume and waits for the
 * loading, GetIntoAmbulance boards the parked vehicle, and putting that vehicle on the finish
 * centre triggers the delivery. Handler.finishingCheck and Handler.selectedPatient carry the state
 * between these stages, so the order of calls matters. From level 8 on, finishingCheck marks a
 * patient aboard and is cleared by the level 9 delivery.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsRescueTests
{
    /// <summary>
    /// The level number counts from 1. Tests index the result, and level 9 relies on its first two
    /// entries being different patients.
    /// </summary>
    private static CickupPatient[] PickUps(int level) =>
        Handler.GameLevels[level - 1].LevelsProps.GetComponentsInChildren<CickupPatient>(true);

    /// <summary>
    /// Searches the scene on each read, so it follows whichever level is loaded and keeps no
    /// reference between tests.
    /// </summary>
    private static finishingBoundray Finish => Component.FindObjectOfType<finishingBoundray>();

    /// <summary>The paramedic gets into the parked ambulance the way a player does.</summary>
    private static GameObject GetIntoAmbulance(GameFixture f)
    {
        // Entry 2 is the first ambulance model, and 3 m to its side is inside its get-in volume,
        // which brings up the button. The returned vehicle is also the first model's, so this
        // helper suits levels started with the default ambulance.
        f.Put(Handler.Player[2], Handler.PlayerDummyCar[2].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("HospitalPlayerToCar");
        return ChangePlatform.instance.PlayerHospitalCar;
    }

    /// <summary>
    /// The sequence starts when the person enters the volume. Someone already standing in it has to
    /// be moved away first, as the level 9 test does.
    /// </summary>
    private static void PickUp(GameFixture f, CickupPatient point, GameObject who)
    {
        f.Put(who, point.transform.position);
        f.Run(4);
    }

    /// <summary>
    /// Follows the sequence on the game clock: doors moving at 0.9 s, patient and paramedic in
    /// place by 1.2 s, level complete at about 4.5 s.
    /// </summary>
    [Fact]
    public void Level6_the_patient_is_loaded_and_the_level_completes_4_5_s_after_arrival()
    {
        using var f = MechanicsFixture.StartLevel(6);
        f.SkipOpening();
        var point = PickUps(6)[0];
        var door = point.Door[0].transform;
        f.Put(Handler.Player[2], point.transform.position);
        double arrived = f.GameTime;
        f.Run(0.9);
        // DeltaAngle takes the shortest way round, so a door swung to 300 degrees counts as 60
        // from closed whichever way it opens.
        Assert.True(MathF.Abs(MathX.DeltaAngle(door.localEulerAngles.Y, 0f)) > 30f, "the rear doors should be opening");
        f.Run(0.3);
        // The patient becomes a child of the drivable ambulance and so travels with it, even
        // though at this point the vehicle has not been boarded.
        Assert.Same(Handler.PlayerCar(), point.patient.transform.parent.gameObject);
        Assert.Equal(point.patientPos.position, point.patient.transform.position);
        Assert.Same(point.patient, Handler.selectedPatient);
        Assert.Equal(point.PlayerPos.position, Handler.Player[2].transform.position);
        Assert.True(f.RunUntil(() => Ui.LevelCompletePannel.activeSelf, 5));
        Assert.InRange(f.GameTime - arrived, 4.45, 4.6);
        Assert.False(Handler.finishingCheck); // only from level 8 on
    }

    /// <summary>
    /// Samples the fade at about 4.2, 5.2 and 7.2 s: mostly black, clear, and still clear. The last
    /// sample catches a fade that starts again after it has ended.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void After_the_pick_up_fade_the_screen_is_clear_again_and_stays_clear(int level)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        var point = PickUps(level)[0];
        f.Put(Handler.Player[2], point.transform.position);
        f.Run(4.2); // doors, loading, the fade to black and most of its second
        Assert.True(point.letsFade.EffectiveAlpha > 0.5f, "the screen should be fading to black");
        f.Run(1);
        Assert.Equal(0f, point.letsFade.EffectiveAlpha);
        f.Run(2);
        Assert.Equal(0f, point.letsFade.EffectiveAlpha);
    }

    /// <summary>
    /// While one patient is aboard, the second point must do nothing. Delivery clears the flag and
    /// frees the way, and the second delivery completes the level.
    /// </summary>
    [Fact]
    public void Level9_a_second_pick_up_waits_until_the_first_patient_is_delivered()
    {
        using var f = MechanicsFixture.StartLevel(9);
        f.SkipOpening();
        var (first, second) = (PickUps(9)[0], PickUps(9)[1]);
        var medic = Handler.Player[2];
        PickUp(f, first, medic);
        Assert.True(Handler.finishingCheck);
        // Going to the world origin takes the paramedic out of the first volume, so the next Put
        // is a fresh entry.
        f.Put(medic, Vector3.Zero);
        PickUp(f, second, medic);
        Assert.Same(first.patient, Handler.selectedPatient);
        // The patient may have no parent at all, hence the null-conditional read. Null also counts
        // as not being in the ambulance.
        Assert.NotSame(Handler.PlayerCar(), second.patient.transform.parent?.gameObject);

        var van = GetIntoAmbulance(f);
        // Only X and Z come from the finish centre. Keeping the vehicle's own height avoids
        // sinking or lifting it, which would show up in the physics.
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        Assert.Equal(1, Finish.PaitentCounter);
        Assert.False(Handler.finishingCheck);
        Assert.False(first.patient.activeSelf);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        // After the first delivery a short sequence moves the ambulance to its parking place and
        // ends its fade. The paramedic can only get out at a settled position once that is done.
        f.Run(2.5);
        Assert.Equal(Finish.HospitalVanPos.position, van.transform.position);
        Assert.False(Handler.letsFade.activeSelf);

        // The way is free again: the second patient can be picked up and delivered.
        ChangePlatform.instance.HospitalCarToPlayer();
        f.Put(medic, Vector3.Zero);
        PickUp(f, second, medic);
        Assert.Same(second.patient, Handler.selectedPatient);
        van = GetIntoAmbulance(f);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        Assert.True(f.LogHas("Level Complete"));
        Assert.True(Ui.LevelCompletePannel.activeSelf);
        f.Run(3);
        Assert.Equal(1, f.LogCount("Level Complete")); // the routine this delivery started waits on frozen time
    }

    /// <summary>
    /// Repeats both halves with the same patient. Neither the visit to the point nor another
    /// crossing of the line may raise the counter above 1, or two deliveries of one patient would
    /// finish the level.
    /// </summary>
    [Fact]
    public void Level9_a_delivered_patient_cannot_be_picked_up_and_delivered_again()
    {
        using var f = MechanicsFixture.StartLevel(9);
        f.SkipOpening();
        var first = PickUps(9)[0];
        var medic = Handler.Player[2];
        PickUp(f, first, medic);
        var van = GetIntoAmbulance(f);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        f.Run(2.5);
        ChangePlatform.instance.HospitalCarToPlayer();
        f.Put(medic, Vector3.Zero);

        // Limits the search to log lines written from here on, since the first, valid pick-up came
        // earlier in the same log.
        long mark = f.LogMark();
        PickUp(f, first, medic);
        Assert.False(f.LogHas("Enter finishing line player", mark));
        Assert.False(Handler.finishingCheck);
        Assert.False(first.patient.activeSelf);
        van = GetIntoAmbulance(f);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        Assert.Equal(1, Finish.PaitentCounter);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
    }

    /// <summary>
    /// Climbs to the top of the hierarchy and keeps the last canvas met, so the outermost one
    /// decides the order. An object under no canvas makes the last line throw.
    /// </summary>
    private static int DrawOrder(GameObject go)
    {
        Canvas? root = null;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root!.sortingOrder;
    }

    // The finishes of levels 1 and 7 leave the screen faded to black as the panel opens; the panel
    // must be drawn over that black, not under it.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_level_complete_panel_shows_over_the_finishing_fade(int level)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        // Level 1 finishes by changing clothes and level 7 by crossing the hospital line, so each
        // needs its own way to the panel.
        if (level == 1)
        {
            var clothes = Component.FindObjectOfType<ChangingClothes>();
            f.Put(Handler.Player[0], clothes.transform.position);
            f.Press("ChangeCharacter");
        }
        else
        {
            var van = GetIntoAmbulance(f);
            f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        }
        Assert.True(f.RunUntil(() => Ui.LevelCompletePannel.activeSelf, 8));
        // Gives the fade time to reach full black. Comparing the draw order only means something
        // once the black is really there.
        f.Run(1.5);
        var fade = Handler.letsFade.GetComponent<Image>();
        Assert.True(fade.gameObject.activeInHierarchy && fade.EffectiveAlpha > 0.99f);
        Assert.True(DrawOrder(Ui.LevelCompletePannel) > DrawOrder(fade.gameObject));
    }

    /// <summary>
    /// The first delivery in level 10 hands play from the paramedic to the fire fighter. The
    /// ambulance goes, the truck stands parked, and controls and camera change to walking.
    /// </summary>
    [Fact]
    public void Level10_after_the_first_delivery_the_fire_fighter_goes_on_on_foot()
    {
        using var f = MechanicsFixture.StartLevel(10);
        f.SkipOpening();
        PickUp(f, PickUps(10)[0], Handler.Player[2]);
        var van = GetIntoAmbulance(f);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        f.Run(1.5);
        Assert.False(van.activeSelf);
        Assert.True(Handler.Player[1].activeSelf);
        Assert.True(Handler.PlayerDummyCar[0].activeSelf);
        Assert.True(Showing(Handler.PlayerControlUi));
        Assert.False(Showing(Handler.CarControlUi));
        Assert.True(Handler.PlayerCam.activeSelf);
        // This reads the button's own flag, so it can be set while the car controls as a whole are
        // hidden. It prepares the right exit for the truck that is driven next.
        Assert.True(ChangePlatform.instance.ExitFireCarButton.activeSelf);
        Assert.False(ChangePlatform.instance.ExitHospitalCarButton.activeSelf);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
    }

    /// <summary>
    /// The change to walking happens without the player getting out, so the IsPlayer and InCar
    /// flags must be right too. Resuming has to bring back the controls that match them.
    /// </summary>
    [Fact]
    public void Level10_on_foot_after_the_first_delivery_a_pause_brings_the_on_foot_controls_back()
    {
        using var f = MechanicsFixture.StartLevel(10);
        f.SkipOpening();
        PickUp(f, PickUps(10)[0], Handler.Player[2]);
        var van = GetIntoAmbulance(f);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        f.Run(2.5);
        Assert.True(ChangePlatform.instance.IsPlayer && !ChangePlatform.instance.InCar);

        f.Press("OnGamePausePannelShow");
        f.Run(1);
        Assert.False(Showing(Handler.PlayerControlUi));
        f.Press("OnGameResume");
        // Resuming is not instant, so the test waits for the pause panel to close and then gives
        // the interface two more steps.
        Assert.True(f.RunUntil(() => !Ui.PausePannel.activeSelf, 4));
        f.Step(2);
        Assert.True(Showing(Handler.PlayerControlUi));
        Assert.False(Showing(Handler.CarControlUi));
    }

    [Theory]
    [InlineData(7, false, true, false)]  // level 7 ends at the line, patient or not; the ambulance goes
    [InlineData(8, false, false, true)]  // level 8 without a patient: nothing happens
    [InlineData(8, true, true, true)]    // with one: complete, the ambulance stays
    public void The_finish_line_rules(int level, bool withPatient, bool completes, bool vanStays)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        if (withPatient) PickUp(f, PickUps(level)[0], Handler.Player[2]);
        var van = GetIntoAmbulance(f);
        // A foreign object on the line must not complete the level. It is put there first, while
        // the panel is still closed, so any effect would be seen before the ambulance arrives.
        var stranger = new GameObject("Lorry");
        stranger.AddComponent<BoxCollider>().isTrigger = true;
        f.Put(stranger, TownLayout.HospitalFinishCenter);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        f.Put(van, TownLayout.HospitalFinishCenter with { Y = van.transform.position.Y });
        Assert.Equal(completes, Ui.LevelCompletePannel.activeSelf);
        Assert.Equal(vanStays, van.activeSelf);
        Assert.True(f.LogHas("Enter finishing line car Body"));
    }

    /// <summary>
    /// The wait of 6 s is longer than the 4.5 s a real pick-up in level 6 takes to complete, so a
    /// sequence started by mistake would have shown itself.
    /// </summary>
    [Fact]
    public void An_object_that_is_not_the_player_does_not_pick_anybody_up()
    {
        using var f = MechanicsFixture.StartLevel(6);
        f.SkipOpening();
        var dog = new GameObject("Dog");
        dog.AddComponent<SphereCollider>().isTrigger = true;
        var point = PickUps(6)[0];
        f.Put(dog, point.transform.position);
        f.Run(6);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        Assert.Null(Handler.selectedPatient);
    }
}

/// <summary>
/// Model 4 uses the second drivable ambulance and any other number the first. The patient is
/// parented to this vehicle, so comparing with the wrong one would fail the loading checks.
/// </summary>
internal static class RescueSteps
{
    /// <summary>The drivable ambulance of the level's model.</summary>
    public static GameObject PlayerCar(this GamePlayHandler h) =>
        h.TruckNumber == 4 ? ChangePlatform.instance.PlayerHospitalCar2 : ChangePlatform.instance.PlayerHospitalCar;
}
