using System.Numerics;
using Engine.Ui;
using TaviTrack.UI.Buttons;

/// <summary>One block of the icon menu: sizes itself to its width and places its icons in rows.</summary>
public sealed class Category : Component
{
    public const float MeasureDelay = 0.05f;
    public const float AlignDelay = 0.01f;
    public const int RowHeight = 100;
    public const int FirstRowOffset = 55;
    public const int ExtraHeight = 50;

    public SceneObject[] icons = [];
    public List<UIIconBehavior> iconBehaviors = [];
    public int iconLeftMargin = 20;
    public int iconSpaceTaken = 100;
    public int categoryWidth;
    public int numberOfRows;
    public int maxIconsForRow;
    public int categoryHeight;
    public SceneObject?[,] iconArray = new SceneObject?[0, 0];
    public RectTransform? rt;

    private int _measuring;

    /// <summary>True from an orientation event until the new height is known.</summary>
    public bool IsMeasuring => _measuring > 0;

    public override void Awake() => FillIconBehaviors();

    public override void Start()
    {
        iconLeftMargin = 20;
        iconSpaceTaken = 100;
        rt = SceneObject.Rect;
        FillIconBehaviors();
        IconMainMenu.OnOrientationChanged += CalculateDimensions;
    }

    public override void OnDestroy() => IconMainMenu.OnOrientationChanged -= CalculateDimensions;

    // Switching the block off stops its routines, so nothing is being measured any more.
    public override void OnDisable() => _measuring = 0;

    public void CalculateDimensions()
    {
        // Routines cannot run on a switched-off block; the next announcement lays it out.
        if (IsActiveAndEnabled)
        {
            _measuring++;
            StartRoutine(Calculate());
        }
    }

    public IEnumerator<Wait?> Calculate()
    {
        yield return Wait.Seconds(MeasureDelay);
        _measuring = Math.Max(0, _measuring - 1);
        rt ??= SceneObject.Rect;
        if (rt is null)
        {
            yield break;
        }

        var width = (int)Math.Round(rt.Rect.Width, MidpointRounding.ToEven);
        if (width <= 0)
        {
            // Not measured yet: keep the last layout instead of dividing by nothing.
            yield break;
        }

        categoryWidth = width;
        numberOfRows = (int)Math.Ceiling((double)iconSpaceTaken * icons.Length / categoryWidth);
        maxIconsForRow = categoryWidth / iconSpaceTaken;

        // The width-based row count can leave icons without a slot (7 icons in 350); give them rows of their own.
        if (maxIconsForRow > 0)
        {
            numberOfRows = Math.Max(numberOfRows, (icons.Length + maxIconsForRow - 1) / maxIconsForRow);
        }

        categoryHeight = (Math.Max(numberOfRows, 1) * RowHeight) + ExtraHeight;
        rt.SizeDelta = new Vector2(0f, categoryHeight);
        rt = SceneObject.Rect;
        StartRoutine(AlignIcons());
    }

    public IEnumerator<Wait?> AlignIcons()
    {
        yield return Wait.Seconds(AlignDelay);
        iconArray = new SceneObject?[numberOfRows, maxIconsForRow];
        var slots = numberOfRows * maxIconsForRow;
        for (var k = 0; k < slots; k++)
        {
            var r = k / maxIconsForRow;
            var c = k - (r * maxIconsForRow);
            if (k < icons.Length)
            {
                iconArray[r, c] = icons[k];
            }

            if (iconArray[r, c] is { } icon)
            {
                icon.Transform.LocalPosition = new Vector3(
                    iconLeftMargin + (iconSpaceTaken * c), (-RowHeight * r) - FirstRowOffset, 0f);
            }
        }
    }

    internal void FillIconBehaviors()
    {
        iconBehaviors.Clear();
        foreach (var icon in icons)
        {
            if (icon.GetComponent<UIIconBehavior>() is { } behavior)
            {
                iconBehaviors.Add(behavior);
            }
        }
    }
}
