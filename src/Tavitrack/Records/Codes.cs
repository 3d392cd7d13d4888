/*
 * Names the integer codes that the hand, gesture, session and settings records carry. Code casts a
 * member to int when it fills a record, as HandInfo.SetNoHand does, so the numbers themselves are
 * the contract and must not be renumbered.
 */
namespace Tavitrack.Records;

// Code values are part of the exchange with the library and are not consecutive; record fields hold them as int.

public enum TaviClass
{
    /// <summary>
    /// Zero is GRAB_GESTURE, so a merely zeroed record would read as a grab; HandInfo writes -1
    /// explicitly.
    /// </summary>
    NO_HAND = -1,
    GRAB_GESTURE = 0,
    PINCH_GESTURE = 1,
    POINTER_GESTURE = 2,
}

public enum HandSide
{
    None = -1,
    Backside = 0,
    Palmside = 1,
}

public enum TaviGestureTrigger
{
    NO_GESTURE = -1,
    CLICK = 1,
    /// <summary>
    /// TaviClass has a member of the same name with value 0, so cast through the enum that belongs
    /// to the field.
    /// </summary>
    GRAB_GESTURE = 4,
    DROP = 8,
    PICK = 7,
    SWIPE_LEFT = 1001,
    SWIPE_RIGHT = 1000,
    SWIPE_DOWN = 1003,
    SWIPE_UP = 1002,
    RELEASE_GESTURE = 3,
}

public enum TaviGestureContinuous
{
    NO_GESTURE = -1,
    HOLD_GESTURE = 1,
    OPEN_HAND_GESTURE = 2,
    OPEN_PINCH_GESTURE = 3,
    CLOSED_HAND_GESTURE = 4,
    POINTER_GESTURE = 5,
}

public enum Warning
{
    /// <summary>
    /// Being zero, this is what a cleared HandInfo reports, including the one from SetNoHand.
    /// </summary>
    NO_WARNING = 0,
    WARNING_HAND_NOT_FOUND = 1,
    WARNING_APPROACHING_UPPER_EDGE = 4,
    WARNING_APPROACHING_LEFT_EDGE = 5,
    WARNING_APPROACHING_RIGHT_EDGE = 6,
}

public enum Flags
{
    FLAG_IMAGE_SIZE_IS_ZERO = 1000,
    FLAG_IMAGE_IS_TOO_SMALL = 1001,
    ANDROID_SAVE_BATTERY_ON = 2000,
}

public enum AddOn
{
    DEFAULT = 0,
    AR_ADDON = 4,
}

/// <summary>
/// The values agree with codes 1 to 4 of Session.orientation; its codes 0, 5 and 6 have no member
/// here.
/// </summary>
public enum SupportedOrientation
{
    LANDSCAPE_LEFT = 3,
    LANDSCAPE_RIGHT = 4,
    PORTRAIT = 1,
    PORTRAIT_INVERTED = 2,
}

public enum ImageFormat
{
    GRAYSCALE_FORMAT = 5,
    BGRA_FORMAT = 4,
    RGBA_FORMAT = 3,
    RGB_FORMAT = 2,
    BGR_FORMAT = 1,
}

public enum Platform
{
    PLATFORM_ANDROID = 0,
    PLATFORM_IOS = 1,
}
