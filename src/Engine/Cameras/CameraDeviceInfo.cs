/*
 * Describes one camera in a service's device list, compared by value.
 */
namespace Engine.Cameras;

public sealed record CameraDeviceInfo(string Name, bool IsFrontFacing);
