using Engine.Ui;

namespace TaviTrack.TermsAndServices;

/// <summary>
/// The terms, shown in the window over the consent: a window of lines that the wheel, the scroll bar and the
/// page keys move through, a way back, and the terms page in the browser when the build names one.
/// </summary>
public sealed class TermsView : Component
{
    public const int WheelLines = 3;

    /// <summary>The view; set in the scene, hidden until the terms link is pressed.</summary>
    public SceneObject? panel;
    public UiText? body;
    public UiSlider? scrollBar;

    /// <summary>The terms broken into lines that fit the body's width.</summary>
    public string[] lines = [];

    public int visibleLines = 20;

    private int _top = -1;

    public int Top => Math.Max(0, _top);

    public int MaxTop => Math.Max(0, lines.Length - visibleLines);

    public bool IsShown => panel is { ActiveInHierarchy: true };

    public void Show()
    {
        panel?.SetActive(true);
        _top = -1;
        ScrollTo(0);
    }

    public void Hide() => panel?.SetActive(false);

    public void ScrollBy(int count) => ScrollTo(Top + count);

    /// <summary>Shows the lines from <paramref name="top"/> on; the text changes only when the first line does.</summary>
    public void ScrollTo(int top)
    {
        top = Math.Clamp(top, 0, MaxTop);
        if (top == _top)
        {
            return;
        }

        _top = top;
        if (body is not null)
        {
            body.Text = string.Join('\n', lines, top, Math.Min(visibleLines, lines.Length - top));
        }

        scrollBar?.SetValueWithoutNotify(MaxTop == 0 ? 0f : (float)top / MaxTop);
    }

    /// <summary>The scroll bar's value, 0 at the top to 1 at the end.</summary>
    public void ScrollToFraction(float fraction) => ScrollTo((int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * MaxTop));

    public override void Update()
    {
        if (!IsShown)
        {
            return;
        }

        var input = Services.Input;
        if (input.MouseWheel != 0)
        {
            ScrollBy(-(int)MathF.Round(input.MouseWheel * WheelLines));
        }

        if (input.KeyPressed(Key.PageDown))
        {
            ScrollBy(visibleLines - 1);
        }

        if (input.KeyPressed(Key.PageUp))
        {
            ScrollBy(-(visibleLines - 1));
        }

        if (input.KeyPressed(Key.Home))
        {
            ScrollTo(0);
        }

        if (input.KeyPressed(Key.End))
        {
            ScrollTo(MaxTop);
        }
    }
}
