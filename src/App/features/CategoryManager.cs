/*
 * Hangs each menu block under the one before it and sets the on or off look of the icons from a
 * list of feature codes. Stacking runs as a routine, once at start and again after an orientation
 * announcement. Each Category answers that same announcement by measuring itself anew, so the
 * routine first waits a fixed time and then for any block still measuring. Marking is a separate
 * path: SetupMenu collects the icons from the categories and repaints them.
 */
using System.Numerics;
using TaviTrack.UI.Buttons;
using static TaviTrack.UI.Buttons.UIIconBehavior;

/// <summary>Stacks the menu's categories top to bottom and marks which icons are on.</summary>
public sealed class CategoryManager : Component
{
    /// <summary>
    /// Longer than Category.MeasureDelay (0.05), so with short frames the new heights are known
    /// when stacking begins.
    /// </summary>
    public const float StackDelay = 0.1f;

    public SceneObject[] categories = [];
    public List<UIIconBehavior> uIIconBehaviors = [];

    /// <summary>
    /// The first manager to wake holds this until it is destroyed; a later one does not replace it.
    /// </summary>
    public static CategoryManager? Instance { get; private set; }

    public override void Awake() => Instance ??= this;

    public override void Start()
    {
        StartRoutine(PositionCategoriesAfter(StackDelay));
        IconMainMenu.OnOrientationChanged += PositionCategories;
    }

    public override void OnDestroy()
    {
        IconMainMenu.OnOrientationChanged -= PositionCategories;
        // A second manager being destroyed must not clear the first one's entry.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void PositionCategories()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(PositionCategoriesAfter(StackDelay));
        }
    }

    public IEnumerator<Wait?> PositionCategoriesAfter(float time)
    {
        yield return Wait.Seconds(time);

        // Frames longer than the waits would let the stack run before a block knows its new height.
        if (AnyCategoryMeasuring())
        {
            yield return Wait.ForCondition(AnyCategoryMeasuringDone);
        }
        // Goes top to bottom because each block reads the position just given to the one above.
        // The first block keeps its place: at 0 with height 150, the second lands at -150, and
        // with height 250 the third at -400.
        for (var i = 0; i < categories.Length - 1; i++)
        {
            if (categories[i].GetComponent<Category>() is { } category
                && categories[i].Rect is { } above
                && categories[i + 1].Rect is { } below)
            {
                below.AnchoredPosition = new Vector2(0f, above.AnchoredPosition.Y - category.categoryHeight);
            }
        }
    }

    public bool AnyCategoryMeasuring()
    {
        foreach (var obj in categories)
        {
            if (obj.GetComponent<Category>() is { IsMeasuring: true })
            {
                return true;
            }
        }

        return false;
    }

    public void SetupMenu(IReadOnlyList<IconFunctionality> listOfFeatures)
    {
        GetAllIconBehaviors();
        // All icons go off before any goes on, so features missing from the list end up off. A
        // code without an icon changes nothing, and icons sharing a code are all marked.
        foreach (var icon in uIIconBehaviors)
        {
            icon.isActive = false;
            icon.UpdateIconAndFrame(false);
        }

        foreach (var icon in uIIconBehaviors)
        {
            foreach (var code in listOfFeatures)
            {
                if (icon.myIconFunctionality == code)
                {
                    icon.isActive = true;
                    icon.UpdateIconAndFrame(true);
                }
            }
        }
    }

    public void GetAllIconBehaviors()
    {
        // Gathered afresh each time, so marking the menu again does not list an icon twice.
        uIIconBehaviors.Clear();
        foreach (var obj in categories)
        {
            if (obj.GetComponent<Category>() is { } category)
            {
                // Marking may come while the menu is still being created, before the category woke.
                if (category.iconBehaviors.Count == 0)
                {
                    category.FillIconBehaviors();
                }

                uIIconBehaviors.AddRange(category.iconBehaviors);
            }
        }
    }

    internal static void ResetStatics() => Instance = null;

    private bool AnyCategoryMeasuringDone() => !AnyCategoryMeasuring();
}
