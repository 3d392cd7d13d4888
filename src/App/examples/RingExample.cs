using System.Numerics;
using Engine.Ui;

/// <summary>
/// Puts a ring on the finger between the two finger points while the hand is open and far enough from the camera;
/// otherwise parks it and shows the outline image. Every frame decides afresh. The hand is entry 0, unless only the
/// second hand is open: then the ring goes on that one's finger points.
/// The ring object itself moves, turns, scales and mirrors as the finger points say; its model, the parent of the
/// parts, is laid round the finger: the hole along the finger, as wide as the finger on screen, and drawn on the
/// same line of sight nearer the camera than the skeleton, so the skeleton never covers it.
/// </summary>
public sealed class RingExample : Component
{
    public const string HandToCloseText = "Hand to close to the camera, move further away";
    public const int Portrait = 1;
    public const string DesktopPortraitText =
        "The ring example asks for a portrait screen; a desktop cannot turn the monitor, so the window keeps its shape and the ring follows the image as shown.";

    public static readonly Vector3 Parked = MarkerParking.Position;

    /// <summary>The scale modifier at which the band's outer width is <see cref="fit"/> times the finger's.</summary>
    public const float DefaultScaleModifier = 0.75f;

    private const float DegToRad = MathF.PI / 180f;

    public FingerInfoGizmo? fingerInfoGizmo;

    /// <summary>The second hand's finger points.</summary>
    public FingerInfoGizmo? secondFingerInfoGizmo;

    // The finger points the ring goes on this frame.
    private FingerInfoGizmo? _finger;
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

    /// <summary>What draws the ring: the parent of the parts, a band of outer diameter 1 round its y axis, front half at +x.</summary>
    public SceneObject? ringModel;

    /// <summary>How far ahead of the camera (along its view) the model is drawn: beyond the near plane (0.3), nearer than any skeleton joint (0.38).</summary>
    public float drawDistance = 0.34f;

    /// <summary>Degrees the hole tips toward the camera at the fingertip end, so the band shows as a curve round the finger.</summary>
    public float tilt = 24f;

    /// <summary>The band's outer width over the finger's: a little wider, so it sits round the finger, not inside it.</summary>
    public float fit = 1.12f;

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

        var entry = 0;
        if (entries.Length > 1 && secondFingerInfoGizmo is not null
            && entries[0].hand_info.gesture_info.tavi_gesture_continuous != (int)openHand
            && entries[1].hand_info.gesture_info.tavi_gesture_continuous == (int)openHand)
        {
            entry = 1;
        }

        _finger = entry == 0 ? fingerInfoGizmo : secondFingerInfoGizmo;
        ref readonly var hand = ref entries[entry].hand_info;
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

    private FingerInfoGizmo? Finger => _finger ?? fingerInfoGizmo;

    public void ShowRing()
    {
        if (Finger is null
            || MarkerParking.IsParked(Finger.leftFingerPoint3D) || MarkerParking.IsParked(Finger.rightFingerPoint3D))
        {
            // No finger points this frame: nothing to put the ring on.
            DontShowRing();
            return;
        }

        var left = Finger.LeftFingerPoint3DPosition;
        var right = Finger.RightFingerPoint3DPosition;
        ringPlacement = Vector3.Lerp(left, right, Math.Clamp(centerPosition, 0f, 1f));
        Transform.Position = ringPlacement;

        // Looking from the ring to the right point is looking from left to right; this also holds when the ring
        // sits on the right point itself, where there is nothing left to look at.
        if ((right - left).LengthSquared() > 1e-12f)
        {
            Transform.LookAt(ringPlacement + (right - left));
        }

        var scale = Finger.WidthBetweenFingerPoints * scaleModifier;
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

        LayModelOnFinger(left, right);
        outlineImage?.SetActive(false);
    }

    public void DontShowRing()
    {
        outlineImage?.SetActive(true);
        Transform.Position = Parked;

        // A parked ring is not drawn: the camera sees the parking place.
        ringModel?.SetActive(false);
    }

    public void ActivateRingParts(bool front)
    {
        Part(0)?.SetActive(front);
        Part(1)?.SetActive(front);
        Part(2)?.SetActive(!front);
    }

