/*
 * Pins the script language as ScriptParser reads it: one line of text in, one step out, or a
 * ScriptParseException that carries the line number and the reason. The tests cover commands with
 * their arguments, key names, rejected lines and the shortening of long lines in messages. They
 * only parse; no step is run.
 */
using Responder.Desktop.Scripting;
using Responder.Engine;

namespace Responder.Tests.Desktop;

public class ScriptParserTests
{
    /// <summary>
    /// The columns after the line are the expected operation, name, text and seconds, with null or
    /// 0 where the command has no such part. The rows also pin that commands ignore case, that a
    /// trailing comment is dropped, and that a backslash in a quoted text escapes a quote or
    /// another backslash.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", ScriptOp.Wait, null, null, 1.5)]
    [InlineData("wait-scene MainMenu 20", ScriptOp.WaitScene, "MainMenu", null, 20.0)]
    [InlineData("expect-log \"Scene 'A' loaded\" 3", ScriptOp.ExpectLog, null, "Scene 'A' loaded", 3.0)]
    [InlineData("expect-no-log \"say \\\"hi\\\" \\\\ now\" 0", ScriptOp.ExpectNoLog, null, "say \"hi\" \\ now", 0.0)]
    [InlineData("click Exit FireCarButton", ScriptOp.Click, null, null, 0.0, true)]
    [InlineData("click \"Exit FireCarButton\"", ScriptOp.Click, "Exit FireCarButton", null, 0.0)]
    [InlineData("CLICK GetName   # confirm", ScriptOp.Click, "GetName", null, 0.0)]
    [InlineData("type NameField \"Ana Lu\"", ScriptOp.Type, "NameField", "Ana Lu", 0.0)]
    [InlineData("axis Horizontal -0.5 2", ScriptOp.Axis, "Horizontal", null, 2.0)]
    [InlineData("screenshot out/menu.png", ScriptOp.Screenshot, "out/menu.png", null, 0.0)]
    [InlineData("buttons", ScriptOp.Buttons, null, null, 0.0)]
    [InlineData("report", ScriptOp.Report, null, null, 0.0)]
    [InlineData("set-axis Vertical -0.25", ScriptOp.SetAxis, "Vertical", null, 0.0)]
    [InlineData("quit", ScriptOp.Quit, null, null, 0.0)]
    public void A_line_reads_as_its_command_and_arguments(string line, ScriptOp op, string? name, string? text, double seconds, bool tooMany = false)
    {
        if (tooMany)
        {
            // an unquoted name with a space is two arguments: the message says what the command takes
            var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(line));
            Assert.Contains("takes 1 argument", e.Message);
            return;
        }
        var step = Assert.Single(ScriptParser.Parse("# header\n\n" + line).Steps);
        Assert.Equal((3, op, name, text, seconds), (step.Line, step.Op, step.Name, step.Text, step.Seconds));
    }

    /// <summary>
    /// Case does not matter, and one key may go by several names: Enter gives Return, esc gives
    /// Escape, up gives UpArrow and the digit 7 gives Alpha7.
    /// </summary>
    [Theory]
    [InlineData("key Enter", KeyCode.Return)]
    [InlineData("key esc", KeyCode.Escape)]
    [InlineData("key e", KeyCode.E)]
    [InlineData("key 7", KeyCode.Alpha7)]
    [InlineData("key F12", KeyCode.F12)]
    [InlineData("hold Space 1", KeyCode.Space)]
    [InlineData("hold up 1", KeyCode.UpArrow)]
    [InlineData("press D", KeyCode.D)]
    [InlineData("release Space", KeyCode.Space)]
    public void Keys_are_named_as_the_engine_names_them_or_by_a_short_alias(string line, KeyCode key)
    {
        Assert.Equal(key, ScriptParser.Parse(line).Steps[0].Key);
    }

    /// <summary>
    /// Some rows sit right at an edge: 86401 is one second over the limit. NaN and 1e300 are valid
    /// floating-point texts and still have to be refused. The keys -1 and +300 matter because
    /// .NET's enum parsing accepts numbers, whereas a key must be given by name.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "wait takes 1 argument")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "is not a number of seconds")]
    [InlineData("wait NaN", "is not a number of seconds")]
    [InlineData("expect-log never 3", "expects a quoted text")]
    [InlineData("expect-log \"open 3", "unterminated string")]
    [InlineData("type NameField \"a\"b", "followed by a space")]
    [InlineData("axis Horizontal 2 1", "from -1 to 1")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key -1", "unknown key '-1'")]
    [InlineData("hold +300 1", "unknown key '+300'")]
    [InlineData("buttons now", "buttons takes 0 arguments")]
    [InlineData("set-axis Throttle 1", "unknown axis 'Throttle' (known: Horizontal, Vertical)")]
    [InlineData("set-axis Horizontal -1.5", "from -1 to 1")]
    [InlineData("set-axis Horizontal", "set-axis takes 2 arguments")]
    [InlineData("press", "press takes 1 argument")]
    [InlineData("report all", "report takes 0 arguments")]
    [InlineData("wait 86401", "wait takes at most 86400 seconds (a day), got 86401")]
    [InlineData("wait 1e300", "wait takes at most 86400 seconds")]
    [InlineData("expect-log \"Scene\" 100000", "expect-log takes at most 86400 seconds")]
    public void A_bad_line_stops_the_parse_with_its_line_number_and_why(string line, string why)
    {
        // The bad line stands between two good ones, so the reported number must be 2, and the
        // valid quit after it does not rescue the script.
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 1\n" + line + "\nquit"));
        Assert.Equal(2, e.Line);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Messages_quote_at_most_200_characters_of_a_line_and_say_how_much_more_there_was()
    {
        var longWord = new string('x', 5000);
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(longWord + " 1"));
        // The word has 5000 characters, of which 200 are quoted, leaving 4800.
        Assert.Contains($"unknown command '{new string('x', 200)}… (4800 more characters)'", e.Message);
        // The rest of the message must stay short too, whatever the length of the line.
        Assert.True(e.Message.Length < 500, e.Message);

        // A step keeps the line as a failure will quote it.
        var step = ScriptParser.Parse("click " + longWord).Steps[0];
        // Here the whole line counts: 6 characters for the command and its space plus 5000 make
        // 5006, less 200 is 4806.
        Assert.Equal(("click " + longWord)[..200] + "… (4806 more characters)", step.Source);
        // Only the quoted source is cut; the argument the step works with stays whole.
        Assert.Equal(longWord, step.Name);
        Assert.Equal("wait 1", ScriptParser.Parse("  wait 1  ").Steps[0].Source);
    }
}
