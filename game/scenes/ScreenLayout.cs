using System.Runtime.CompilerServices;
using Responder.Engine;
using Responder.Platform;

namespace Responder.Game;

/// <summary>
/// The free regions of each screen, in the 1280×720 reference space (top left, Y down), chosen
/// where nothing of the screen lies under them. docs/architecture.md ("Screen layout") shows what
/// fills the rest; a new element takes one of these rather than covering something.
/// </summary>
public static class ScreenLayout
{
    /// <summary>Boot screen: the large banner, low on the left over the skyline (the loading plate ends at 425, x 280).</summary>
    public static readonly UIRect BootBigBanner = new(16, 440, 300, 250);
    /// <summary>Main menu and its panels: left of the widest panel (the how-to-play frame starts at x 305), under the name badge, above the bottom buttons.</summary>
    public static readonly UIRect MenuBigBanner = new(2, 300, 300, 250);
    /// <summary>Loading screen: the top left corner, beside the title.</summary>
    public static readonly UIRect LoadingBigBanner = new(16, 16, 300, 250);
    /// <summary>Level panels (pause, result, offer): left of the panels, under the level label and the exit button, above the joystick.</summary>
    public static readonly UIRect LevelBigBanner = new(16, 196, 300, 250);

    /// <summary>
    /// A save failure's one-line strip, the same on every screen: the very top edge between the corner
    /// badges and the counters; every title, the level timer and its label start below it.
    /// </summary>
    public static readonly UIRect SaveStrip = new(380, 0, 520, 16);

    /// <summary>Gameplay: the minimap, under the help and pause buttons, above the HOSE button.</summary>
    public static readonly UIRect Minimap = new(1087, 165, 170, 170);

    /// <summary>Gameplay: the help panel when out, under the objective strip, clear of the level label, EXIT and the minimap.</summary>
    public static readonly UIRect HelpPanel = new(290, 166, 700, 212);

    // Gameplay: where the controls a player touches sit, on foot and driving (hose mode shows no
    // markers). Taken, not free: a marker held at the screen's edge keeps out of them.
    public static readonly UIRect HelpButton = new(1102, 20, 72, 72);
    public static readonly UIRect PauseButton = new(1188, 20, 72, 72);
    /// <summary>The vehicle's EXIT.</summary>
    public static readonly UIRect ExitButton = new(24, 94, 92, 92);
    public static readonly UIRect HoseButton = new(1105, 345, 110, 110);
    /// <summary>On foot: GET IN (either vehicle) and CHANGE share one place.</summary>
    public static readonly UIRect ActionButton = new(1085, 505, 130, 130);
    /// <summary>On foot at the rescue house: OPEN and CLOSE share one place.</summary>
    public static readonly UIRect DoorButton = new(930, 560, 100, 100);
    public static readonly UIRect Joystick = new(75, 455, 190, 190);
    /// <summary>The two steering pads, left and right.</summary>
    public static readonly UIRect Steering = new(45, 535, 285, 130);
    public static readonly UIRect BrakePedal = new(950, 565, 120, 100);
    public static readonly UIRect GasPedal = new(1105, 510, 120, 160);

    /// <summary>Every gameplay control above, for elements that must keep off all of them.</summary>
    public static readonly IReadOnlyList<UIRect> PlayControls = new[]
        { HelpButton, PauseButton, ExitButton, HoseButton, ActionButton, DoorButton, Joystick, Steering, BrakePedal, GasPedal };
}

/// <summary>Tells the ad screen where this scene keeps the large banner's region free, while the scene lives.</summary>
public sealed class BigBannerRegion : Component
{
    public UIRect region;

    // The scene that set the region last: a scene going after its successor came up (a restart
    // builds the same scene again) must not clear the successor's region.
    private static readonly ConditionalWeakTable<AdScreen, BigBannerRegion> Owner = new();

    public override void OnEnable()
    {
        var screen = SimulatedAds.Of(Runtime.Current).Screen;
        Owner.AddOrUpdate(screen, this);
        screen.BigBannerRegion = region;
    }

    public override void OnDestroy()
    {
        var screen = SimulatedAds.Of(Runtime.Current).Screen;
        if (!Owner.TryGetValue(screen, out var owner) || owner != this) return;
        Owner.Remove(screen);
        screen.BigBannerRegion = null;
    }

    /// <summary>Adds the binding to a new object of the scene being built.</summary>
    public static void Claim(UIRect region) => new GameObject("BigBannerRegion").AddComponent<BigBannerRegion>().region = region;
}