    private SceneObject? Part(int index) => index < ringParts.Length ? ringParts[index] : null;

    /// <summary>
    /// Lays the model round the finger: centred on the ring's line of sight, <see cref="drawDistance"/> ahead, its front
    /// (+x) toward the camera, its hole (y) along the finger, tipped by <see cref="tilt"/>, and as wide on screen as the
    /// finger points are apart times <see cref="fit"/>. The ring object's mirror carries over, so on the palm side
    /// the back part faces the camera.
    /// </summary>
    private void LayModelOnFinger(Vector3 left, Vector3 right)
    {
        if (ringModel is null)
        {
            return;
        }

        var width = Finger?.WidthBetweenFingerPoints ?? 0f;
        var camera = Scene.MainCamera;
        var sight = camera is null ? Vector3.Zero : ringPlacement - camera.Transform.Position;
        if (camera is null || sight.LengthSquared() < 1e-12f || width * scaleModifier <= 1e-6f)
        {
            ringModel.SetActive(false);
            return;
        }

        // The finger points seen on the plane square to the line of sight through the ring: there the band is
        // exactly as wide as they look apart, in the middle of the window and at its edge alike.
        var eye = camera.Transform.Position;
        var front = -Vector3.Normalize(sight);
        var across = OnSightPlane(eye, front, right) - OnSightPlane(eye, front, left);
        if (across.LengthSquared() < 1e-12f)
        {
            ringModel.SetActive(false);
            return;
        }

        var along = AlongFinger(eye, front, across);
        var t = tilt * DegToRad;
        var x = (front * MathF.Cos(t)) - (along * MathF.Sin(t));
        var y = (along * MathF.Cos(t)) + (front * MathF.Sin(t));
        var z = Vector3.Cross(x, y);
        var rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f));

        // Nearer the camera by a factor, and smaller by the same factor, looks exactly the same from the camera. The
        // depth that counts is along the view, as the near plane and both back ends measure it, so a ring near the
        // edge of a wide window is not cut away.
        var ahead = camera.WorldToCamera(ringPlacement).Z;
        var nearer = ahead > drawDistance ? drawDistance / ahead : 1f;
        ringModel.SetActive(true);
        ringModel.Transform.Position = eye + (sight * nearer);
        ringModel.Transform.Rotation = rotation;

        // The ring object is scaled by the finger width in the library's units; this turns it into scene units.
        var scenePerLibraryUnit = across.Length() / width;
        ringModel.Transform.LocalScale = new Vector3(scenePerLibraryUnit * nearer * fit / DefaultScaleModifier);
    }

    /// <summary>Where the line of sight to <paramref name="point"/> meets the plane through the ring square to the ring's own.</summary>
    private Vector3 OnSightPlane(Vector3 eye, Vector3 front, Vector3 point)
    {
        var toPoint = point - eye;
        var along = -Vector3.Dot(toPoint, front);
        return along > 1e-6f ? eye + (toPoint * (-Vector3.Dot(ringPlacement - eye, front) / along)) : point;
    }

    /// <summary>The finger's direction toward its tip as the library reports it, square to the line of sight.</summary>
    private Vector3 AlongFinger(Vector3 eye, Vector3 front, Vector3 across)
    {
        var along = Vector3.Zero;
        if (Finger is { } gizmo && TaviUtils.Instance is { } utils)
        {
            var up = gizmo.fingerInfo.up_point;
            var down = gizmo.fingerInfo.down_point;
            along = OnSightPlane(eye, front, utils.CalculateNewPosition(new Vector3(up.x, up.y, 0f), 0f))
                - OnSightPlane(eye, front, utils.CalculateNewPosition(new Vector3(down.x, down.y, 0f), 0f));
            along -= Vector3.Dot(along, front) * front;
        }

        // Without a direction along the finger, square to its width.
        if (along.LengthSquared() < 1e-12f)
        {
            along = Vector3.Cross(front, across);
        }

        return Vector3.Normalize(along);
    }

    private void SetWarning(string text)
    {
        if (depthWarningText is not null && !ReferenceEquals(depthWarningText.Text, text))
        {
            depthWarningText.Text = text;
        }
    }
}
