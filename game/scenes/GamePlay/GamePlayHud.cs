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

        // Help: hangs above the top edge and slides down to its place under the objective strip,
        // first in the canvas so it passes behind the timer and the strip on the way.
        var place = ScreenLayout.HelpPanel;
        var help = UI.Panel(hud, "HelpPanel", Anchor.Center, new Vector2(0f, UIManager.HelpHiddenY), place.size, Frame, 18f).Gradient(FrameBottom).Outlined(FrameEdge, 3f);
        help.rectTransform!.pivot = new Vector2(0.5f, 1f);
        help.raycastTarget = false;
        UI.Text(help, "HelpTitle", "HOW TO PLAY", 22f, Gold, Anchor.Top, new Vector2(0f, -24f), new Vector2(place.width - 140f, 28f), TextAnchor.MiddleCenter, FontStyle.Bold);
        UI.Text(help, "HelpText", HelpText(level), 17f, Ink, Anchor.Stretch, new Vector2(0f, -20f), new Vector2(-40f, -64f), TextAnchor.MiddleCenter);
        var close = RoundButton(help, "CloseHelp", null, Anchor.TopRight, new Vector2(-28f, -28f), 44f, Red, ui.CloseHelp, KeyCode.H);
        UI.Image(close.image, "CloseIcon", Anchor.Center, Vector2.Zero, new Vector2(26f, 26f), Ink, Icons.Close).raycastTarget = false;
        p.HelpPanel = help.gameObject;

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

        return p;
    }

    /// <summary>
    /// The help for what this level asks, one instruction a line, each short enough never to wrap.
    /// It names the buttons as the player meets them: GET IN and CHANGE show only beside the vehicle
    /// or the lockers, so the text says where to walk first.
    /// </summary>
    internal static string HelpText(int level)
    {
        const string walk = "Walk with the stick or W A S D: W goes ahead, A and D turn.\n";
        const string drive = "Drive with the pedals and arrows or W A S D; EXIT or E gets out.\n";
        if (level <= 1)
            return walk + "CHANGE shows at the lockers: walk up to them, then press CHANGE or E.";
        if (level <= 5)
            return walk +
                "GET IN shows by the truck: walk up to the truck, then press GET IN or E.\n" + drive +
                "At a fire press HOSE or Q, aim with the stick, then SPRAY or Space." +
                (level == 5 ? "\nFires out? Go in through the house's doors to the person inside." : "");
        return walk +
            "GET IN shows by the ambulance: walk up to it, then press GET IN or E.\n" + drive +
            "Stop by a patient to load them; the objective says where to go next.";
    }

    internal static string LocationName(int level) => level switch
    {
        1 => "LEVEL 1  ·  Fire Station",
        >= 2 and <= 5 => $"LEVEL {level}  ·  Fire Call",
        _ => $"LEVEL {level}  ·  Ambulance Call",
    };
}
