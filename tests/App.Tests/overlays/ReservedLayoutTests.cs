using System.Numerics;
using App.Tests.EndToEnd;
using Engine.Ui;
using Tavitrack.Simulated;

namespace App.Tests.Overlays;

/// <summary>The one rule for the reserved panels: edge tabs, pop-ups and the tutorial's controls never cover them.</summary>
[Collection(global::App.Tests.Onboarding.TutorialFixture.Collection)]
public sealed class ReservedLayoutTests : IDisposable
{
    private static readonly RectF TopBand = new(0, 940, 1000, 60);
    private readonly string _folder = Directory.CreateTempSubdirectory("reserved-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // reserved rectangles as x from..to, all touching the top band | the free stretch
    [InlineData(new float[0], 0, 1000)]
    [InlineData(new float[] { 10, 260, 270, 500, 790, 990 }, 508, 782)] // statistics, plot, depth: between plot and depth
    [InlineData(new float[] { 10, 600, 300, 700 }, 708, 1000)] // overlapping ones block as one
    [InlineData(new float[] { 0, 1000 }, 0, 0)] // nothing free
    public void An_edge_tab_has_the_longest_stretch_the_panels_leave_free(float[] spans, float from, float to)
    {
        var reserved = new List<RectF>();
        for (var i = 0; i < spans.Length; i += 2)
        {
            reserved.Add(new RectF(spans[i], 950, spans[i + 1] - spans[i], 40));
        }

        // A panel below the band does not count.
        reserved.Add(new RectF(400, 100, 200, 200));

        Assert.Equal((from, to), ReservedLayout.FreeSpan(TopBand, along: true, 0, 1000, reserved, gap: 8));
    }

    [Theory]
    // item x, y, w, h | reserved x, y, w, h | the move
    [InlineData(100, 100, 50, 50, 500, 500, 100, 100, 0, 0)] // clear already
    [InlineData(100, 100, 50, 50, 110, 90, 200, 30, 0, 28)] // the shortest way out: up past it
    [InlineData(10, 960, 50, 50, 0, 900, 300, 100, 0, -118)] // a corner panel: back onto the screen and below it
    [InlineData(-20, 500, 50, 50, 600, 600, 10, 10, 20, 0)] // off the screen: brought back onto it
    public void A_thing_placed_moves_the_least_it_must_to_cover_no_panel(
        float x, float y, float w, float h, float rx, float ry, float rw, float rh, float mx, float my)
    {
        var move = ReservedLayout.Clear(new RectF(x, y, w, h), new RectF(0, 0, 1000, 1000), [new RectF(rx, ry, rw, rh)], gap: 8);

        Assert.Equal(new Vector2(mx, my), move);
    }

    public static TheoryData<int, int, bool> Screens => new()
    {
        { 540, 940, true },
        { 540, 940, false },
        { 1109, 831, true },
        { 1109, 831, false },
        { 1280, 720, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_tutorials_controls_keep_off_the_panels_and_the_status_line(int width, int height, bool panels)
    {
        using var app = Start(width, height, "{\"Policy\": 1}");
        app.Frames(2);
        app.Click("ContinueButton");
        Panels(app, panels);
        app.Frames(3);

        // The status line is up, the step on the canvas: what the issue saw covered.
        Assert.True(app.IsShown("EngineNoticePanel"));
        var reserved = Reserved(app, out var screen);
        foreach (var name in new[] { "ThumbsUp", "SkipButton", "InstructionsRunTime", "LogoWithInstructions", "GestureAnimations", "LessonKeyHint" })
        {
            if (app.Scene.Find(name)?.Rect is { } control)
            {
                AssertClear(name, control.ScreenRect, reserved, screen);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Edge_tabs_and_pop_ups_keep_off_the_panels(int width, int height, bool panels)
    {
        using var app = Start(width, height, "{\"Policy\": 1, \"Instructions\": 1}");
        app.Frames(2);
        Panels(app, panels);
        var gizmos = app.Scene.FindComponent<GizmoManager>()!;
        gizmos.ShowWarnings = true;
        gizmos.ShowClickTriggerGesture = true;

        // Near the top (the upper edge flag), then the left and the right edges, each with a click.
        foreach (var (x, y) in new[] { (0.5f, 0.64f), (0.15f, 0.64f), (0.05f, 0.22f), (0.95f, 0.22f) })
        {
            app.Hand.Pose = HandPose.Default with { X = x, Y = y };
            app.Frames(30);
            app.Perform(TaviGestureTrigger.CLICK);

            var reserved = Reserved(app, out var screen);
            var flag = gizmos.flagHolderGizmo!.Children.Single(c => c.ActiveSelf);
            foreach (var tab in flag.Children.Where(c => c.ActiveSelf))
            {
                AssertClear($"{flag.Name} {tab.Name} with the hand at ({x}, {y})", tab.Rect!.ScreenRect, reserved, screen);
            }

            var popup = gizmos.triggerObjectPool.Last(p => p.ActiveSelf);
            AssertClear($"the pop-up with the hand at ({x}, {y})", Grown(popup), reserved, screen);
        }
    }

    private HeadlessApp Start(int width, int height, string settings)
    {
        var path = Path.Combine(_folder, $"settings-{width}x{height}.json");
        File.WriteAllText(path, settings);
        return new HeadlessApp(path, width, height);
    }

    // Every panel on, or every one off (the statistics panel is always there).
    private static void Panels(HeadlessApp app, bool on)
    {
        var g = app.Scene.FindComponent<GizmoManager>(includeInactive: true)!;
        g.ShowTaviClass = g.ShowHandSide = g.ShowContinuousGestures = g.ShowHandStates = g.ShowDepthEstimation = on;
        g.ShowSmoothingSlider = g.ShowProcessingPlot = on;
    }

    private static List<RectF> Reserved(HeadlessApp app, out RectF screen)
    {
        screen = new RectF(0, 0, app.Device.ScreenWidth, app.Device.ScreenHeight);
        var reserved = new List<RectF>();
        ReservedArea.Gather(app.Scene, [], reserved);
        Assert.NotEmpty(reserved);
        return reserved;
    }

    // The pop-up at the size it grows to before it has faded.
    private static RectF Grown(SceneObject popup)
    {
        var rect = popup.Rect!;
        var size = rect.SizeDelta * (0.6f * rect.Canvas!.ScaleFactor);
        var centre = new Vector2(popup.Transform.Position.X, popup.Transform.Position.Y);
        return new RectF(centre - (size / 2f), size);
    }

    private static void AssertClear(string what, RectF item, List<RectF> reserved, RectF screen)
    {
        Assert.True(item.XMin >= screen.XMin - 0.5f && item.XMax <= screen.XMax + 0.5f && item.YMin >= screen.YMin - 0.5f && item.YMax <= screen.YMax + 0.5f,
            $"{what} at {item} leaves the screen {screen}");
        foreach (var r in reserved)
        {
            Assert.False(r != item && ReservedLayout.Overlaps(item, r, -0.5f), $"{what} at {item} covers the panel at {r}");
        }
    }
}
