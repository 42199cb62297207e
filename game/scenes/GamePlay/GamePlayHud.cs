using System.Numerics;
using Responder.Engine;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>The HUD of play: the timer, the objective line, the pause and help buttons; the location label; the help panel.</summary>
internal static class GamePlayHud
{
    /// <summary>What was built; <c>Build</c> sets every field before it returns.</summary>
    public sealed class Parts
    {
        public GameObject GameUI = null!, Timer = null!, LocationCanves = null!, HelpPanel = null!;
        public Text TimerText = null!, ObjectiveLine = null!, LocationText = null!;
        public Button PauseButton = null!, HelpButton = null!;
    }

    public static Parts Build(UIManager ui, int level)
    {
        var p = new Parts();
        var hud = UI.Canvas("GameUI", 5);
        p.GameUI = hud.gameObject;

        // Timer: a pill at the top centre.
        var timer = UI.Panel(hud, "Timer", Anchor.Top, new Vector2(0f, -46f), new Vector2(200f, 64f), HudBack, 32f).Outlined(FrameEdge, 3f);
        timer.raycastTarget = false;
        UI.Text(timer, "Clock", "TIME", 15f, SoftInk, Anchor.Top, new Vector2(0f, -10f), new Vector2(180f, 18f), TextAnchor.MiddleCenter, FontStyle.Bold);
        p.TimerText = UI.Text(timer, "TimeText", "00:00", 34f, Ink, Anchor.Center, new Vector2(0f, -7f), new Vector2(180f, 40f), TextAnchor.MiddleCenter, FontStyle.Bold);
        p.TimerText.Outlined(new Color(0f, 0f, 0f, 0.5f), 2f);
        var ts = timer.gameObject.AddComponent<TimerScript>();
        ts.text = p.TimerText;
        p.Timer = timer.gameObject;
        p.Timer.SetActive(false);

        // Objective line under the timer.
        // Tall enough for three lines: the longest objective wraps that far.
        var line = UI.Panel(hud, "ObjectiveBar", Anchor.Top, new Vector2(0f, -120f), new Vector2(860f, 68f), HudBack, 14f);
        line.raycastTarget = false;
        UI.Text(line, "Label", "OBJECTIVE", 14f, Gold, Anchor.Left, new Vector2(62f, 0f), new Vector2(110f, 40f), TextAnchor.MiddleCenter, FontStyle.Bold);
        p.ObjectiveLine = UI.Text(line, "ObjDesText", "", 16f, Ink, Anchor.Stretch, new Vector2(50f, 0f), new Vector2(-140f, -6f), TextAnchor.MiddleLeft);

        // Pause (Esc) and help buttons, top right.
        p.PauseButton = RoundButton(hud, "OnGamePausePannelShow", null, Anchor.TopRight, new Vector2(-56f, -56f), 72f, Blue, ui.OnGamePausePannelShow, KeyCode.Escape);
        UI.Image(p.PauseButton.image, "PauseIcon", Anchor.Center, Vector2.Zero, new Vector2(48f, 48f), Ink, Icons.Pause).raycastTarget = false;
        p.HelpButton = RoundButton(hud, "Help", "?", Anchor.TopRight, new Vector2(-142f, -56f), 72f, Orange, ui.Help, KeyCode.H);
        p.GameUI.SetActive(false);

        // Location: the level and the district, top left; hidden behind panels.
        var loc = UI.Canvas("LocationCanves", 4);
        p.LocationCanves = loc.gameObject;
        var tag = UI.Panel(loc, "LocationTag", Anchor.TopLeft, new Vector2(150f, -40f), new Vector2(260f, 48f), HudBack, 12f);
        tag.raycastTarget = false;
        p.LocationText = UI.Text(tag, "LocationText", LocationName(level), 18f, Ink, Anchor.Stretch, Vector2.Zero, new Vector2(-20f, 0f), TextAnchor.MiddleCenter, FontStyle.Bold);

        // Help: hangs from above the top edge and slides down into view.
        var help = UI.Panel(hud, "HelpPanel", Anchor.Center, new Vector2(0f, UIManager.HelpHiddenY), new Vector2(800f, 220f), Frame, 18f).Gradient(FrameBottom).Outlined(FrameEdge, 3f);
        help.rectTransform.pivot = new Vector2(0.5f, 1f);
        help.raycastTarget = false;
        UI.Text(help, "HelpTitle", "HOW TO PLAY", 24f, Gold, Anchor.Top, new Vector2(0f, -26f), new Vector2(760f, 30f), TextAnchor.MiddleCenter, FontStyle.Bold);
        // one instruction a line, each short enough never to wrap
        UI.Text(help, "HelpText",
            "Walk with the stick (or W A S D). Step up to your vehicle and press GET IN.\n" +
            "Drive with the pedals and the arrows (or W A S D).\n" +
            "Fire truck: press HOSE, aim the jet and spray until the flames die.\n" +
            "Ambulance: stop by the patient, load them, and reach the hospital's finish line.",
            17f, Ink, Anchor.Stretch, new Vector2(0f, -18f), new Vector2(-40f, -60f), TextAnchor.MiddleCenter);
        p.HelpPanel = help.gameObject;
        return p;
    }

    internal static string LocationName(int level) => level switch
    {
        1 => "LEVEL 1  ·  Fire Station",
        >= 2 and <= 5 => $"LEVEL {level}  ·  Fire Call",
        _ => $"LEVEL {level}  ·  Ambulance Call",
    };
}
