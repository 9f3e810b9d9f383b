/*
 * Turns script text into a list of commands that have already been checked. Parse goes line by
 * line: Tokenize splits a line into bare words and quoted texts, s_shapes gives the number and
 * kinds of arguments the command takes, and Check tests each token against its kind. The first bad
 * line throws a ScriptParseException, so Parse returns a Script only when every line has passed.
 * Arguments stay strings in ScriptCommand, which converts them when the runner asks.
 */
using System.Globalization;
using System.Text;

namespace Desktop.Scripting;

/// <summary>One line of a script: the command word and its arguments (quotes removed).</summary>
internal sealed record ScriptCommand(int Line, string Name, IReadOnlyList<string> Args, string Source)
{
    public string Arg(int i) => Args[i];
    /// <summary>
    /// Uses the same number style and culture as Script.Check, so an argument that passed there as
    /// an Int converts here without an exception. Float pairs with its check in the same way.
    /// </summary>
    public int Int(int i) => int.Parse(Args[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
    public float Float(int i) => float.Parse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture);
    /// <summary>
    /// Asked before an optional argument is read, since indexing past the end of Args throws.
    /// </summary>
    public bool Has(int i) => i < Args.Count;
}

/// <summary>A script that could not be read: the line and what is wrong with it.</summary>
internal sealed class ScriptParseException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
    /// <summary>
    /// The bare reason, without the "line N: " prefix that Message carries.
    /// </summary>
    public string Reason { get; } = message;
}

/// <summary>
/// The line language that plays the game as a player would. One command per line; blank lines and
/// lines starting with '#' are skipped, and a '#' outside quotes starts a comment; texts with spaces
/// go in double quotes (\" and \\ inside them).
/// </summary>
internal sealed class Script
{
    /// <summary>
    /// Text must be quoted in the script and may be empty; Word may be bare or quoted but not
    /// empty.
    /// </summary>
    private enum Arg { Int, Float, Text, Word, Bool }

    /// <summary>
    /// Optional arguments follow the required ones and can be left off only from the end.
    /// </summary>
    private sealed record Shape(Arg[] Required, Arg[] Optional, string Usage);

    /// <summary>
    /// Names match by exact case. Each key needs an arm in ScriptRunner.Run: a command added only
    /// here would parse and then throw when the runner reached it.
    /// </summary>
    private static readonly Dictionary<string, Shape> s_shapes = new(StringComparer.Ordinal)
    {
        ["frames"] = new([Arg.Int], [], "frames N"),
        ["wait"] = new([Arg.Float], [], "wait SECONDS"),
        ["click"] = new([Arg.Text], [], "click \"TEXT\""),
        ["click-path"] = new([Arg.Word], [], "click-path PATH"),
        ["click-object"] = new([Arg.Word], [], "click-object NAME"),
        ["hold"] = new([Arg.Text, Arg.Float], [], "hold \"TEXT\" SECONDS"),
        ["drag"] = new([Arg.Word, Arg.Float, Arg.Float, Arg.Float], [], "drag PATH DX DY SECONDS"),
        ["key"] = new([Arg.Word], [], "key NAME"),
        ["type"] = new([Arg.Text], [], "type \"TEXT\""),
        ["wait-scene"] = new([Arg.Word], [Arg.Float], "wait-scene NAME [TIMEOUT]"),
        ["wait-text"] = new([Arg.Text], [Arg.Float], "wait-text \"TEXT\" [TIMEOUT]"),
        ["wait-size"] = new([Arg.Int, Arg.Int], [Arg.Float], "wait-size WIDTH HEIGHT [TIMEOUT]"),
        ["wait-log"] = new([Arg.Text], [Arg.Float], "wait-log \"TEXT\" [TIMEOUT]"),
        ["expect-text"] = new([Arg.Text], [], "expect-text \"TEXT\""),
        ["expect-scene"] = new([Arg.Word], [], "expect-scene NAME"),
        ["expect-interactable"] = new([Arg.Text, Arg.Bool], [], "expect-interactable \"TEXT\" true|false"),
        ["expect-sound"] = new([Arg.Word], [Arg.Int], "expect-sound CLIP [COUNT]"),
        ["expect-particles"] = new([Arg.Word], [Arg.Int], "expect-particles OBJECT [MIN]"),
        ["expect-objects"] = new([Arg.Word], [Arg.Int], "expect-objects NAME [MIN]"),
        ["expect-log"] = new([Arg.Text], [], "expect-log \"TEXT\""),
        ["screenshot"] = new([Arg.Word], [], "screenshot NAME"),
        ["dump"] = new([Arg.Word], [], "dump FILE"),
        ["quit"] = new([], [], "quit"),
    };

