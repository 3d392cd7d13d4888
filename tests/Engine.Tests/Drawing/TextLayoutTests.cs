/*
 * Checks how parsed text is broken into lines and placed in a box. A font with fixed widths
 * replaces a real one, so each expected position can be worked out by hand. Text goes through
 * RichTextParser into TextLayout.Layout, and the tests read back the placed pieces, their
 * positions and the total size. The second class looks only at line heights.
 */
using Engine.Drawing;
using Engine.Ui;

namespace Engine.Tests.Drawing;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide (12 bold) and lines 20 high at size 10, so positions are easy to check.</summary>
    private sealed class FixedFont : IFontMetrics
    {
        /// <summary>
        /// Widths and heights scale with text size over this base, so a bold letter at size 20 is
        /// 12 x 20 / 10 = 24 wide.
        /// </summary>
        public float BaseSize => 10f;

        public float LineHeight => 20f;

        public float Advance(char c, bool bold) => bold ? 12f : 10f;
    }

    private static readonly FixedFont Font = new();

    private static TextStyle Style(TextAlign align = TextAlign.UpperLeft, bool wrap = true) => new(10f, false, ColorF.White, align, wrap);

    private static string[] Pieces(TextLayout layout) => layout.Placed.Select(p => layout.TextOf(p).ToString()).ToArray();

    /// <summary>
    /// Lays the text out in a box of the given width and a fixed height of 100, which the vertical
    /// alignment results depend on.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextStyle style, bool rich = false)
    {
        var layout = new TextLayout();
        layout.Layout(RichTextParser.Parse(text, rich), style, Font, width, 100);
        return layout;
    }

    [Fact]
    public void RichRunsSitSideBySideWithTheirOwnSizeColourAndWeight()
    {
        var layout = Lay("ab<size=20><b><color=#FF0000>cd</color></b></size>ef", 500, Style(wrap: false), rich: true);

        Assert.Equal(["ab", "cd", "ef"], Pieces(layout));
        // "ab" takes 2 x 10 = 20, and "cd", bold and at double size, 2 x 24 = 48, so "ef" starts
        // at 68.
        Assert.Equal([0f, 20f, 68f], layout.Placed.Select(p => p.X));
        Assert.Equal(20f + 48f + 20f, layout.Width);
        Assert.Equal(40f, layout.Height); // the tallest run sets the line height
        Assert.Equal((20f, true, new ColorF(1, 0, 0, 1)), (layout.Placed[1].Size, layout.Placed[1].Bold, layout.Placed[1].Color));
        Assert.Equal((10f, false, ColorF.White), (layout.Placed[2].Size, layout.Placed[2].Bold, layout.Placed[2].Color));
    }

    [Fact]
    public void LineBreaksAndWordWrapStartNewLines()
    {
        var layout = Lay("one two three\nfour", 75, Style());

        // "one two" is 7 characters or 70 wide and fits in 75; with " three" it would be 130. The
        // space at the break belongs to neither piece.
        Assert.Equal(["one two", "three", "four"], Pieces(layout));
        Assert.Equal([0f, 20f, 40f], layout.Placed.Select(p => p.Top));
        Assert.Equal((3, 70f, 60f), (layout.LineCount, layout.Width, layout.Height));
    }

    [Fact]
    public void AWordLongerThanTheBoxBreaksInsideAndNoWrapLetsLinesRunOn()
    {
        // A width of 35 holds three characters of 10, so a word without spaces is cut after every
        // third.
        Assert.Equal(["abc", "def", "gh"], Pieces(Lay("abcdefgh", 35, Style())));
        Assert.Equal(["abcdefgh"], Pieces(Lay("abcdefgh", 35, Style(wrap: false))));
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 0f)]
    [InlineData(TextAlign.MiddleCenter, 35f, 40f)]
    [InlineData(TextAlign.LowerRight, 70f, 80f)]
    [InlineData(TextAlign.UpperRight, 70f, 0f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAlign align, float x, float top)
    {
        var layout = Lay("abc", 100, Style(align));

        // The text is 30 x 20 in a box of 100 x 100. Centred, that leaves (100 - 30) / 2 = 35 and
        // (100 - 20) / 2 = 40; at the lower right, 70 and 80.
        Assert.Equal((x, top), (layout.Placed[0].X, layout.Placed[0].Top));
    }

    [Fact]
    public void TrailingSpacesOfAWrappedLineDoNotShiftCentring()
    {
        var layout = Lay("ab cd", 40, Style(TextAlign.UpperCenter));

        Assert.Equal(["ab", "cd"], Pieces(layout));
        // "ab" is 20 wide, so it starts at (40 - 20) / 2 = 10. Counting the space before the break
        // would make it 30 wide and move it to 5.
        Assert.Equal([10f, 10f], layout.Placed.Select(p => p.X));
    }

    [Fact]
    public void EmptyTextHasNoPiecesAndATrailingBreakAddsALine()
    {
        var empty = Lay(string.Empty, 100, Style());
        Assert.Empty(empty.Placed);
        Assert.Equal(0f, empty.Width);

        // The break opens a second, empty line, so the height is 2 x 20.
        Assert.Equal(40f, Lay("a\n", 100, Style()).Height);
    }
}

public class TextLayoutLineHeightTests
{
    private sealed class FixedFont : IFontMetrics
    {
        public float BaseSize => 10f;

        public float LineHeight => 20f;

        public float Advance(char c, bool bold) => 10f;
    }

    [Theory]
    [InlineData("<size=20>big</size>\nsmall", 40f + 20f)]     // a line is as tall as its own text, not the line above
    [InlineData("a\n\nb", 60f)]                             // an empty line keeps the label's height
    [InlineData("<size=30>a\n</size>b", 60f + 20f)]          // and a break inside a size tag ends a line of that size
    public void EachLineIsAsTallAsItsTallestText(string text, float height)
    {
        var layout = new TextLayout();
        // The box is wide and wrapping is off, so only the breaks in the text end a line. At size
        // 20 a line is 20 x 20 / 10 = 40 high, at size 30 it is 60.
        layout.Layout(RichTextParser.Parse(text), new TextStyle(10f, false, ColorF.White, TextAlign.UpperLeft, Wrap: false), new FixedFont(), 500, 100);
        Assert.Equal(height, layout.Height);
    }
}
