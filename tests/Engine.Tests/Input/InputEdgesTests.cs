namespace Engine.Tests.Input;

public class InputEdgesTests
{
    // Each frame: what arrived before the poll (p = press event, r = release event) and the state at the poll (D or U),
    // then what the frame reports (P pressed, R released, D down).
    [Theory]
    [InlineData("U D U", "- PD R")]              // a slow click: state alone tells
    [InlineData("prU U", "PR -")]                // press and release inside one frame: still a click
    [InlineData("pD D rU", "PD D R")]            // events and state agree: each edge counted once
    [InlineData("prpD rU", "PRD R")]             // click, then a press held into the next frame
    [InlineData("pD prD rU", "PD PRD R")]        // a second tap while the state never showed up
    public void Presses_and_releases_within_a_frame_are_not_lost(string frames, string expected)
    {
        var edges = new InputEdges(1);
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            foreach (var c in frame)
            {
                if (c == 'p')
                {
                    edges.NotePress(0);
                }
                else if (c == 'r')
                {
                    edges.NoteRelease(0);
                }
            }

            edges.Poll(0, frame.EndsWith('D'));
            var report = (edges.Pressed(0) ? "P" : string.Empty) + (edges.Released(0) ? "R" : string.Empty) + (edges.Down(0) ? "D" : string.Empty);
            seen.Add(report.Length == 0 ? "-" : report);
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Out_of_range_indexes_are_ignored()
    {
        var edges = new InputEdges(2);
        edges.NotePress(5);
        edges.NotePress(-1);
        edges.Poll(7, true);
        Assert.False(edges.Pressed(5));
        Assert.False(edges.Down(-1));
    }
}
