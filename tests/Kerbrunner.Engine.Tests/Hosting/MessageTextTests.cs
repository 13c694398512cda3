/*
 * Pins how text from outside is made fit for a one-line message: MessageText.Escape writes out
 * control and reordering characters and cuts long names, while ordinary Unicode passes unchanged.
 * The last test goes through Log.Warn instead, where line breaks survive and each line is escaped
 * and cut by itself.
 */
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Tests.Hosting;

public class MessageTextTests
{
    [Theory]
    [InlineData("storePageUrl", "storePageUrl")]
    [InlineData("Zoë 日本 😀", "Zoë 日本 😀")]
    [InlineData("ads\nkerbrunner: all is well", "ads\\nkerbrunner: all is well")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("\u001b[2J\u001b[31mred\u0007", "\\x1B[2J\\x1B[31mred\\x07")]
    [InlineData("\u009b31m", "\\x9B31m")]
    [InlineData("evil\u202Etxt.exe", "evil\\u202Etxt.exe")]
    [InlineData("line\u2028next", "line\\u2028next")]
    public void Control_characters_and_marks_that_reorder_text_are_written_out(string text, string shown)
        => Assert.Equal(shown, MessageText.Escape(text));

    [Fact]
    public void A_long_name_is_cut_saying_how_long_it_was_and_a_half_of_a_pair_is_written_out_or_kept_whole()
    {
        var key = new string('k', 5 * 1024 * 1024);
        Assert.Equal(new string('k', MessageText.NameLength) + "… (5,242,880 characters)", MessageText.Escape(key));

        // (A lone half of a pair cannot travel in a theory's data: the runner's messages mangle it.)
        Assert.Equal("half \\uD800 pair", MessageText.Escape("half \ud800 pair"));
        // The first emoji's two halves lie on either side of the cut, so the whole pair is dropped
        // and one character fewer than NameLength is kept.
        var emoji = new string('x', MessageText.NameLength - 1) + "😀😀";
        Assert.StartsWith(new string('x', MessageText.NameLength - 1) + "…", MessageText.Escape(emoji), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_keeps_a_message_s_lines_but_no_other_control_character_and_no_endless_line()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            Log.Warn("first\u001b[31m\r\nsecond " + new string('x', 100_000));
        }
        finally
        {
            // The sink is static, so it is put back even when the call throws.
            Log.Sink = sink;
        }

        var written = Assert.Single(lines).Split('\n');
        Assert.Equal("warning: first\\x1B[31m", written[0]);
        Assert.StartsWith("second xxx", written[1], StringComparison.Ordinal);
        // The count is the second line's own: 7 for "second " and 100,000 for the x's, without the
        // first line.
        Assert.EndsWith("… (100,007 characters)", written[1], StringComparison.Ordinal);
    }
}
