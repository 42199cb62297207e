/*
 * Turns scenario text into ScriptStep values for ScriptRunner to play. Parse takes a whole text
 * and stops at its first bad line, while ParseOne takes a single line, so LiveScript can refuse
 * that line and read on. Both send a line through Tokenize and then ParseLine, which checks the
 * argument count before it reads an argument and leaves keys and axis values to ParseKey and
 * AxisValue. No state is kept between calls, so the line number travels along as a parameter for
 * the error messages.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Responder.Engine;

namespace Responder.Desktop.Scripting;

/// <summary>
/// Reads scenario scripts: one command a line, <c>#</c> starts a comment, blank lines are
/// skipped, strings are double-quoted with <c>\"</c> and <c>\\</c> escapes.
/// </summary>
public static class ScriptParser
{
    /// <summary>Longest wait or time-out a step takes: anything longer is a typo, not a scenario.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>Most characters of a script line (or of a text in it) that a message quotes.</summary>
    public const int QuoteLimit = 200;

    /// <summary>Parses a script file.</summary>
    public static Script ParseFile(string path)
    {
        // Reading a folder fails with "access denied" on Linux, which sends the user looking at permissions.
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a script file");
        // A ScriptParseException passes through unchanged; only denied access is turned into an
        // IOException, so a caller handles it like other read failures. Messages get the file name
        // without its folder.
        try { return Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (UnauthorizedAccessException e) { throw new IOException(e.Message, e); }
    }

    /// <summary>A script text as messages quote it: at most <see cref="QuoteLimit"/> characters, and how many more there were.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Excerpt(string? text)
    {
        if (text == null || text.Length <= QuoteLimit) return text;
        // A cut between the two halves of a surrogate pair would leave a broken character, so the
        // cut moves back by one. With 250 characters, the message normally reports 50 more, but 51
        // when the character at index 199 is a high surrogate.
        int cut = char.IsHighSurrogate(text[QuoteLimit - 1]) ? QuoteLimit - 1 : QuoteLimit;
        return $"{text[..cut]}… ({text.Length - cut} more characters)";
    }

    /// <summary>Parses script text; throws <see cref="ScriptParseException"/> at the first bad line.</summary>
    public static Script Parse(string text, string origin = "script")
    {
        var steps = new List<ScriptStep>();
        // A final newline yields one more, empty line, which gives no tokens and is skipped below.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from the raw lines, so blank and comment lines keep their numbers and
            // messages match what an editor shows.
            int lineNo = i + 1;
            var tokens = Tokenize(lines[i], lineNo);
            if (tokens.Count == 0) continue;
            steps.Add(ParseLine(tokens, lineNo, Excerpt(lines[i].Trim())));
        }
        return new Script(origin, steps);
    }

    /// <summary>
    /// Parses one line (a live script's, as it arrives): the step, or null for a blank line or a
    /// comment; throws <see cref="ScriptParseException"/> when it does not parse.
    /// </summary>
    public static ScriptStep? ParseOne(string line, int lineNo)
    {
        var tokens = Tokenize(line, lineNo);
        return tokens.Count == 0 ? null : ParseLine(tokens, lineNo, line.Trim());
    }

    /// <summary>The axes the game reads.</summary>
    public static readonly string[] AxisNames = { "Horizontal", "Vertical" };

    /// <summary>
    /// Tokenize strips the quotes, so the flag is what still tells "5" from 5 when a command
    /// insists on quoted text.
    /// </summary>
    private readonly record struct Token(string Text, bool Quoted);

    private static List<Token> Tokenize(string line, int lineNo)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Reached only between tokens, so a # inside a quoted string or in the middle of a
            // bare word is ordinary text: Btn#1 stays one token.
            if (c == '#') break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char d = line[i];
                    // Only \" and \\ are escapes. Any other backslash is kept as written, so
                    // "a\nb" stays four characters long. The length check keeps a backslash at the
                    // line's end from reading past it.
                    if (d == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[i + 1]); i += 2; continue; }
                    if (d == '"') { closed = true; i++; break; }
                    sb.Append(d); i++;
                }
                if (!closed) throw new ScriptParseException(lineNo, "unterminated string (a \" is missing)");
                // Refuses "a"b, which would otherwise fall apart into two tokens; a comment may
                // follow the quote directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                    throw new ScriptParseException(lineNo, "a quoted string must be followed by a space");
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            // The word is never empty, since its first character is neither white space nor a
            // quote.
            tokens.Add(new Token(line[start..i], false));
        }
        return tokens;
    }

    private static ScriptStep ParseLine(List<Token> t, int line, string source)
    {
        // Commands match in any case, whatever the system's language; arguments keep theirs.
        var command = t[0].Text.ToLowerInvariant();
        // Has to run before any argument is indexed, since t[1] and later exist only once the
        // count is right. The command itself is not counted: "wait 1 2" has three tokens, so two
        // arguments, and is refused.
        void Arity(int n, string usage)
        {
            if (t.Count - 1 != n) throw new ScriptParseException(line, $"{Excerpt(command)} takes {n} argument{(n == 1 ? "" : "s")}: {usage}");
        }
        double Seconds(int index)
        {
            // The invariant culture reads 0.5 the same on every system and refuses 0,5. NaN and
            // infinity need their own tests because they can parse as numbers.
            if (!double.TryParse(t[index].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || double.IsNaN(s) || double.IsInfinity(s) || s < 0)
                throw new ScriptParseException(line, $"'{Excerpt(t[index].Text)}' is not a number of seconds");
            // The command needs no shortening here, because only known commands ask for seconds.
            if (s > MaxSeconds) throw new ScriptParseException(line, $"{command} takes at most {MaxSeconds:0} seconds (a day), got {Excerpt(t[index].Text)}");
            return s;
        }
        string Quoted(int index)
        {
            if (!t[index].Quoted) throw new ScriptParseException(line, $"{Excerpt(command)} expects a quoted text, got {Excerpt(t[index].Text)}");
            return t[index].Text;
        }
        ScriptStep Step(ScriptOp op, string? name = null, string? text = null, double seconds = 0, float value = 0, KeyCode key = KeyCode.None) =>
            new(line, op, name, text, seconds, value, key, source);

        switch (command)
        {
            case "wait": Arity(1, "wait SECONDS"); return Step(ScriptOp.Wait, seconds: Seconds(1));
            case "wait-scene": Arity(2, "wait-scene NAME SECONDS"); return Step(ScriptOp.WaitScene, name: t[1].Text, seconds: Seconds(2));
            case "expect-log": Arity(2, "expect-log \"TEXT\" SECONDS"); return Step(ScriptOp.ExpectLog, text: Quoted(1), seconds: Seconds(2));
            case "expect-no-log": Arity(2, "expect-no-log \"TEXT\" SECONDS"); return Step(ScriptOp.ExpectNoLog, text: Quoted(1), seconds: Seconds(2));
            // A name may be bare or quoted; one with spaces needs the quotes, as in click "Play
            // Again".
            case "click": Arity(1, "click NAME"); return Step(ScriptOp.Click, name: t[1].Text);
            case "type": Arity(2, "type NAME \"TEXT\""); return Step(ScriptOp.Type, name: t[1].Text, text: Quoted(2));
            case "key": Arity(1, "key KEY"); return Step(ScriptOp.Key, key: ParseKey(t[1].Text, line));
            case "hold": Arity(2, "hold KEY SECONDS"); return Step(ScriptOp.Hold, key: ParseKey(t[1].Text, line), seconds: Seconds(2));
            case "axis":
                {
                    Arity(3, "axis NAME VALUE SECONDS");
                    return Step(ScriptOp.Axis, name: t[1].Text, value: AxisValue(t[2].Text, line), seconds: Seconds(3));
                }
            case "set-axis":
                {
                    Arity(2, "set-axis NAME VALUE");
                    // The comparison is case-sensitive, so "horizontal" is refused.
                    if (Array.IndexOf(AxisNames, t[1].Text) < 0)
                        throw new ScriptParseException(line, $"unknown axis '{Excerpt(t[1].Text)}' (known: {string.Join(", ", AxisNames)})");
                    return Step(ScriptOp.SetAxis, name: t[1].Text, value: AxisValue(t[2].Text, line));
                }
            case "press": Arity(1, "press KEY"); return Step(ScriptOp.Press, key: ParseKey(t[1].Text, line));
            case "release": Arity(1, "release KEY"); return Step(ScriptOp.Release, key: ParseKey(t[1].Text, line));
            case "report": Arity(0, "report"); return Step(ScriptOp.Report);
            case "buttons": Arity(0, "buttons"); return Step(ScriptOp.Buttons);
            case "screenshot": Arity(1, "screenshot PATH"); return Step(ScriptOp.Screenshot, name: t[1].Text);
            case "quit": Arity(0, "quit"); return Step(ScriptOp.Quit);
            // A new command needs a case above, its name in this message, a ScriptOp value and a
            // case in ScriptRunner.Poll, which fails a step it does not know.
            default:
                throw new ScriptParseException(line, $"unknown command '{Excerpt(t[0].Text)}' (known: wait, wait-scene, expect-log, expect-no-log, click, type, key, hold, axis, press, release, set-axis, report, buttons, screenshot, quit)");
        }
    }

    private static float AxisValue(string text, int line)
    {
        // NaN fails both range comparisons and would slip through without its own test.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v is < -1 or > 1 || float.IsNaN(v))
            throw new ScriptParseException(line, $"axis value must be a number from -1 to 1, got {Excerpt(text)}");
        return v;
    }

    private static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape,
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
    };

    /// <summary>A key by its <see cref="KeyCode"/> name (any case), an alias (Enter, Esc, Up…), or a digit.</summary>
    public static KeyCode ParseKey(string name, int line)
    {
        // Aliases win over KeyCode names.
        if (Aliases.TryGetValue(name, out var k)) return k;
        // The digit's offset is added to Alpha0, so 7 gives Alpha0 + 7; this relies on the digit
        // keys having consecutive values in KeyCode. In the name lookup below, None is refused
        // because steps without a key carry it.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        // Names only: Enum.TryParse also takes numbers ("-1", "+7"), which name no key.
        if (char.IsAsciiLetter(name[0]) && Enum.TryParse<KeyCode>(name, ignoreCase: true, out k) && k != KeyCode.None && Enum.IsDefined(k)) return k;
        throw new ScriptParseException(line, $"unknown key '{Excerpt(name)}'");
    }
}
