/*
 * Checks how marked-up text is cut into styled runs, which malformed tags survive as plain text,
 * and how a run's colour combines with its label's.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class RichTextParserTests
{
    [Fact]
    public void Tags_give_runs_with_their_look_and_line_breaks()
    {
        // The nested size ends before the colour does, so " away" loses the size and keeps the
        // red. The line break becomes a run of its own with empty text.
        var runs = RichTextParser.Parse("Depth <b>0.50</b>\n<color=#FF0000><size=20>far</size> away</color>");

        Assert.Equal(
            [
                new TextRun("Depth ", false, false, null, null),
                new TextRun("0.50", true, false, null, null),
                new TextRun("", false, false, null, null, LineBreak: true),
                new TextRun("far", false, false, new ColorF(1, 0, 0), 20f),
                new TextRun(" away", false, false, new ColorF(1, 0, 0), null),
            ],
            runs);
    }

    /// <summary>
    /// The last case is the contrast: a br tag is understood and becomes a newline. A closing tag
    /// with nothing open stays too, which is why the bad colour keeps both its tags.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("one<br>two", "one\ntwo")]
    public void Anything_that_is_not_a_well_formed_tag_stays_as_text(string text, string plain)
    {
        Assert.Equal(plain, RichTextParser.PlainText(text));
    }

    [Fact]
    public void Without_rich_text_tags_are_text_and_a_fading_label_fades_its_coloured_runs()
    {
        Assert.Equal("<b>x</b>", RichTextParser.PlainText("<b>x</b>", rich: false));

        var label = new UiText { Text = "<color=#00FF00>ok</color>" };
        var run = Assert.Single(label.Runs);
        // The run keeps its own green and takes on the label's alpha of 0.5.
        Assert.Equal(new ColorF(0, 1, 0, 0.5f), run.ResolveColor(ColorF.White.WithAlpha(0.5f)));
    }
}
