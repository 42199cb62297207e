/*
 * Covers the objective panel at the start of a level: it pops in, types the level's text one
 * letter at a time with a tick for each, and closes on OK. The typing tests slow the letters
 * through `letterPause` before the level starts, run for computed times and compare the text so
 * far with the level's objective. A touch counts once only, and `check` records that it was taken.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LevelObjectiveTests
{
    /// <summary>
    /// Levels count from 1 and the list from 0, so level 4 reads entry 3.
    /// </summary>
    private static string Objective => Handler.GameLevels[GameManager.instance.LevelSelected - 1].Objective;
    private static Text Typed => ObjectiveHandler.Instance._text;

    private static bool TapHintShown(GameFixture game) => game.Get<Text>("TapHint").isActiveAndEnabled;

    private static int TypingSounds(GameFixture game) =>
        game.Runtime.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == "TypewriterTick");

    /// <summary>
    /// Holds the pointer down for one frame and up for the next, so the press and the release are
    /// both seen.
    /// </summary>
    private static void Touch(GameFixture game)
    {
        game.Runtime.Input.SetPointer(new Vector2(100f, 600f), true); // open ground, no button there
        game.Step();
        game.Runtime.Input.SetPointer(new Vector2(100f, 600f), false);
        game.Step();
    }

    [Fact]
    public void The_objective_is_typed_letter_by_letter_with_a_sound_each_once_the_panel_is_open()
    {
        using var game = new GameFixture().StartLevel(4, beforeStart: _ => ObjectiveHandler.Instance.letterPause = 0.05f);
        Assert.Equal("", Typed.text);
        game.Run(0.3); // the panel's 0.25 s pop
        Assert.True(game.LogHas(Objective + " Write Text"));
        Assert.Equal(1f, FrameScale(Ui.ObjectivePannel), 3);

        // each letter: one frame, then 0.05 s
        int letters = Objective.Length;
        // Half the nominal time: a letter costs about 0.067 s, so a 60-letter text would have
        // roughly 30 letters out, clear of both ends of the range below.
        game.Run(letters * (0.05 + 1 / 60.0) * 0.5);
        int half = Typed.text.Length;
        Assert.InRange(half, 1, letters - 1);
        Assert.StartsWith(Typed.text, Objective);
        Assert.True(TapHintShown(game));

        // Allows two frames a letter instead of one, about 0.083 s, so this run alone outlasts the
        // whole typing.
        game.Run(letters * (0.05 + 2 / 60.0));
        Assert.Equal(Objective, Typed.text);
        Assert.Equal(letters, TypingSounds(game));
        Assert.False(TapHintShown(game)); // nothing left to read
    }

    [Fact]
    public void A_touch_while_typing_shows_it_all_and_ends_the_typing_sound()
    {
        using var game = new GameFixture().StartLevel(6, beforeStart: _ => ObjectiveHandler.Instance.letterPause = 0.05f);
        game.Run(1);
        Assert.True(Typed.text.Length < Objective.Length);

        Assert.True(TapHintShown(game));
        Touch(game);
        Assert.Equal(Objective, Typed.text);
        Assert.True(ObjectiveHandler.Instance.check);
        Assert.False(TapHintShown(game));
        int sounds = TypingSounds(game);
        game.Run(2);
        Assert.Equal(sounds, TypingSounds(game));
    }

    [Fact]
    public void A_touch_before_typing_begins_is_used_up_and_the_text_is_then_typed_in_full()
    {
        using var game = new GameFixture().StartLevel(6, beforeStart: _ => ObjectiveHandler.Instance.letterPause = 0.05f);
        Touch(game); // the panel is still popping in
        Assert.True(ObjectiveHandler.Instance.check);
        game.Run(1);
        Assert.InRange(Typed.text.Length, 1, Objective.Length - 1);

        // The early touch already used up the only skip, so this one leaves the text unfinished
        // and the typing goes on.
        Touch(game);
        Assert.True(Typed.text.Length < Objective.Length);
        game.Run(Objective.Length * (0.05 + 2 / 60.0));
        Assert.Equal(Objective, Typed.text);
    }

    [Fact]
    public void The_ok_button_closes_the_panel_and_the_hud_gets_the_objective_when_play_begins()
    {
        using var game = new GameFixture().StartLevel(1);
        game.Run(0.5);
        game.Press("ObjectPannelOKBtnClick");
        game.Run(0.4); // 0.25 s shrink on game time
        Assert.False(Ui.ObjectivePannel.activeSelf);

        game.RunUntilPlay();
        Assert.Equal(Objective, ObjectiveHandler.Instance.ObjDesText.text);
    }
}
