/*
 * Builds a bottom-centred panel that lists keys and their actions, and returns the KeyHelp
 * component that refers to it. Build asks KeyHelp.Rows for the rows that suit the mode, sizes the
 * panel from their number and calls Row for each. Row turns a heading into one full-width label
 * and any other row into a key label beside an action label, all made by Label.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

/// <summary>The key help that F1 shows: a table of keys and what they do, at the bottom of the screen, hidden at start.</summary>
public static class KeyHelpCanvas
{
    public const string CanvasName = "KeyHelpCanvas";
    public const string PanelName = "KeyHelpPanel";

    /// <summary>Over the image and its panels, under the menu (30) and the onboarding dialogs.</summary>
    public const int SortOrder = 28;

    private const float Width = 560f;
    private const float KeysWidth = 120f;
    private const float RowHeight = 21f;
    private const float Padding = 14f;
    private const float TextSize = 15f;

    private static readonly ColorF PanelColor = new(0.06f, 0.08f, 0.11f, 0.97f);
    private static readonly ColorF KeyColor = new(1f, 0.86f, 0.45f, 1f);
    private static readonly ColorF HeadingColor = new(0.62f, 0.72f, 0.86f, 1f);

    public static KeyHelp Build(Scene scene, bool simulatedHand)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, CanvasName, SortOrder, new Vector2(1280, 720), 0.5f).SceneObject;
        var rows = KeyHelp.Rows(simulatedHand);

        // Sized from its rows, so every line sits inside the panel whatever the mode.
        var height = (2 * Padding) + (rows.Length * RowHeight);
        var panel = UiFactory.CreateImage(canvas, PanelName, new Vector2(Width, height), PanelColor, Sprites.RoundedRect(10));
        panel.RaycastTarget = false;
        panel.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)).AnchoredPosition = new Vector2(0f, 16f);
        for (var i = 0; i < rows.Length; i++)
        {
            // Offsets are negative because they run down from the panel's top edge: row 0 starts
            // at -14, row 2 at -56. With ten rows the panel is 238 high and the last row ends at
            // -224, leaving 14 free below.
            Row(panel.SceneObject, rows[i], -Padding - (i * RowHeight));
        }

        panel.SceneObject.SetActive(false);
        // The component goes on the canvas, not on the panel, so hiding the panel does not
        // deactivate it.
        return canvas.AddComponent(new KeyHelp { panel = panel.SceneObject });
    }

    private static void Row(SceneObject panel, KeyRow row, float top)
    {
        if (row.IsHeading)
        {
            var heading = Label(panel, "Heading", row.Action, HeadingColor, Padding, Width - (2 * Padding), top);
            heading.Style = FontStyle.Bold;
            return;
        }

        Label(panel, "Keys", row.Keys, KeyColor, Padding, KeysWidth, top).Style = FontStyle.Bold;
        // The action column starts at 14 + 120 = 134 and is 560 - 120 - 28 = 412 wide, so it ends
        // at 546, one padding short of the right edge.
        Label(panel, "Action", row.Action, ColorF.White, Padding + KeysWidth, Width - KeysWidth - (2 * Padding), top);
    }

    private static UiText Label(SceneObject panel, string name, string text, ColorF color, float left, float width, float top)
    {
        var label = UiFactory.CreateText(panel, name, text, TextSize, color, TextAlign.MiddleLeft);
        label.Wrap = false;
        label.RichText = false;
        label.RectTransform.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        label.RectTransform.SizeDelta = new Vector2(width, RowHeight);
        label.RectTransform.AnchoredPosition = new Vector2(left, top);
        return label;
    }
}
