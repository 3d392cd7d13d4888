using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The hand's bounding box as a four-point outline with three labels (top-left corner, height, width), all in the
/// library's normalised image coordinates, where y grows upward.
/// </summary>
public abstract class BoundingBoxOverlay : Component
{
    public const int OutlinePointCount = 4;
    private const int MaxCachedTexts = 4096;

    public const string MissingLineRenderer = "Bounding Box missing line renderer Component.";

    public TextMesh3D? top_left;
    public TextMesh3D? height;
    public TextMesh3D? width;
    public LineRenderer? bound_line_renderer;
    public float textAdjustment = 0.01f;

    public float normalizedTopLeftX;
    public float normalizedTopLeftY;
    public float normalizedBBWidth;
    public float normalizedHeight;

    public Vector3 normalizedTopLeft;
    public Vector3 normalizedTopRight;
    public Vector3 normalizedBotRight;
    public Vector3 normalizedBotLeft;
    public Vector3 normalizedTextHeightPosition;
    public Vector3 normalizedTextWidth;

    private readonly Vector3[] _outline = new Vector3[OutlinePointCount];
    private readonly FixedPointTexts _x = new();
    private readonly FixedPointTexts _y = new();
    private readonly FixedPointTexts _heightText = new("Height: ");
    private readonly FixedPointTexts _widthText = new("Width: ");
    private readonly Dictionary<(string X, string Y), string> _topLeftTexts = [];

    public override void Start()
    {
        if (bound_line_renderer is not null)
        {
            bound_line_renderer.PositionCount = OutlinePointCount;
        }
    }

    public void UpdateInfo(BoundingBox bounding_box)
    {
        if (bound_line_renderer is null)
        {
            Log.Error(MissingLineRenderer);
            return;
        }

        var utils = TaviUtils.Instance;
        if (utils is null)
        {
            return;
        }

        normalizedTopLeftX = bounding_box.top_left.x;
        normalizedTopLeftY = bounding_box.top_left.y;
        normalizedBBWidth = bounding_box.width;
        normalizedHeight = bounding_box.height;
        float x = normalizedTopLeftX, y = normalizedTopLeftY, w = normalizedBBWidth, h = normalizedHeight;

        normalizedTopLeft = new Vector3(x, y, 0f);
        normalizedTopRight = new Vector3(x + w, y, 0f);
        normalizedBotRight = new Vector3(x + w, y - h, 0f);
        normalizedBotLeft = new Vector3(x, y - h, 0f);

        _outline[0] = utils.CalculateNewPosition(normalizedTopLeft, 0f);
        _outline[1] = utils.CalculateNewPosition(normalizedTopRight, 0f);
        _outline[2] = utils.CalculateNewPosition(normalizedBotRight, 0f);
        _outline[3] = utils.CalculateNewPosition(normalizedBotLeft, 0f);

        // Setting all four at once also sizes a renderer that has not started yet.
        bound_line_renderer.SetPositions(_outline);

        // The label sits a little above the box but reports the corner as received.
        normalizedTopLeft.Y += 3f * textAdjustment;
        if (top_left is not null)
        {
            top_left.Transform.Position = utils.CalculateNewPosition(normalizedTopLeft, 0f);
            top_left.Text = TopLeftText(x, y);
        }

        normalizedTextHeightPosition = new Vector3(x + w + textAdjustment, y - (0.5f * h), 0f);
        if (height is not null)
        {
            height.Transform.Position = utils.CalculateNewPosition(normalizedTextHeightPosition, 0f);
            height.Text = _heightText.Get(h);
        }

        normalizedTextWidth = new Vector3(x + (0.5f * w), y - h - textAdjustment, 0f);
        if (width is not null)
        {
            width.Transform.Position = utils.CalculateNewPosition(normalizedTextWidth, 0f);
            width.Text = _widthText.Get(w);
        }
    }

    // One string per pair of shown numbers (the number texts are cached, so the pair is a stable key): a hand that
    // moves back and forth builds each text once.
    private string TopLeftText(float x, float y)
    {
        var key = (_x.Get(x), _y.Get(y));
        if (!_topLeftTexts.TryGetValue(key, out var text))
        {
            if (_topLeftTexts.Count >= MaxCachedTexts)
            {
                _topLeftTexts.Clear();
            }

            text = string.Concat("Top Left: X: ", key.Item1, " Y: ", key.Item2);
            _topLeftTexts[key] = text;
        }

        return text;
    }
}

/// <summary>The bounding box overlay as the scene's user-interface example places it.</summary>
public sealed class BoundingBoxUI : BoundingBoxOverlay
{
}

/// <summary>The same overlay under its second name; it behaves exactly like <see cref="BoundingBoxUI"/>.</summary>
public sealed class BoundingBoxInner : BoundingBoxOverlay
{
}
