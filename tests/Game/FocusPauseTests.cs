/*
 * Drives FocusPause.WindowLostFocus directly on a running game and reads its result: true when the
 * call paused a level in play, false during the opening, while already paused and in the menu.
 */
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class FocusPauseTests
{
    [Fact]
    public void Losing_focus_pauses_a_level_in_play_as_Esc_would_and_nothing_else()
    {
        using var f = MechanicsFixture.StartLevel(4);
        Assert.False(FocusPause.WindowLostFocus(f.Runtime)); // the opening: no pause button to press
        f.SkipOpening();
        Assert.True(FocusPause.WindowLostFocus(f.Runtime));
        // The panel and the stopped time scale are read after a further run, which lets the pause
        // take effect first.
        f.Run(1);
        Assert.True(Ui.PausePannel.activeInHierarchy);
        Assert.Equal(0f, f.Runtime.Time.timeScale);
        Assert.False(FocusPause.WindowLostFocus(f.Runtime)); // already paused: it stays so, never resumes
        f.Run(1);
        Assert.True(Ui.PausePannel.activeInHierarchy);
    }

    [Fact]
    public void Losing_focus_in_the_menu_changes_nothing()
    {
        using var f = new GameFixture(new GameOptions { NoAds = true });
        f.Boot();
        f.RunUntilScene("MainMenu", 15);
        Assert.False(FocusPause.WindowLostFocus(f.Runtime));
    }
}
