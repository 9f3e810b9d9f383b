/*
 * Checks Script.Parse without a game: bad lines must throw with line number and reason, good ones
 * must become commands with their arguments.
 */
using Desktop.Scripting;

namespace Desktop.Tests.Scripting;

public class ScriptParseTests
{
    [Theory]
    [InlineData("frames 2\nclick Start", 2, "a text in double quotes")]
    [InlineData("# comment\n\njump 3", 3, "unknown command 'jump'")]
    [InlineData("wait -1", 1, "at least 0")]
    [InlineData("frames 1\nframes", 2, "frames N")]
    [InlineData("expect-interactable \"Buy\" maybe", 1, "true or false")]
    [InlineData("click \"Buy", 1, "not closed")]
    [InlineData("wait-text \"A\" 3 4", 1, "wait-text \"TEXT\" [TIMEOUT]")]
    public void A_bad_line_is_reported_with_its_number_and_what_is_wrong(string text, int line, string reason)
    {
        var ex = Assert.Throws<ScriptParseException>(() => Script.Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void Quoted_texts_keep_spaces_and_escapes_and_lines_keep_their_numbers()
    {
        var s = Script.Parse("# start\r\nclick \"Say \\\"hi\\\" #1 \\\\ now\"   # the greeting\n\n  drag List/Content 0 -120 0.5  \nquit");
        Assert.Collection(s.Commands,
            c => { Assert.Equal((2, "click"), (c.Line, c.Name)); Assert.Equal("Say \"hi\" #1 \\ now", c.Arg(0)); Assert.Single(c.Args); },
            c => { Assert.Equal(4, c.Line); Assert.Equal(["List/Content", "0", "-120", "0.5"], c.Args); },
            c => Assert.Equal("quit", c.Name));
    }
}
