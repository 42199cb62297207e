/*
 * Checks the change between walking and driving, the clothes change of level 1, and the switcher's
 * life across scene loads. Coming near a parked vehicle makes CarChange remember a name and show
 * one button, and ChangePlatform then swaps the parked vehicle for its drivable twin. Getting out
 * swaps them back at the place reached. The tests follow that path through positions, sounds,
 * buttons and the opposite flags InCar and IsPlayer. The switcher is a static instance replaced
 * with the scene, so it must be read afresh after a load.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsSwitchingTests
{
    /// <summary>
    /// Reads the static on each use, so it gives the switcher of the level now running.
    /// </summary>
    private static ChangePlatform Cp => ChangePlatform.instance;

    /// <summary>A person of that name and tag walks into the get-in volume around the parked vehicle.</summary>
    private static GameObject WalkIn(GameFixture f, string name, string tag, GameObject parked)
    {
        // Builds a stand-alone walker, so that name and tag can be varied freely without touching
        // the real players. Its small trigger sphere, 3 m to the side and 0.9 m up, is what meets
        // the volume.
        var probe = new GameObject(name) { tag = tag };
        probe.AddComponent<NavAgent>();
        var c = probe.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.4f;
        f.Put(probe, parked.transform.position + new Vector3(3f, 0.9f, 0f));
        return probe;
    }

    /// <summary>
    /// The columns after name and tag are: fire button shown, fire get-in works, ambulance get-in
    /// works. In the third row the full name without the tag brings up the ambulance button, yet
    /// getting into the truck still succeeds. In the last row a pedestrian also brings up the
    /// ambulance button, but neither get-in works.
    /// </summary>
    [Theory]
    [InlineData("FireFitgherPlayer Instance", "Player", true, true, false)]
    [InlineData("FireFitgherPlayer", "Untagged", true, true, false)]
    // The volume wants the tag with the full name; getting in reads only the remembered name.
    [InlineData("FireFitgherPlayer Instance", "Untagged", false, true, false)]
    [InlineData("HospitalPlayer Instance", "Player", false, false, true)]
    [InlineData("Pedestrian", "Untagged", false, false, false)]
    public void Getting_in_checks_who_walked_up_last(string name, string tag, bool fireButton, bool fireGetIn, bool ambulanceGetIn)
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        WalkIn(f, name, tag, Handler.PlayerDummyCar[0]);
        Assert.Equal(name, CarChange.instance!.PlayerName);
        Assert.Equal(fireButton, Cp.EnterFireCarButton.activeSelf);
        Assert.Equal(!fireButton, Cp.EnterHospitalCarButton.activeSelf);

        // Called directly and not through a button, so the name check inside is tested even where
        // the matching button is hidden.
        Cp.FireFighterPlayerToCar();
        Assert.Equal(fireGetIn, Cp.InCar);
        // The ambulance is tried only if the truck refused, because after a successful entry InCar
        // would already be true and prove nothing.
        if (!fireGetIn)
        {
            Cp.HospitalPlayerToCar();
            Assert.Equal(ambulanceGetIn, Cp.InCar);
        }
        Assert.Equal(!Cp.InCar, Cp.IsPlayer);
    }

    // The get-in volume comes along with the truck: left beside the wreck and its fires, the truck
    // must still be the one to get back into, and no ambulance button shows in a fire level.
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-4f)]
    [InlineData(8f)]
    public void A_truck_left_at_the_crash_site_can_be_got_back_into(float across)
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        f.Run(8); // the crash: wrecks and fires are out
        // The truck is parked at varying distances across the crash site, 6 m along it, so that
        // its get-in volume lies among other objects that could be taken for the last one to walk
        // up.
        var site = Component.FindObjectOfType<SafePlacePoints>().transform.position;
        var truck = Cp.PlayerFireFighterCar;
        f.Put(truck, new Vector3(site.X + across, truck.transform.position.Y, site.Z + 6f));
        f.Run(0.5);
        f.Press("Exit FireCarButton");
        f.Step(3);
        // The fire fighter put down beside the truck must be the name remembered, or the wrong
        // button would appear and getting in would be refused.
        Assert.Equal("FireFitgherPlayer Instance", CarChange.instance!.PlayerName);
        Assert.True(Cp.EnterFireCarButton.activeSelf);
        Assert.False(Cp.EnterHospitalCarButton.activeSelf);
        f.Press("FireFighterPlayerToCar");
        Assert.True(Cp.InCar && truck.activeSelf);
    }

    /// <summary>
    /// The second model drives 1 m higher than it parks, the first at the same height. The music is
    /// checked too: boarding leaves it alone, and leaving sets the normal game clip.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void An_ambulance_model_rides_its_own_height_above_its_parked_twin(int model, float lift)
    {
        using var f = MechanicsFixture.StartLevel(6, ambulance: model);
        f.SkipOpening();
        // The ambulances follow the two fire trucks in this array, so model 0 is entry 2 and model
        // 1 is entry 3.
        var parked = Handler.PlayerDummyCar[2 + model];
        var medic = Handler.Player[2];
        f.Put(medic, parked.transform.position + new Vector3(3f, 0f, 0f));
        var music = SoundManager.Instance.MusicChannel.clip;
        f.Press("HospitalPlayerToCar");
        var drivable = model == 0 ? Cp.PlayerHospitalCar : Cp.PlayerHospitalCar2;
        Assert.True(drivable.activeSelf);
        Assert.False(parked.activeSelf);
        Assert.Equal(parked.transform.position + new Vector3(0f, lift, 0f), drivable.transform.position);
        Assert.Same(music, SoundManager.Instance.MusicChannel.clip); // getting into the ambulance changes no sound

        f.Runtime.Input.SetAxisOverride("Vertical", 1f);
        f.Run(1.5);
        // Null removes the override and gives the axis back to normal input. The next 2 s let the
        // ambulance lose speed before the exit.
        f.Runtime.Input.SetAxisOverride("Vertical", null);
        f.Run(2);
        f.Press("Exit Hospital Button");
        Assert.False(drivable.activeSelf);
        // The lift added on boarding is taken off again on leaving. For model 1 a parked height h
        // becomes h + 1 while driving and h once more when parked. Without this each ride would
        // raise the vehicle by another metre.
        Assert.Equal(drivable.transform.position - new Vector3(0f, lift, 0f), parked.transform.position);
        Assert.Same(AudioClipsSource.Instance.GamePlayClip, SoundManager.Instance.MusicChannel.clip);
    }

    /// <summary>
    /// The parked and drivable trucks are separate objects, so position and rotation must be
    /// carried over both ways, and each model has its own exit point for the crew.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Leaving_a_driven_fire_truck_parks_it_where_it_stood_with_the_crew_at_its_exit(int model)
    {
        using var f = MechanicsFixture.StartLevel(3, truck: model);
        f.SkipOpening();
        var parked = Handler.PlayerDummyCar[model];
        f.Put(Handler.Player[1], parked.transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        Assert.Same(AudioClipsSource.Instance.FireTruckSiren, SoundManager.Instance.MusicChannel.clip);
        var drivable = model == 0 ? Cp.PlayerFireFighterCar : Cp.PlayerFireFighterCar2;
        Assert.Equal(parked.transform.position, drivable.transform.position); // it starts where the parked one stood

        var input = f.Runtime.Input;
        // Forward with some steering, then back, then hands off. The turn makes the rotation check
        // meaningful, and the final second lets the truck settle before it is left.
        input.SetAxisOverride("Vertical", 1f);
        input.SetAxisOverride("Horizontal", 0.6f);
        f.Run(2.5);
        input.SetAxisOverride("Vertical", -1f);
        input.SetAxisOverride("Horizontal", null);
        f.Run(2);
        input.SetAxisOverride("Vertical", null);
        f.Run(1);
        // The parked twin has not moved during the drive, so it still holds the starting place. It
        // must be read before the exit, which moves it to the drivable truck.
        var start = parked.transform.position;

        f.Press("Exit FireCarButton");
        Assert.False(drivable.activeSelf);
        Assert.True(parked.activeSelf);
        Assert.True(Vector3.Distance(start, parked.transform.position) > 5f, "the truck should have moved");
        Assert.Equal(drivable.transform.position, parked.transform.position);
        Assert.Equal(drivable.transform.rotation, parked.transform.rotation);
        var exit = model == 0 ? Cp.PlayerFireFighterPosition : Cp.PlayerFireFighter2Position;
        Assert.Equal(exit.position, Handler.Player[1].transform.position);
        Assert.True(Handler.Player[1].activeSelf);
        Assert.True(Cp.IsPlayer && !Cp.InCar);
        Assert.Same(AudioClipsSource.Instance.GamePlayClip, SoundManager.Instance.MusicChannel.clip);
    }

    /// <summary>
    /// One press may cause only one change. E does both jobs, so a press handled twice in the same
    /// moment would put the player in and straight out again.
    /// </summary>
    [Theory]
    [InlineData(2, KeyCode.F)]
    [InlineData(2, KeyCode.E)]
    [InlineData(6, KeyCode.E)]
    public void E_gets_in_and_E_or_F_gets_out_one_change_a_press(int level, KeyCode exitKey)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        // Levels up to 5 use the fire fighter and the truck, later ones here the paramedic and the
        // ambulance. This picks the matching array entries.
        bool fire = level <= 5;
        var parked = Handler.PlayerDummyCar[fire ? 0 : 2];
        f.Put(Handler.Player[fire ? 1 : 2], parked.transform.position + new Vector3(3f, 0f, 0f));

        f.Key(KeyCode.E);
        Assert.True(Cp.InCar, "E should get in"); // and the same press must not also get out again
        f.Run(0.5);
        f.Key(exitKey);
        Assert.False(Cp.InCar, $"{exitKey} should get out");
        Assert.True(Cp.IsPlayer);
    }

    [Fact]
    public void Level1_the_change_button_follows_the_volume_and_the_level_completes_5_s_after_the_change()
    {
        using var f = MechanicsFixture.StartLevel(1);
        f.SkipOpening();
        var clothes = Component.FindObjectOfType<ChangingClothes>();
        var casual = Handler.Player[0];
        f.Put(casual, clothes.transform.position);
        Assert.True(clothes.changClothesbutton.activeSelf);
        // 12 m away is outside the volume, so the button must go off. Coming back must show it
        // again, as the press further down needs it.
        f.Put(casual, clothes.transform.position + new Vector3(0f, 0f, 12f));
        Assert.False(clothes.changClothesbutton.activeSelf);
        f.Put(casual, clothes.transform.position);

        // Looked up while it is still active and kept in a variable, so that it can be checked
        // after the change has hidden it.
        var outfit = f.Find("Outfit");
        Assert.True(outfit.activeInHierarchy);
        f.Press("ChangeCharacter");
        double pressed = f.GameTime;
        // The count turns to 1 when the change has taken place. One more step lets the objects
        // that depend on it follow before they are checked.
        f.RunUntil(() => clothes.count == 1, 2);
        f.Step();
        Assert.False(outfit.activeInHierarchy, "the outfit is worn now, not on its stand");
        Assert.True(Handler.Player[1].activeSelf);
        Assert.Equal(clothes.transform.position.X, Handler.Player[1].transform.position.X, 1);
        Assert.False(casual.activeSelf);
        Assert.False(clothes.changClothesbutton.activeSelf);
        Assert.True(f.RunUntil(() => Ui.LevelCompletePannel.activeSelf, 8));
        Assert.InRange(f.GameTime - pressed, 4.9, 5.15);
    }
}

/// <summary>
/// Kept apart from the driving tests because it goes through two scene loads in one run: a restart
/// of level 1 and the move to level 2.
/// </summary>
[Collection("Engine")]
public sealed class MechanicsSwitcherLifetimeTests
{
    [Fact]
    public void After_a_restart_and_a_next_level_the_switcher_is_the_new_scene_s_and_starts_on_foot()
    {
        using var f = MechanicsFixture.StartLevel(1);
        f.SkipOpening();
        var first = ChangePlatform.instance;
        // Leaves the old switcher in the state opposite to a fresh start. If its flags survived
        // the restart, the checks on the second one would fail.
        first.InCar = true; first.IsPlayer = false; // as if seated when the level ends

        Ui.OnRestartLevel();
        // The static may still point at the old object while the scene loads, so the wait asks for
        // an instance that is both alive and different from the first.
        Assert.True(f.RunUntil(() => Live.Is(ChangePlatform.instance) && ChangePlatform.instance != first, 5));
        Assert.False(Live.Is(first));
        var second = ChangePlatform.instance;
        Assert.True(second.IsPlayer && !second.InCar);
        Assert.True(second.gameObject.activeInHierarchy);

        f.SkipOpening();
        var clothes = Component.FindObjectOfType<ChangingClothes>();
        f.Put(Handler.Player[0], clothes.transform.position);
        f.Press("ChangeCharacter");
        // The button becomes clickable only after the level has completed, about 5 s after the
        // clothes change, so the limit is 10 s.
        Assert.True(f.RunUntil(() => f.Runtime.UI.FindClickableButton("OnNextLevel") != null, 10));
        f.Press("OnNextLevel");
        Assert.True(f.RunUntil(() => f.ActiveScene == "GamePlay" && Live.Is(ChangePlatform.instance) && ChangePlatform.instance != second, 30));
        Assert.Equal(2, GameManager.instance.LevelSelected);
        Assert.True(ChangePlatform.instance.IsPlayer && !ChangePlatform.instance.InCar);
        // The object found in the scene and the static must be the same one. A switcher left over
        // from an earlier scene could otherwise be found in its place.
        Assert.Same(ChangePlatform.instance, Component.FindObjectOfType<ChangePlatform>());
    }
}
