namespace Engine.Window.Tests;

public class RaylibFontTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/";
    private const string Mac = "/System/Library/Fonts/Supplemental/";

    [Theory]
    // the font files there, split by | | the face the window loads, regular and bold (none: the built-in font)
    [InlineData(DejaVu + "DejaVuSans.ttf|" + DejaVu + "DejaVuSans-Bold.ttf|/fonts/arial.ttf", DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans-Bold.ttf")]
    [InlineData(DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans.ttf", DejaVu + "DejaVuSans.ttf")]
    // Windows: Arial in its fonts folder, and no DejaVu.
    [InlineData("/fonts/arial.ttf|/fonts/arialbd.ttf", "/fonts/arial.ttf", "/fonts/arialbd.ttf")]
    [InlineData(Mac + "Arial.ttf|" + Mac + "Arial Bold.ttf", Mac + "Arial.ttf", Mac + "Arial Bold.ttf")]
    [InlineData("/fonts/arialbd.ttf", null, null)]
    public void The_window_takes_the_first_face_the_system_has(string files, string? regular, string? bold)
    {
        var there = files.Split('|').ToHashSet();

        var face = RaylibFont.Find(RaylibFont.Faces("/fonts"), there.Contains);

        Assert.Equal(regular is null ? null : (regular, bold!), face);
    }
}
