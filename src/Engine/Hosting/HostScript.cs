/*
 * Turns the text of a scripted run into a list of steps without running any of them. Load reads a
 * file and hands its text to Parse, which passes each meaningful line to ParseLine; there a switch
 * on the first word picks the step kind and checks the arguments. Tokenize and ClosingQuote hold
 * the quoting rules and must agree on escapes, because one finds where a quoted argument ends and
 * the other decodes it. Step names outside the switch are offered to the optional extension
 * handler. The finished object goes to a ScriptRunner, which plays the steps between frames.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// A scripted run: steps one a line, blank lines and lines starting with <c>#</c> ignored.
/// Arguments are separated by spaces; an argument with spaces in it is written in double quotes
/// (<c>\"</c> and <c>\\</c> escape inside quotes). The TEXT of <c>expect-text</c> is the rest of the
/// line, quoted or not. Screen points are logical pixels, origin bottom-left, y up.
/// </summary>
public sealed class HostScript
{
    /// <summary>Time-out of <c>wait-until</c> and <c>wait-name</c> when the line gives none.</summary>
    public const double DefaultWaitUntilTimeout = 10.0;

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>
    /// Private, so a script can only be obtained through Parse, with its lines already checked.
    /// </summary>
    private HostScript(List<ScriptStep> steps) => Steps = steps;

    public static HostScript Load(string path, IScriptStepHandler? extensions = null) => Parse(File.ReadAllText(path), extensions);

    /// <summary>
    /// Parses every line up front, so a bad line fails the run before anything runs. Names the
    /// engine does not know go to <paramref name="extensions"/>, which checks their arguments.
    /// </summary>
    /// <exception cref="ScriptFormatException">A line is not a known step or its arguments are wrong.</exception>
    public static HostScript Parse(string text, IScriptStepHandler? extensions = null)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' on lines from Windows files; Trim removes it along
            // with any indentation. A '#' counts only at the start, so "wait 1 # pause" is refused
            // for having three arguments.
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // The number is the position in the file counted from 1, skipped lines included: a
            // step after one comment and one blank line is number 3.
            steps.Add(ParseLine(i + 1, line, extensions));
        }
        return new HostScript(steps);
    }

    /// <summary>
    /// Expects a trimmed, non-empty line, which Parse ensures, so the name is never empty. Step
    /// names are matched with exact case. The local functions at the end share the line, its number
    /// and the step name for their messages.
    /// </summary>
    private static ScriptStep ParseLine(int number, string line, IScriptStepHandler? extensions)
    {
        int space = line.IndexOfAny([' ', '\t']);
        var name = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Builds the exception without throwing it; callers write "throw Bad(...)", so the
        // compiler knows that the branch ends there.
        ScriptFormatException Bad(string reason) => new(number, line, reason);

        switch (name)
        {
            case "wait":
            {
                var a = Arguments(rest, 1, 1, "SECONDS");
                // Zero is allowed here, whereas the time-outs of the waiting steps must be above
                // zero.
                return new ScriptStep(number, line, ScriptStepKind.Wait) { Seconds = Seconds(a[0], allowZero: true) };
            }
            case "wait-until":
            {
                var a = Arguments(rest, 1, 2, "PATH [TIMEOUT]");
                return new ScriptStep(number, line, ScriptStepKind.WaitUntil)
                {
                    Argument = ScenePath(a[0]),
                    Seconds = a.Count > 1 ? Seconds(a[1], allowZero: false) : DefaultWaitUntilTimeout,
                };
            }
            case "click":
                return new ScriptStep(number, line, ScriptStepKind.Click) { Argument = ScenePath(Arguments(rest, 1, 1, "PATH")[0]) };
            case "tap":
            {
                var a = Arguments(rest, 2, 2, "X Y");
                return new ScriptStep(number, line, ScriptStepKind.Tap) { Point = new Vector2(Number(a[0], "X"), Number(a[1], "Y")) };
            }
            case "key":
            {
                var a = Arguments(rest, 1, 1, "NAME");
                // The name is looked up in the list of names, not given straight to Enum.Parse,
                // which would also accept a number such as "7". Case is ignored here, and the
                // declared spelling found is what gets parsed below.
                var keyName = Array.Find(Enum.GetNames<Key>(), n => string.Equals(n, a[0], StringComparison.OrdinalIgnoreCase));
                if (keyName is null || keyName == nameof(Key.None)) throw Bad($"unknown key '{a[0]}'");
                return new ScriptStep(number, line, ScriptStepKind.Key) { Key = Enum.Parse<Key>(keyName) };
            }
            case "shot":
                return new ScriptStep(number, line, ScriptStepKind.Shot) { Argument = Arguments(rest, 1, 1, "FILE")[0] };
            case "window-shot":
                return new ScriptStep(number, line, ScriptStepKind.WindowShot) { Argument = Arguments(rest, 1, 1, "FILE")[0] };
            case "expect-active":
                return new ScriptStep(number, line, ScriptStepKind.ExpectActive) { Argument = ScenePath(Arguments(rest, 1, 1, "PATH")[0]) };
            case "expect-text":
            {
                // Only the path is split off; the remainder keeps its inner spacing, so
                // "expect-text A/B Hi  there" expects "Hi  there" with both spaces.
                var (path, after) = FirstArgument(rest);
                if (path is null || after.Length == 0) throw Bad("expected PATH TEXT");
                string expected;
                // Quotes are the way to keep spaces at either end of the text, since the unquoted
                // form has been trimmed.
                if (after[0] == '"')
                {
                    var t = Tokenize(after);
                    if (t.Count != 1) throw Bad("TEXT in quotes must end the line");
                    expected = t[0];
                }
                else expected = after;
                return new ScriptStep(number, line, ScriptStepKind.ExpectText) { Argument = ScenePath(path), Text = expected };
            }
            case "fill":
            {
                var (path, after) = FirstArgument(rest);
                if (path is null || after.Length == 0) throw Bad("expected fill PATH TEXT");
                string typed = after;
                if (after[0] == '"')
                {
                    var t = Tokenize(after);
                    if (t.Count != 1) throw Bad("TEXT in quotes must end the line");
                    typed = t[0];
                }
                return new ScriptStep(number, line, ScriptStepKind.Fill) { Argument = ScenePath(path), Text = typed };
            }
            case "type":
            {
                if (rest.Length == 0) throw Bad("expected type TEXT");
                string typed = rest;
                if (rest[0] == '"')
                {
                    List<string> t;
                    try { t = Tokenize(rest); }
                    catch (FormatException e) { throw Bad(e.Message); }
                    // Unquoted text may hold several words, but once it opens with a quote it must
                    // be a single token: type "a" b is refused.
                    if (t.Count != 1) throw Bad("TEXT in quotes must end the line");
                    typed = t[0];
                }
                return new ScriptStep(number, line, ScriptStepKind.Type) { Text = typed };
            }
            case "expect-scene":
                return new ScriptStep(number, line, ScriptStepKind.ExpectScene) { Argument = Arguments(rest, 1, 1, "NAME")[0] };
            case "quit":
                // Called only for its check: "quit now" fails here, and the empty list is
                // discarded.
                Arguments(rest, 0, 0, "");
                return new ScriptStep(number, line, ScriptStepKind.Quit);
            case "focus":
            {
                var a = Arguments(rest, 1, 1, "out|in");
                if (a[0] is not ("out" or "in")) throw Bad($"expected focus out or focus in, not '{a[0]}'");
                return new ScriptStep(number, line, ScriptStepKind.Focus) { Argument = a[0] };
            }
            case "tree":
                return new ScriptStep(number, line, ScriptStepKind.Tree) { Argument = Arguments(rest, 1, 1, "FILE")[0] };
            case "wait-name":
            {
                var a = Arguments(rest, 1, 2, "NAME [TIMEOUT]");
                return new ScriptStep(number, line, ScriptStepKind.WaitName)
                {
                    Argument = ObjectName(a[0]),
                    Seconds = a.Count > 1 ? Seconds(a[1], allowZero: false) : DefaultWaitUntilTimeout,
                };
            }
            case "click-name":
                return new ScriptStep(number, line, ScriptStepKind.ClickName) { Argument = ObjectName(Arguments(rest, 1, 1, "NAME")[0]) };
            default:
            {
                // Reached only when no built-in case matched, so an extension cannot replace a
                // built-in step.
                if (extensions is null || !extensions.Handles(name)) throw Bad($"unknown step '{name}'");
                List<string> a;
                try { a = Tokenize(rest); }
                catch (FormatException e) { throw Bad(e.Message); }
                // A null answer accepts the arguments; any other text becomes the reason in the
                // error.
                var problem = extensions.Check(name, a);
                if (problem is not null) throw Bad(problem);
                return new ScriptStep(number, line, ScriptStepKind.Extension) { Name = name, Arguments = a };
            }
        }

        List<string> Arguments(string s, int min, int max, string usage)
        {
            List<string> a;
            // Tokenize knows neither the line nor its number, so its error is rethrown through
            // Bad, which adds both.
            try { a = Tokenize(s); }
            catch (FormatException e) { throw Bad(e.Message); }
            if (a.Count < min || a.Count > max)
                throw Bad(usage.Length == 0 ? "takes no arguments" : $"expected {name} {usage} (quote arguments that contain spaces)");
            return a;
        }

        (string? first, string after) FirstArgument(string s)
        {
            if (s.Length == 0) return (null, "");
            if (s[0] != '"')
            {
                int sp = s.IndexOfAny([' ', '\t']);
                return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
            }
            int end = ClosingQuote(s);
            if (end < 0) throw Bad("missing closing quote");
            // The slice ends exactly at the closing quote, so Tokenize finds one token in it and
            // only has to undo the escapes.
            return (Tokenize(s[..(end + 1)])[0], s[(end + 1)..].Trim());
        }

        double Seconds(string s, bool allowZero)
        {
            // The invariant culture keeps "2.5" meaning the same on every machine. IsFinite is
            // needed because TryParse accepts "NaN" and infinities, and NaN would pass the
            // comparison with zero.
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0 || (!allowZero && v == 0))
                throw Bad($"'{s}' is not a number of seconds{(allowZero ? "" : " above 0")}");
            return v;
        }

        // Unlike Seconds, this accepts negative values; only unreadable and non-finite ones are
        // refused.
        float Number(string s, string what)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{what} '{s}' is not a number");
            return v;
        }

        string ObjectName(string s)
        {
            // A slash is refused so that a path given to a by-name step fails at parse time.
            if (s.Length == 0 || s.Contains('/')) throw Bad($"'{s}' is not an object name (a name has no '/')");
            return s;
        }

        string ScenePath(string s)
        {
            // Slashes at the ends are dropped, so "/A/B/" becomes "A/B", while an empty part
            // inside, as in "A//B", is refused.
            var p = s.Trim('/');
            if (p.Length == 0 || p.Split('/').Any(part => part.Length == 0)) throw Bad($"'{s}' is not a scene path");
            return p;
        }
    }

    /// <summary>
    /// Expects s[0] to be the opening quote and returns the index of the matching one, or -1. For
    /// "a\"b" c it skips the escaped quote at 3 and returns 5.
    /// </summary>
    private static int ClosingQuote(string s)
    {
        for (int i = 1; i < s.Length; i++)
        {
            // Steps over the escaped character too, so neither an escaped quote nor an escaped
            // backslash is examined by itself.
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == '"') return i;
        }
        return -1;
    }

    /// <summary>Splits on spaces, keeping quoted runs whole.</summary>
    private static List<string> Tokenize(string s)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            var sb = new StringBuilder();
            // A quote is special only as the first character of a token; inside an unquoted one,
            // as in a"b, it is kept as it stands.
            if (s[i] == '"')
            {
                i++;
                bool closed = false;
                while (i < s.Length)
                {
                    char c = s[i++];
                    // Whatever follows the backslash is taken literally, so \n yields the letter
                    // n, not a line break. The length check guards a backslash at the very end,
                    // which is then kept before the missing quote is reported.
                    if (c == '\\' && i < s.Length) { sb.Append(s[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                if (!closed) throw new FormatException("missing closing quote");
                // Without this check "a"b would silently become two arguments.
                if (i < s.Length && !char.IsWhiteSpace(s[i])) throw new FormatException("a quoted argument must be followed by a space");
            }
            else
            {
                while (i < s.Length && !char.IsWhiteSpace(s[i])) sb.Append(s[i++]);
            }
            tokens.Add(sb.ToString());
        }
        return tokens;
    }
}
