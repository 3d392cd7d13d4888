using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The skeleton manager and its two models of 21 joints: model 0, small dots and faint bones, while the 3D
/// skeleton is off; model 1, lit spheres and a coloured bone per finger, while it is on. Both start hidden.
/// Build it before the gizmo canvas: the canvas pushes the skeleton switch at its start, and the skeleton
/// manager must already listen by then.
/// </summary>
public static class SkeletonModels
{
    public const string ManagerName = "SkeletonManager";

    /// <summary>The second hand's skeleton, built the same way.</summary>
    public const string SecondManagerName = "SecondSkeletonManager";

    /// <summary>
    /// Joints of each bone line. The thumb grows from the wrist (five points); the palm is closed, wrist to every
    /// knuckle and back (six points), and second because the manager sizes line 1 for six points.
    /// </summary>
    private static readonly (string Name, int[] Joints, bool Wrist, bool Palm)[] Bones =
    [
        ("Thumb", [0, 1, 2, 3, 4], true, false),
        ("Palm", [0, 5, 9, 13, 17, 0], false, true),
        ("Index", [5, 6, 7, 8], false, false),
        ("Middle", [9, 10, 11, 12], false, false),
        ("Ring", [13, 14, 15, 16], false, false),
        ("Pinky", [17, 18, 19, 20], false, false),
    ];

    private static readonly ColorF[] BoneColors =
    [
        new(1f, 0.45f, 0.45f, 1f),
        new(0.92f, 0.92f, 0.95f, 1f),
        new(1f, 0.8f, 0.3f, 1f),
        new(0.45f, 1f, 0.5f, 1f),
        new(0.35f, 0.75f, 1f, 1f),
        new(0.8f, 0.5f, 1f, 1f),
    ];

    private sealed record ModelLook(float JointSize, float BoneWidth, bool ColouredBones, ColorF JointColor);

    private static readonly ModelLook Dots = new(0.012f, 0.003f, false, new ColorF(0.85f, 0.85f, 0.9f, 1f));
    private static readonly ModelLook Spheres = new(0.02f, 0.007f, true, new ColorF(0.96f, 0.97f, 1f, 1f));

    /// <param name="handEntry">the hand entry it shows: 0, or 1 for the second hand</param>
    public static SkeletonManager Build(Scene scene, int handEntry = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(handEntry == 0 ? ManagerName : SecondManagerName);
        var materials = new List<Material>();
        var sizes = root.AddComponent<ImageScaledSize>();
        var model0 = Model(root, "SkeletonModel0", Dots, materials, sizes);
        var model1 = Model(root, "SkeletonModel1", Spheres, materials, sizes);
        return root.AddComponent(new SkeletonManager
        {
            handEntry = handEntry,
            jointModels = [model0, model1],
            jointsMaterial = [.. materials],
        });
    }

    // Bones share one material with the joints of their model, so they fade in and out together.
    private static SceneObject Model(SceneObject root, string name, ModelLook look, List<Material> materials, ImageScaledSize sizes)
    {
        var scene = root.Scene;
        var model = scene.CreateObject(name, root);
        var jointMaterial = new Material(Shader.Find("Standard")) { Color = look.JointColor };
        var boneMaterial = new Material(Shader.Find("Unlit/Color")) { Color = ColorF.White };
        materials.Add(jointMaterial);
        materials.Add(boneMaterial);

        var joints = new SceneObject[Tavitrack.Records.SkeletonInfo.JointCount];
        for (var i = 0; i < joints.Length; i++)
        {
            var joint = scene.CreateObject("Joint" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), model);
            joint.Transform.LocalScale = new Vector3(look.JointSize);
            var renderer = joint.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Sphere;
            renderer.Material = jointMaterial;
            sizes.Add(joint);
            joints[i] = joint;
        }

        // The lines hang under the wrist joint, since every direct child of a model counts as a joint.
        for (var b = 0; b < Bones.Length; b++)
        {
            var (boneName, indexes, wrist, palm) = Bones[b];
            var bone = scene.CreateObject(boneName + "Line", joints[0]);
            var line = bone.AddComponent<LineRenderer>();
            line.PositionCount = 0;
            line.Width = look.BoneWidth;
            line.StartColor = line.EndColor = look.ColouredBones ? BoneColors[b] : new ColorF(1f, 1f, 1f, 0.6f);
            line.Material = boneMaterial;
            sizes.Add(line);
            bone.AddComponent(new DrawLineBetweenJoints
            {
                nextJoint = [.. indexes.Select(i => joints[i])],
                useWrist = wrist,
                usePalm = palm,
            });
        }

        model.SetActive(false);
        return model;
    }
}
