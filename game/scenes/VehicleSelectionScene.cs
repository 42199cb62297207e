using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// The two vehicle selection screens, built alike: the showroom with both models of the vehicle on
/// a turning stand (one shown at a time), the browse arrows, the model's name, line and price, the
/// buy and drive buttons, the lock and the alert that pops up when a purchase is refused.
/// "FireTruckSelection" carries <see cref="VehicalSelectionHandler"/>, "HospitalVanSelection"
/// <see cref="HospitalVehicalSelectionHandler"/>.
/// </summary>
public static class VehicleSelectionScene
{
    public const string FireTruckName = "FireTruckSelection";
    public const string AmbulanceName = "HospitalVanSelection";

    /// <summary>One line about each fire truck model.</summary>
    public static readonly string[] FireTruckLines =
    {
        "Compact red pumper with a roof ladder and a front water cannon.",
        "Long three-axle aerial ladder truck in station yellow and red.",
    };

    /// <summary>One line about each ambulance model.</summary>
    public static readonly string[] AmbulanceLines =
    {
        "Nimble white response van with a red stripe and blue beacons.",
        "Heavy box-body rescue ambulance in high-visibility yellow.",
    };

    /// <summary>Builds the fire truck screen.</summary>
    public static IEnumerable<float> BuildFireTrucks() =>
        Build<VehicalSelectionHandler>(VehicleKind.FireTruck, "CHOOSE YOUR FIRE TRUCK", SceneKit.Ember, VehicleModels.FireTruckNames, FireTruckLines);

    /// <summary>Builds the ambulance screen.</summary>
    public static IEnumerable<float> BuildAmbulances() =>
        Build<HospitalVehicalSelectionHandler>(VehicleKind.Ambulance, "CHOOSE YOUR AMBULANCE", FrontEndLook.Blue, VehicleModels.AmbulanceNames, AmbulanceLines);

    private static IEnumerable<float> Build<T>(VehicleKind kind, string title, Color accent, string[] names, string[] lines) where T : VehicleSelectionScreen, new()
    {
        var data = GameContent.Record;
        var gm = GameManager.instance;
        int level = Live.Is(gm) ? gm.LevelSelected : 0;

        var stand = FrontEndStage.Showroom(null, accent, out var stage);
        FrontEndStage.ShowroomLighting(stage);
        stage.AddComponent<IdleFrameRate>(); // left alone, only the stand turns
        // far enough back that the tallest model clears the title and the stand's front rim shows above the caption card
        FrontEndStage.Camera(new Vector3(0, 5.9f, 17.6f), new Vector3(0, 1.05f, 0), 40f, Color.Hex("#0e1420"));
        SceneKit.AudioClips();
        yield return 0.3f;

        // The display objects: one per model, the free one first; the screen shows one at a time.
        string prefix = kind == VehicleKind.FireTruck ? "FireTruck" : "Ambulance";
        var list = new GameObject[2];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = new GameObject(prefix + (i + 1) + "Display", stand);
            var model = kind == VehicleKind.FireTruck ? VehicleModels.BuildFireTruck(i, list[i].transform) : VehicleModels.BuildAmbulance(i, list[i].transform);
            model.transform.localPosition = Vector3.Zero;
            list[i].SetActive(i == 0);
        }
        yield return 0.6f;

        var screen = new GameObject(typeof(T).Name).AddComponent<T>();
        screen.Gdata = data;
        screen.Trucklist = list;

        var canvas = UI.Canvas("Canvas");
        FrontEndLook.Header(canvas, title, level > 0 ? "LEVEL " + level : null);
        FrontEndLook.RoundIcon(canvas, "OnClickBackButton", Icons.Back, Anchor.TopLeft, new Vector2(56, -48), 64, FrontEndLook.Slate, screen.OnClickBackButton, KeyCode.Escape);
        var coins = FrontEndLook.CoinCounter(canvas, "CoinCounter", Anchor.TopRight, new Vector2(-130, -48), out _);

        screen.PreButton = FrontEndLook.RoundIcon(canvas, "LeftSideButton", Icons.ChevronLeft, Anchor.Left, new Vector2(90, 60), 96, FrontEndLook.Slate,
            screen.LeftSideButton, KeyCode.LeftArrow).gameObject;
        screen.NextButton = FrontEndLook.RoundIcon(canvas, "RightSideButton", Icons.ChevronRight, Anchor.Right, new Vector2(-90, 60), 96, FrontEndLook.Slate,
            screen.RightSideButton, KeyCode.RightArrow).gameObject;

