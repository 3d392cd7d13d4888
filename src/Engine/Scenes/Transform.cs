/*
 * Stores a local position, rotation and scale, and computes world values on demand by recursing
 * through Parent up to the root. Nothing is cached, so a world read costs more the deeper the
 * object lies, but it needs no invalidation after a change. When the owner has a Rect, position
 * reads and writes go to that rectangle, while rotation and scale stay here. World setters convert
 * into the parent's space before storing, so they depend on the parent being assigned already.
 */
using System.Numerics;

namespace Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>On a 2D interface object this is the layout position relative to the parent rectangle's pivot.</summary>
    public Vector3 LocalPosition
    {
        // Once Rect is set, _localPosition is neither read nor written through this property; the
        // rectangle holds the position.
        get => SceneObject.Rect is { } rect ? rect.LocalPosition : _localPosition;
        set
        {
            if (SceneObject.Rect is { } rect)
            {
                rect.LocalPosition = value;
            }
            else
            {
                _localPosition = value;
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing here keeps rounding errors from building up over repeated multiplications
        // and turning into scale in the matrices.
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(_localRotation);
        set => _localRotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>World position; on a 2D interface object it is the pivot's screen position in pixels.</summary>
    public Vector3 Position
    {
        get
        {
            if (SceneObject.Rect is { } rect)
            {
                return rect.ScreenPosition;
            }

            return Parent is { } p ? Vector3.Transform(LocalPosition, p.LocalToWorld) : LocalPosition;
        }

        set
        {
            if (SceneObject.Rect is { } rect)
            {
                rect.ScreenPosition = value;
                return;
            }

            LocalPosition = Parent is { } p ? Vector3.Transform(value, Invert(p.LocalToWorld)) : value;
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the wanted world rotation.
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring the skew a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// System.Numerics transforms row vectors, so the product applies left to right: scale, rotate,
    /// then translate. Swapping factors would scale or rotate the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Local comes first, then the parent. Under an unrotated parent at (10, 0, 0) with scale 2, a
    /// local point (1, 0, 0) lands at (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalToWorld => Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up) => Rotation = EulerMath.LookRotation(target - Position, up);

    /// <summary>Moves under a new parent (null: to the scene root), appended as its last child.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        SceneObject.Scene.Reparent(SceneObject, parent?.SceneObject, worldPositionStays);

    /// <summary>
    /// Expresses a world pose relative to the current Parent, so a new parent must be in place
    /// before the call. World scale 6 under a parent scale of 2 stores 3.
    /// </summary>
    internal void SetWorld(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
    }

    /// <summary>
    /// A parent flattened to zero on an axis has no usable ratio; the world value is kept instead
    /// of storing infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// A matrix with a zero scale axis has no inverse. The identity then makes the Position setter
    /// store the world value as the local one.
    /// </summary>
    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