    public Script(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static IEnumerable<string> Usages => s_shapes.Values.Select(s => s.Usage);

    public static Script Load(string path) => Parse(File.ReadAllText(path));

    public static Script Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Counts blank and comment lines too, so that the number matches the line in a text
            // editor.
            var lineNo = i + 1;
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            var tokens = Tokenize(raw, lineNo);
            // There is at least one token here: the trimmed line is not empty and does not start
            // with '#', so Tokenize finds a word or a quoted text, or throws.
            var name = tokens[0].Text;
            if (!s_shapes.TryGetValue(name, out var shape))
                throw new ScriptParseException(lineNo, $"unknown command '{name}'; known commands: {string.Join(", ", s_shapes.Keys)}");
            var args = tokens.Skip(1).ToList();
            // For example, wait-text has one required and one optional argument, so it accepts one
            // or two.
            if (args.Count < shape.Required.Length || args.Count > shape.Required.Length + shape.Optional.Length)
                throw new ScriptParseException(lineNo, $"'{name}' takes {Describe(shape)}: {shape.Usage}");
            // Lines the kinds up with the arguments: "wait-size 1280 720 5" is checked as Int,
            // Int, Float. The count test above keeps a within this array.
            var kinds = shape.Required.Concat(shape.Optional).ToArray();
            for (var a = 0; a < args.Count; a++) Check(kinds[a], args[a], name, shape, lineNo);
            commands.Add(new ScriptCommand(lineNo, name, args.Select(t => t.Text).ToArray(), raw));
        }
        return new Script(commands);
    }

    private static string Describe(Shape s) =>
        s.Optional.Length == 0 ? $"{s.Required.Length} argument(s)" : $"{s.Required.Length} to {s.Required.Length + s.Optional.Length} arguments";

    /// <summary>
    /// Throws on the first argument that does not fit its kind. Numbers must not be negative,
    /// except in drag, where DX and DY may point left or up; its duration is let through as well,
    /// and the runner treats a negative one as zero.
    /// </summary>
    private static void Check(Arg kind, Token t, string name, Shape shape, int line)
    {
        var ok = kind switch
        {
            Arg.Int => int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0,
            Arg.Float => float.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && (name == "drag" || f >= 0),
            Arg.Bool => t.Text is "true" or "false",
            Arg.Text => t.Quoted,
            _ => t.Text.Length > 0,
        };
        if (ok) return;
        var what = kind switch
        {
            Arg.Int => "a whole number of at least 0",
            Arg.Float => name == "drag" ? "a number" : "a number of at least 0",
            Arg.Bool => "true or false",
            Arg.Text => "a text in double quotes",
            _ => "a name",
        };
        throw new ScriptParseException(line, $"'{t.Text}' should be {what}: {shape.Usage}");
    }

    /// <summary>
    /// Quoted is kept only for Check, which tells "5" in quotes from a bare 5 when a Text is
    /// wanted.
    /// </summary>
    private readonly record struct Token(string Text, bool Quoted);

    private static List<Token> Tokenize(string line, int lineNo)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var c = line[i++];
                    // Only \" and \\ are escapes; before any other character the backslash stays
                    // in the text, so "a\b" keeps all three characters.
                    if (c == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) { sb.Append(line[i++]); continue; }
                    if (c == '"') { closed = true; break; }
                    sb.Append(c);
                }
                // Tokenize sees a single line, so a text cannot run on into the next one.
                if (!closed) throw new ScriptParseException(lineNo, "a text in quotes is not closed");
                tokens.Add(new Token(sb.ToString(), true));
                continue;
            }
            // A '#' outside quotes starts a comment that runs to the end of the line.
            if (line[i] == '#') break;
            // A bare word runs to the next white space, so a '#' or quote inside it is an ordinary
            // character: part#2 is one token, while "part #2" without quotes ends after part.
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(new Token(line[start..i], false));
        }
        return tokens;
    }
}
