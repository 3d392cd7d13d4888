/// <summary>
/// Single-instance utility: this half tracks the device orientation that goes into the session.
/// Partial so the screen-mapping half can live with the overlays.
/// </summary>
public sealed partial class TaviUtils : Component
{
    public const int Portrait = 1;

    private static TaviUtils? instance;

    /// <summary>Raised once at start and after every accepted change of <see cref="currentOrientation"/>.</summary>
    public static event Action? OnOrientationChanged;

    public static TaviUtils? Instance => instance;

    /// <summary>Last accepted device orientation code; portrait from start on.</summary>
    public int currentOrientation;

    public override void Awake()
    {
        // A later instance stays in place but does not take over.
        if (instance is null || instance.SceneObject.IsDestroyed || !ReferenceEquals(instance.Scene, Scene))
        {
            instance = this;
        }

        AwakeMapping();
    }

    public override void Start()
    {
        currentOrientation = Portrait;
        OnOrientationChanged?.Invoke();
        StartMapping();
    }

    public override void Update()
    {
        CheckForScreenOrientationChange();
        UpdateMapping();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void CheckForScreenOrientationChange()
    {
        var orientation = Services.Device.DeviceOrientation;

        // Flat or unknown positions say nothing about how the image is turned.
        if (orientation is 0 or 5 or 6 || orientation == currentOrientation)
        {
            return;
        }

        currentOrientation = orientation;
        OnOrientationChanged?.Invoke();
    }

    partial void AwakeMapping();

    partial void StartMapping();

    partial void UpdateMapping();

    internal static void ResetStatics()
    {
        instance = null;
        OnOrientationChanged = null;
    }
}
