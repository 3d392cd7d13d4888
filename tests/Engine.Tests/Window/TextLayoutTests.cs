/*
 * Checks where the text layout places pieces of styled text: side by side, wrapped, broken inside
 * a word and aligned in a box. A run names its part of the text by start and length, and a placed
 * piece does the same, so Pieces can cut the strings back out for comparison. The fixed-width font
 * makes the expected positions simple sums.
 */
using Engine.Window;

namespace Engine.Tests.Window;

public class TextLayoutTests
{
    /// <summary>Every character 10 wide (12 bold) and lines 20 high at size 10, so positions are easy to check.</summary>
    private sealed class FixedFont : IFontMetrics
    {
        /// <summary>
        /// Advance and LineHeight hold at this size; a run of another size scales them by size /
        /// 10, so size 20 doubles both.
        /// </summary>
        public float BaseSize => 10f;

        public float LineHeight => 20f;

        public float Advance(char c, bool bold) => bold ? 12f : 10f;
    }

    private static readonly FixedFont Font = new();

    private static TextRun Plain(string text) => new(0, text.Length, 10f, false, ColorF.White);

    private static string[] Pieces(TextLayout layout, string text) =>
        layout.Placed.Select(p => text.Substring(p.Start, p.Length)).ToArray();

    [Fact]
    public void StyledRunsSitSideBySideAndScaleWithSize()
    {
        const string text = "ab<cd>ef";
        var layout = new TextLayout();
        // The runs skip the characters at 2 and 5, the angle brackets, which therefore take no
        // room and appear in no piece.
        TextRun[] runs = [new(0, 2, 10f, false, ColorF.White), new(3, 2, 20f, true, ColorF.Red), new(6, 2, 10f, false, ColorF.White)];
        layout.Layout(text, runs, Font, 500, 100, HorizontalAlign.Left, VerticalAlign.Top, wrap: false);

        Assert.Equal(["ab", "cd", "ef"], Pieces(layout, text));
        // The bold run at size 20 is 2 × 12 × 2 = 48 wide, so the third starts at 20 + 48 = 68.
        Assert.Equal([0f, 20f, 68f], layout.Placed.Select(p => p.X));
        Assert.Equal(20f + 48f + 20f, layout.Width);
        Assert.Equal(40f, layout.Height); // the tallest run sets the line height
        Assert.Equal(ColorF.Red, layout.Placed[1].Color);
    }

    [Fact]
    public void LineBreaksAndWordWrapStartNewLines()
    {
        const string text = "one two three\nfour";
        var layout = new TextLayout();
        layout.Layout(text, [Plain(text)], Font, 75, 200, HorizontalAlign.Left, VerticalAlign.Top, wrap: true);

        // "one two" is 70 wide and fits in 75; adding " three" would make 130. The space at the
        // wrap and the newline belong to no piece.
        Assert.Equal(["one two", "three", "four"], Pieces(layout, text));
        Assert.Equal([0f, 20f, 40f], layout.Placed.Select(p => p.Top));
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(70f, layout.Width);
    }

    [Fact]
    public void AWordLongerThanTheBoxBreaksInside()
    {
        const string text = "abcdefgh";
        var layout = new TextLayout();
        layout.Layout(text, [Plain(text)], Font, 35, 200, HorizontalAlign.Left, VerticalAlign.Top, wrap: true);

        // Three characters take 30 of the 35, a fourth would need 40.
        Assert.Equal(["abc", "def", "gh"], Pieces(layout, text));
    }

    /// <summary>
    /// The block is 30 × 20, leaving 70 across and 80 down: the middle takes half of each, right
    /// and bottom the whole.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 0f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 35f, 40f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 70f, 80f)]
    public void AlignmentPlacesTheBlockInTheBox(HorizontalAlign h, VerticalAlign v, float x, float top)
    {
        const string text = "abc";
        var layout = new TextLayout();
        layout.Layout(text, [Plain(text)], Font, 100, 100, h, v, wrap: false);

        Assert.Equal((x, top), (layout.Placed[0].X, layout.Placed[0].Top));
    }

    [Fact]
    public void TrailingSpacesOfAWrappedLineDoNotShiftCentring()
    {
        const string text = "ab cd";
        var layout = new TextLayout();
        layout.Layout(text, [Plain(text)], Font, 40, 100, HorizontalAlign.Center, VerticalAlign.Top, wrap: true);

        Assert.Equal(["ab", "cd"], Pieces(layout, text));
        // Centred by its 20 visible units, "ab" starts at (40 - 20) / 2 = 10; counting the space
        // would give 5.
        Assert.Equal([10f, 10f], layout.Placed.Select(p => p.X));
    }

    [Fact]
    public void EmptyTextHasOneEmptyLine()
    {
        var layout = new TextLayout();
        layout.Layout(string.Empty, [], Font, 100, 100, HorizontalAlign.Left, VerticalAlign.Top, wrap: true);

        // Without runs nothing is placed, and the height is 0 rather than the font's 20.
        Assert.Empty(layout.Placed);
        Assert.Equal((0f, 0f), (layout.Width, layout.Height));
    }
}
