/*
 * Builds the touch controls for walking and for driving and hands them back in one Parts object.
 * Build fills two canvases and leaves both hidden, though in different ways: the walking one has
 * its object deactivated, the driving one has its canvas disabled. The round buttons are created
 * without a click handler and wait for one to be bound through Parts. The pedals and steering need
 * none, since each carries an input axis and the value it stands for.
 */
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The two control overlays: on foot (tag "PlayerUI": the stick and the action buttons) and in the
/// vehicle (tag "CarUI": steering, pedals, the hose and the exit buttons). The action buttons are
/// laid out here and bound by the vehicle-switching component.
/// </summary>
internal static class GamePlayOverlays
{
    /// <summary>What was built; <c>Build</c> sets every field before it returns.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// CarMainPanal holds just the steering and the pedals. The hose and exit buttons hang
        /// directly on the car canvas, so hiding that panel leaves them showing and they have to be
        /// switched separately.
        /// </summary>
        public GameObject PlayerControlUi = null!, CarControlUi = null!, CarMainPanal = null!, CarWaterHosepanal = null!;
        public Joystick Stick = null!;
        public Button EnterFireCarButton = null!, EnterHospitalCarButton = null!, ChangeClothesButton = null!, WaterHoseButton = null!, ExitFireCarButton = null!, ExitHospitalCarButton = null!, SprayButton = null!, LeaveHoseButton = null!;
        public HoldButton SteerLeft = null!, SteerRight = null!, Accelerator = null!, Brake = null!;
        public FadeIn Fade = null!;
    }

    /// <summary>
    /// Creates new canvases on each call and looks for no earlier ones, so a second call in the
    /// same scene would leave two overlays with the same tags.
    /// </summary>
    public static Parts Build(Image fadeImage)
    {
        var p = new Parts();

        // ---- on foot ------------------------------------------------------------------------------
        var foot = UI.Canvas("PlayerControlUi", 6);
        foot.gameObject.tag = "PlayerUI";
        p.PlayerControlUi = foot.gameObject;
        p.Stick = UI.Joystick(foot, "Joystick", Anchor.BottomLeft, new Vector2(170f, 170f), 95f, Control, new Color(1f, 1f, 1f, 0.75f));
        p.Stick.outlineColor = ControlEdge; p.Stick.outlineWidth = 3f;
        // The three action buttons share one place and the E key, so they must be shown one at a
        // time; all of them start inactive.
        p.EnterFireCarButton = RoundButton(foot, "FireFighterPlayerToCar", "GET IN", Anchor.BottomRight, new Vector2(-130f, 150f), 130f, Red, null, KeyCode.E);
        p.EnterHospitalCarButton = RoundButton(foot, "HospitalPlayerToCar", "GET IN", Anchor.BottomRight, new Vector2(-130f, 150f), 130f, Green, null, KeyCode.E);
        p.ChangeClothesButton = RoundButton(foot, "ChangeCharacter", "CHANGE", Anchor.BottomRight, new Vector2(-130f, 150f), 130f, Orange, null, KeyCode.E);
        p.EnterFireCarButton.gameObject.SetActive(false);
        p.EnterHospitalCarButton.gameObject.SetActive(false);
        p.ChangeClothesButton.gameObject.SetActive(false);
        // Level 2's fade is played from this overlay.
        p.Fade = foot.gameObject.AddComponent<FadeIn>();
        // The image belongs to the caller. The fade sits on the walking overlay, so it needs that
        // object active as well as its own component enabled.
        p.Fade.letsFade = fadeImage;
        p.Fade.enabled = false;
        foot.gameObject.SetActive(false);

        // ---- in the vehicle -------------------------------------------------------------------------
        var car = UI.Canvas("CarControlUi", 6);
        car.gameObject.tag = "CarUI";
        p.CarControlUi = car.gameObject;
        var main = UI.Rect(car, "CarMainPanal", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        p.CarMainPanal = main.gameObject;
        // Left and right drive the same axis with opposite signs, as do brake and gas on
        // "Vertical"; swapping a sign would reverse the control.
        p.SteerLeft = Pedal(main, "SteerLeft", null, Anchor.BottomLeft, new Vector2(110f, 120f), new Vector2(130f, 130f), "Horizontal", -1f);
        p.SteerRight = Pedal(main, "SteerRight", null, Anchor.BottomLeft, new Vector2(265f, 120f), new Vector2(130f, 130f), "Horizontal", 1f);
        // The arrow lies on top of the button's own image, so it must not catch the touch meant
        // for the button.
        UI.Image(p.SteerLeft.image, "Arrow", Anchor.Center, Vector2.Zero, new Vector2(84f, 84f), Color.white, Icons.ChevronLeft).raycastTarget = false;
        UI.Image(p.SteerRight.image, "Arrow", Anchor.Center, Vector2.Zero, new Vector2(84f, 84f), Color.white, Icons.ChevronRight).raycastTarget = false;
        p.Brake = Pedal(main, "Brake", "BRAKE", Anchor.BottomRight, new Vector2(-270f, 105f), new Vector2(120f, 100f), "Vertical", -1f);
        p.Accelerator = Pedal(main, "Accelerator", "GAS", Anchor.BottomRight, new Vector2(-115f, 130f), new Vector2(120f, 160f), "Vertical", 1f);
        p.Accelerator.image!.color = new Color(0.25f, 0.75f, 0.35f, 0.5f);
        p.Brake.image!.color = new Color(0.85f, 0.25f, 0.2f, 0.5f);

        // Q also belongs to the DRIVE button below, so one key leads into hose mode and back out.
        p.WaterHoseButton = RoundButton(car, "ActiveWaterHouseController", "HOSE", Anchor.BottomRight, new Vector2(-120f, 320f), 110f, Blue, null, KeyCode.Q);
        p.WaterHoseButton.gameObject.SetActive(false);
        // The exit buttons' object names are what the switching checks before it lets the player out.
        p.ExitFireCarButton = RoundButton(car, "Exit FireCarButton", "EXIT", Anchor.TopLeft, new Vector2(70f, -140f), 92f, Grey, null, KeyCode.F);
        // Same place and keys as the other exit button, so show the one that fits the vehicle
        // being driven.
        p.ExitHospitalCarButton = RoundButton(car, "Exit Hospital Button", "EXIT", Anchor.TopLeft, new Vector2(70f, -140f), 92f, Grey, null, KeyCode.F);
        // E gets in and out alike; F stays as the exit key the overlay has always had.
        p.ExitFireCarButton.hotkeys.Add(KeyCode.E);
        p.ExitHospitalCarButton.hotkeys.Add(KeyCode.E);
        p.ExitFireCarButton.gameObject.SetActive(false);
        p.ExitHospitalCarButton.gameObject.SetActive(false);

        var hose = UI.Rect(car, "CarWaterHosepanal", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        p.CarWaterHosepanal = hose.gameObject;
        p.SprayButton = RoundButton(hose, "WaterOnOff", "SPRAY", Anchor.BottomRight, new Vector2(-130f, 150f), 140f, Blue, null, KeyCode.Space);
        p.LeaveHoseButton = RoundButton(hose, "Deactivate1stHose", "DRIVE", Anchor.BottomRight, new Vector2(-300f, 110f), 96f, Grey, null, KeyCode.Q);
        p.CarWaterHosepanal.SetActive(false);
        // The object stays active here, unlike the walking overlay's, so showing this overlay
        // means enabling its canvas.
        car.enabled = false;
        return p;
    }

    /// <summary>
    /// Makes one held control that feeds the given value to an axis. A null label leaves the face
    /// blank for an icon, as the steering buttons do.
    /// </summary>
    private static HoldButton Pedal(UIParent parent, string name, string? label, Anchor anchor, Vector2 pos, Vector2 size, string axis, float value)
    {
        var h = UI.HoldButton(parent, name, label, anchor, pos, size, Control, axis, value, fontSize: 30f);
        h.image!.cornerRadius = 22f;
        h.image.Outlined(ControlEdge, 3f);
        return h;
    }
}
