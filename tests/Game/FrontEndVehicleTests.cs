/*
 * Checks the two vehicle screens, fire truck and ambulance, which share one VehicleSelectionScreen
 * type but differ in price, alert time, purchase flag and moment of saving. The At helper sets
 * coins and level and opens the screen; tests then browse with the side buttons, buy or confirm.
 * Results are read from the screen, the record, the store and GameManager. Many tests run once per
 * scene name and use it to pick the matching field.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class FrontEndVehicleTests
{
    private const string Fire = "FireTruckSelection", Ambulance = "HospitalVanSelection";

    /// <summary>
    /// Searches the loaded scene on each use, so it works only once a vehicle screen is open.
    /// </summary>
    private static VehicleSelectionScreen Screen => Component.FindObjectOfType<VehicleSelectionScreen>();

    /// <summary>A vehicle screen for <paramref name="level"/> with <paramref name="coins"/> in the record.</summary>
    private static FrontEndRun At(string scene, int coins, int level, GameFixture? game = null, Action<GameData>? prepare = null)
    {
        // The coins are set before prepare runs, so a test's own changes have the last word. The
        // level is chosen before the screen opens, as it would be in play.
        var run = new FrontEndRun(game, r => { r.TotalScores = coins; prepare?.Invoke(r); });
        GameManager.instance.LevelSelected = level;
        return run.Open(scene);
    }

    /// <summary>
    /// Any scene other than the fire truck's is taken for the ambulance's.
    /// </summary>
    private static bool Purchased(GameData r, string scene) => scene == Fire ? r.FireTruckPurchased : r.hospitalCarPurchased;

    /// <summary>
    /// Each screen is tried with exactly its price, 1000 or 2000, and with one coin less, which
    /// must be refused and leave the coins untouched.
    /// </summary>
    [Theory]
    [InlineData(Fire, 1000, true)]
    [InlineData(Fire, 999, false)]
    [InlineData(Ambulance, 2000, true)]
    [InlineData(Ambulance, 1999, false)]
    public void The_second_vehicle_is_bought_at_exactly_its_price(string scene, int coins, bool bought)
    {
        // The level must suit the vehicle, 2 for the truck and 7 for the ambulance, because the
        // fire truck is not sold for a hospital level.
        using var run = At(scene, coins, scene == Fire ? 2 : 7);
        var screen = Screen;
        Assert.False(screen.LockImage.enabled);
        run.Game.Press("RightSideButton");
        Assert.Equal(1, screen.index_);
        Assert.True(screen.LockImage.enabled);
        // While a locked model is shown it cannot be confirmed, so no unbought vehicle gets into a
        // level.
        Assert.Null(run.Game.Runtime.UI.FindClickableButton("ConfirmButton"));

        run.Game.Press("PurchaseTruckButton");
        Assert.Equal(bought, Purchased(run.Record, scene));
        Assert.Equal(bought ? 0 : coins, run.Record.TotalScores);
        Assert.Equal(!bought, screen.LockImage.enabled);
        Assert.Equal(bought, screen.SelectButton.activeSelf);
        Assert.Equal(!bought, screen.UnlockButton.activeSelf);
        // After 2.1 the refusal alert stands at full size, while a successful purchase never
        // leaves one showing.
        run.Game.Run(2.1);
        Assert.Equal(bought ? 0f : 1f, screen.AlertText.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(Fire, 4.0)]
    [InlineData(Ambulance, 3.0)]
    public void A_refused_purchase_pops_the_alert_and_shrinks_it_away_after_the_screens_alert_time(string scene, double alertTime)
    {
        using var run = At(scene, 10, 1);
        var alert = Screen.AlertText.transform;
        run.Game.Press("RightSideButton");
        run.Game.Press("PurchaseTruckButton");
        double pressed = run.Game.GameTime;
        // Measures on the game's clock from the press. For the fire truck the alert is full at
        // 3.95, part shrunk at about 4.45 and gone at about 6.15.
        run.Game.RunUntil(() => run.Game.GameTime - pressed >= alertTime - 0.05, 10);
        Assert.Equal(1f, alert.localScale.X, 3);
        run.Game.Run(0.5);
        Assert.InRange(alert.localScale.X, 0.05f, 0.999f);
        run.Game.Run(1.7);
        Assert.Equal(0f, alert.localScale.X, 3);
    }

    [Fact]
    public void The_fire_truck_is_not_sold_for_a_hospital_level_whatever_the_coins()
    {
        // 5000 coins pay the price five times over, so only the hospital level 6 can be the reason
        // for the refusal.
        using var run = At(Fire, 5000, 6);
        run.Game.Press("RightSideButton");
        run.Game.Press("PurchaseTruckButton");
        Assert.False(run.Record.FireTruckPurchased);
        Assert.Equal(5000, run.Record.TotalScores);
    }

    [Fact]
    public void A_bought_fire_truck_is_in_storage_at_once()
    {
        using var run = At(Fire, 1500, 3);
        run.Game.Press("RightSideButton");
        run.Game.Press("PurchaseTruckButton");
        // Nothing is saved by the test itself, so the purchase must write both the remaining 1500
        // - 1000 = 500 coins and the flag.
        Assert.Contains("\"TotalScores\":500", run.StoredRecord);
        Assert.Contains("\"FireTruckPurchased\":true", run.StoredRecord);
    }

    [Fact]
    public void A_bought_ambulance_reaches_storage_only_with_the_next_save()
    {
        using var run = At(Ambulance, 2500, 8);
        run.Game.Press("RightSideButton");
        run.Game.Press("PurchaseTruckButton");
        Assert.True(run.Record.hospitalCarPurchased);
        Assert.DoesNotContain("\"hospitalCarPurchased\":true", run.StoredRecord);

        // The purchase leaves 500 of 2500 coins in memory. Adding 500 makes 1000, and the save
        // that comes with it writes the whole record, the purchase included.
        GameManager.instance.setScore(500); // the next save point, as a level reward would be
        Assert.Contains("\"hospitalCarPurchased\":true", run.StoredRecord);
        Assert.Contains("\"TotalScores\":1000", run.StoredRecord);
    }

    [Theory]
    [InlineData(Fire, false, 0)]
    [InlineData(Fire, true, 1)]
    [InlineData(Ambulance, false, 0)]
    [InlineData(Ambulance, true, 1)]
    public void Choosing_stores_the_shown_model_and_opens_the_loading_screen(string scene, bool secondBought, int chosen)
    {
        using var run = At(scene, 0, scene == Fire ? 1 : 6, prepare: r =>
        {
            r.FireTruckPurchased = r.hospitalCarPurchased = secondBought;
            r.LevelButtonInstertitial = true;
        });
        if (secondBought)
        {
            run.Game.Press("RightSideButton");
            // Already bought: the choose button and no lock.
            Assert.False(Screen.LockImage.enabled);
            Assert.False(Screen.UnlockButton.activeSelf);
        }
        // Neither screen can choose 7, so it marks the untouched selection: the shown model
        // replaces one 7 and the other must remain. The log checks below rely on the same mark.
        GameManager.instance.TruckSelection = GameManager.instance.HospitalTruckSelection = 7;
        long mark = run.Game.LogMark();
        run.Game.Press("ConfirmButton");
        var gm = GameManager.instance;
        Assert.Equal(chosen, scene == Fire ? gm.TruckSelection : gm.HospitalTruckSelection);
        Assert.Equal(7, scene == Fire ? gm.HospitalTruckSelection : gm.TruckSelection);
        Assert.True(run.Game.LogHas(chosen + "  index", mark));
        Assert.True(run.Game.LogHas("7  index", mark));
        Assert.Equal(1, run.Admob.InterstitialsShown);
        run.Game.Step();
        Assert.Equal("Loading", run.Game.ActiveScene);
    }

    [Fact]
    public void Browsing_moves_between_the_two_models_only()
    {
        using var run = At(Fire, 0, 1);
        var screen = Screen;
        Assert.True(screen.Trucklist[0].activeSelf);
        Assert.False(screen.Trucklist[1].activeSelf);
        // At either end of the list the button leading further is not clickable, which keeps the
        // index at 0 or 1.
        Assert.Null(run.Game.Runtime.UI.FindClickableButton("LeftSideButton"));

        run.Game.Press("RightSideButton");
        Assert.Equal((false, true), (screen.Trucklist[0].activeSelf, screen.Trucklist[1].activeSelf));
        Assert.Null(run.Game.Runtime.UI.FindClickableButton("RightSideButton"));

        run.Game.Press("LeftSideButton");
        Assert.Equal(0, screen.index_);
        Assert.Equal((true, false), (screen.Trucklist[0].activeSelf, screen.Trucklist[1].activeSelf));
        Assert.False(screen.LockImage.enabled);
        Assert.True(screen.SelectButton.activeSelf);
    }

    [Theory]
    [InlineData(Fire)]
    [InlineData(Ambulance)]
    public void Both_models_on_show_are_the_vehicles_the_level_uses(string scene)
    {
        using var run = At(scene, 0, 1);
        var kind = scene == Fire ? Responder.Game.Content.VehicleKind.FireTruck : Responder.Game.Content.VehicleKind.Ambulance;
        for (int i = 0; i < 2; i++)
        {
            // The true includes inactive objects, without which the second model, hidden when the
            // screen opens, would not be found.
            var rig = Screen.Trucklist[i].GetComponentInChildren<Responder.Game.Content.VehicleRig>(true);
            Assert.Equal((kind, i), (rig.kind, rig.model));
        }
    }

    [Fact]
    public void Back_returns_to_the_main_menu()
    {
        // NameCheck keeps the main menu from opening its name panel on arrival.
        using var run = At(Ambulance, 0, 6, prepare: r => r.NameCheck = true);
        run.Game.Press("OnClickBackButton");
        run.Game.Step();
        Assert.Equal("MainMenu", run.Game.ActiveScene);
    }
}