        // a badge over the middle of the model, so a locked vehicle reads as locked at a glance
        var lockIcon = UI.Image(canvas, "LockImage", Anchor.Center, new Vector2(0, 50), new Vector2(120, 120), Color.white, Icons.LockBadge);
        lockIcon.raycastTarget = false;
        lockIcon.enabled = false;
        screen.LockImage = lockIcon;

        // The caption card: name, one line, price; its lower edge above the small banner's strip.
        var card = UI.Panel(canvas, "InfoCard", Anchor.Bottom, new Vector2(-120, 140), new Vector2(700, 168), FrontEndLook.Chip, 22)
            .Outlined(new Color(1f, 1f, 1f, 0.35f), 2f);
        card.raycastTarget = false;
        UI.Panel(card, "Accent", Anchor.Left, new Vector2(8, 0), new Vector2(8, 128), accent, 4).raycastTarget = false;
        var nameText = UI.Text(card, "VehicleName", "", 38, FrontEndLook.Ink, Anchor.TopStretch, new Vector2(10, -38), new Vector2(-60, 48), TextAnchor.MiddleLeft, FontStyle.Bold);
        nameText.wrap = false;
        var line = UI.Text(card, "VehicleLine", "", 21, FrontEndLook.SoftInk, Anchor.Stretch, new Vector2(10, 0), new Vector2(-60, -120), TextAnchor.MiddleLeft);
        var priceIcon = UI.Image(card, "PriceIcon", Anchor.BottomLeft, new Vector2(52, 36), new Vector2(40, 40), Color.white, Icons.Coin);
        priceIcon.raycastTarget = false;
        var price = UI.Text(card, "Price", "", 32, FrontEndLook.Gold, Anchor.BottomLeft, new Vector2(180, 36), new Vector2(200, 44), TextAnchor.MiddleLeft, FontStyle.Bold);
        price.wrap = false;

        var dots = new Image[list.Length];
        for (int i = 0; i < dots.Length; i++)
            (dots[i] = UI.Panel(canvas, "PageDot", Anchor.Bottom, new Vector2(-120 - 14 + i * 28, 240), new Vector2(14, 14), Color.white, 7)).raycastTarget = false;

        screen.UnlockButton = FrontEndLook.Pill(canvas, "PurchaseTruckButton", "BUY " + screen.Price, new Vector2(-196, 112), new Vector2(330, 96), FrontEndLook.Orange,
            screen.PurchaseTruckButton, Icons.Coin, KeyCode.Return, Anchor.BottomRight, 34f).gameObject;
        screen.UnlockButton.SetActive(false);
        screen.SelectButton = FrontEndLook.Pill(canvas, "ConfirmButton", "DRIVE", new Vector2(-196, 112), new Vector2(330, 96), FrontEndLook.Green,
            screen.ConfirmButton, Icons.Play, KeyCode.Return, Anchor.BottomRight).gameObject;

        var alert = UI.Panel(canvas, "AlertText", Anchor.Center, new Vector2(0, 20), new Vector2(640, 150), Color.Hex("#b3261e"), 24)
            .Gradient(Color.Hex("#7d1410")).Outlined(FrontEndLook.Gold, 4f);
        alert.raycastTarget = false;
        UI.Image(alert, "AlertIcon", Anchor.Left, new Vector2(70, 0), new Vector2(84, 84), Color.white, Icons.Coin).raycastTarget = false;
        UI.Text(alert, "AlertTitle", "NOT ENOUGH COINS", 38, FrontEndLook.Ink, Anchor.Stretch, new Vector2(60, 22), new Vector2(-150, -80), TextAnchor.MiddleCenter, FontStyle.Bold).wrap = false;
        UI.Text(alert, "AlertLine", "Win levels or watch videos in the menu to earn more.", 21, FrontEndLook.Ink, Anchor.Stretch, new Vector2(60, -30), new Vector2(-150, -100),
            TextAnchor.MiddleCenter).wrap = false;
        alert.transform.localScale = Vector3.Zero;
        screen.AlertText = alert.gameObject;

        var show = canvas.gameObject.AddComponent<VehicleShowcase>();
        show.screen = screen;
        show.NameText = nameText;
        show.DescriptionText = line;
        show.PriceText = price;
        show.PriceIcon = priceIcon;
        show.priceShift = 48f;
        show.CoinsText = coins;
        show.names = names;
        show.descriptions = lines;
        show.dots = dots;
        yield return 1f;
    }
}
