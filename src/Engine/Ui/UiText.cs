namespace Engine.Ui;

/// <summary>A text label; with <see cref="RichText"/> its tags are read (see <see cref="RichTextParser"/>).</summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextRun> _runs = [];
    private string _text = string.Empty;
    private bool _richText = true;
    private bool _dirty = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Canvas pixels per line.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Breaks lines at the rectangle's width; false lets lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    public FontStyle Style { get; set; } = FontStyle.Normal;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow under the text (clear: none), so a label stays readable over a busy image; it fades with the text.</summary>
    public ColorF Shadow { get; set; } = ColorF.Clear;

    /// <summary>Shadow offset in canvas pixels, right and down.</summary>
    public float ShadowOffset { get; set; } = 2f;

    /// <summary>An outline round every letter (clear: none), so bright text reads over a bright image; it fades with the text, more slowly.</summary>
    public ColorF Outline { get; set; } = ColorF.Clear;

    /// <summary>Outline width in canvas pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The parsed runs, kept until the text changes; both renderers draw from these.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_dirty)
            {
                RichTextParser.Parse(_text, _richText, _runs);
                _dirty = false;
            }

            return _runs;
        }
    }

    public string PlainText => RichTextParser.PlainText(_text, _richText);
}
