/// <summary>
/// Declares the input events and the operations every input offers. The events are static so the tracking
/// manager can subscribe at its creation, before any input has started.
/// </summary>
public abstract class InputManagerBaseClass : Component
{
    internal static readonly string[] RequiredPermissions =
    [
        "android.permission.CAMERA",
        "android.permission.WRITE_EXTERNAL_STORAGE",
        "android.permission.READ_EXTERNAL_STORAGE",
    ];

    public int rezMinValue;
    public int rezMaxValue;

    public static event Action<TaviTrackFrame>? OnFrameUpdated;

    public static event Action<TaviTrackFrame>? OnFrameInitialized;

    public static event Action<TaviTrackFrame>? OnFrameResized;

    /// <summary>Never raised by the camera input; kept for inputs that report orientation themselves.</summary>
    public static event Action<int>? OnOrientationChanged;

    public static event Action<AddOn>? OnAddonSet;

    protected static bool HasFrameInitializedListeners => OnFrameInitialized is not null;

    public virtual void ResizeCurrentFrameTexture(int width, int height)
    {
    }

    public abstract void InitializeInputParameters();

    /// <summary>Asks for every permission not granted yet; does not wait for the answer.</summary>
    public virtual void ForceApplicationPermissions()
    {
        foreach (var permission in RequiredPermissions)
        {
            if (!HasUserAuthorizedPermission(permission))
            {
                RequestUserPermission(permission);
            }
        }
    }

    public virtual void UpdateFrame(object? parameter)
    {
    }

    public virtual void UpdateFrame()
    {
    }

    protected virtual bool HasUserAuthorizedPermission(string permission) => Services.Device.HasPermission(permission);

    protected virtual void RequestUserPermission(string permission) => Services.Device.RequestPermission(permission);

    protected static void RaiseFrameUpdated(TaviTrackFrame frame) => OnFrameUpdated?.Invoke(frame);

    protected static void RaiseFrameInitialized(TaviTrackFrame frame) => OnFrameInitialized?.Invoke(frame);

    protected static void RaiseFrameResized(TaviTrackFrame frame) => OnFrameResized?.Invoke(frame);

    protected static void RaiseOrientationChanged(int orientation) => OnOrientationChanged?.Invoke(orientation);

    protected static void RaiseAddonSet(AddOn addOn) => OnAddonSet?.Invoke(addOn);

    /// <summary>Drops every listener; scenes that are thrown away without destroying their objects (tests) call it.</summary>
    internal static void ClearListeners()
    {
        OnFrameUpdated = null;
        OnFrameInitialized = null;
        OnFrameResized = null;
        OnOrientationChanged = null;
        OnAddonSet = null;
    }
}
