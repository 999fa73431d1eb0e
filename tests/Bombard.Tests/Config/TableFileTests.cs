/*
 * Checks how table text is cut into rows and cells before any column is given a type. The header
 * is kept as an ordinary row here, so leaving it out is up to the code that reads the rows.
 */
using Bombard.Config;

namespace Bombard.Tests.Config;

public sealed class TableFileTests
{
    /// <summary>
    /// A new parser per call keeps rows from one text out of the next.
    /// </summary>
    private static List<string[]> Parse(string text) => new TableFile("t").AnalyzeString(text);

    [Theory]
    [InlineData("a\tb\nc\td\n")]
    [InlineData("a\tb\r\nc\td\r\n")]
    [InlineData("a\tb\r\n\r\nc\td")]
    [InlineData("  \na\tb\n   \nc\td\n\n")]
    [InlineData("a \t b\r\nc\t d \r\n")]
    public void Line_ends_blank_lines_and_spaces_do_not_change_the_rows(string text)
    {
        var rows = Parse(text);
        Assert.Equal([["a", "b"], ["c", "d"]], rows);
    }

    /// <summary>
    /// Empty cells count, even after a final tab, so column numbers stay fixed. Only the plain
    /// space is removed: U+00A0 and U+3000 stay, and quotes have no special meaning.
    /// </summary>
    [Theory]
    [InlineData("Good job\t1", new[] { "Goodjob", "1" })]
    [InlineData("a\t\tb", new[] { "a", "", "b" })]
    [InlineData("a\tb\t", new[] { "a", "b", "" })]
    [InlineData("\u00A0x\u3000\t1", new[] { "\u00A0x\u3000", "1" })]
    [InlineData("x\"y\t\"z\"", new[] { "x\"y", "\"z\"" })]
    public void Cells_split_at_every_tab_with_only_spaces_removed(string line, string[] cells) =>
        Assert.Equal([cells], Parse(line));

    [Fact]
    public void Rows_are_kept_in_the_parser_in_text_order_with_the_header()
    {
        var parser = new TableFile("achievement");
        var rows = parser.AnalyzeString("h1\th2\n2\tb\n1\ta\n");
        // The result is the parser's own list and not a copy, so changing one changes the other.
        Assert.Same(rows, parser.mLstInfo);
        Assert.Equal(["h1", "2", "1"], rows.Select(r => r[0]));
        Assert.Equal("achievement", parser.mName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\r\n \r\n")]
    public void An_empty_text_gives_no_rows(string text) => Assert.Empty(Parse(text));
}
