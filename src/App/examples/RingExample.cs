using System.Numerics;
using Engine;
using Engine.Ui;
using Tavitrack;

/// <summary>
/// Puts a ring on the finger between the two finger points while the hand is open and far enough from the camera;
/// otherwise parks it and shows the outline image. Every frame decides afresh.
/// </summary>
public sealed class RingExample : Component
{
    public const string HandToCloseText = "Hand to close to the camera, move further away";
    public const int Portrait = 1;
    public const string DesktopPortraitText =
        "The ring example asks for a portrait screen; a desktop cannot turn the monitor, so the window keeps its shape and the ring follows the image as shown.";

    public static readonly Vector3 Parked = new(-1f, -1f, -1f);

    public FingerInfoGizmo? fingerInfoGizmo;
    public UiText? depthWarningText;
    public float depthWarning;
    public SceneObject?[] ringParts = new SceneObject?[3];
    public bool isFront = true;
    public Vector3 ringPlacement;
    public float scaleModifier = 0.75f;
    public float centerPosition = 0.5f;
    public GestureInfo gestureInfo;
    public TaviGestureContinuous openHand = TaviGestureContinuous.OPEN_HAND_GESTURE;
    public HandSide palm = HandSide.Palmside;
    public SceneObject? outlineImage;
    public string handToCloseText = HandToCloseText;

    public override void Start()
    {
        var device = Services.Device;
        device.ScreenOrientation = Portrait;

        // A phone turns its screen; a desktop only notes the request, so say what happens instead.
        if (device.ScreenOrientation != Portrait)
        {
            Log.Info(DesktopPortraitText);
        }
    }

    public override void Update()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { Length: > 0 } entries)
        {
            return;
        }

        ref readonly var hand = ref entries[0].hand_info;
        gestureInfo = hand.gesture_info;
        if (gestureInfo.tavi_gesture_continuous != (int)openHand)
        {
            SetWarning(string.Empty);
            DontShowRing();
        }
        else if (hand.tracking_info.depth_estimation > depthWarning)
        {
            SetWarning(string.Empty);
            ShowRing();
        }
        else
        {
            SetWarning(handToCloseText);
            DontShowRing();
        }
    }

    public void ShowRing()
    {
        if (fingerInfoGizmo is null)
        {
            DontShowRing();
            return;
        }

        var left = fingerInfoGizmo.LeftFingerPoint3DPosition;
        var right = fingerInfoGizmo.RightFingerPoint3DPosition;
        ringPlacement = Vector3.Lerp(left, right, Math.Clamp(centerPosition, 0f, 1f));
        Transform.Position = ringPlacement;

        // Looking from the ring to the right point is looking from left to right; this also holds when the ring
        // sits on the right point itself, where there is nothing left to look at.
        if ((right - left).LengthSquared() > 1e-12f)
        {
            Transform.LookAt(ringPlacement + (right - left));
        }

        var scale = fingerInfoGizmo.WidthBetweenFingerPoints * scaleModifier;
        if (gestureInfo.hand_side == (int)palm)
        {
            ActivateRingParts(!isFront);
            Transform.LocalScale = new Vector3(-scale);
        }
        else
        {
            ActivateRingParts(isFront);
            Transform.LocalScale = new Vector3(scale);
        }

        outlineImage?.SetActive(false);
    }

    public void DontShowRing()
    {
        outlineImage?.SetActive(true);
        Transform.Position = Parked;
    }

    public void ActivateRingParts(bool front)
    {
        Part(0)?.SetActive(front);
        Part(1)?.SetActive(front);
        Part(2)?.SetActive(!front);
    }

    private SceneObject? Part(int index) => index < ringParts.Length ? ringParts[index] : null;

    private void SetWarning(string text)
    {
        if (depthWarningText is not null && !ReferenceEquals(depthWarningText.Text, text))
        {
            depthWarningText.Text = text;
        }
    }
}
