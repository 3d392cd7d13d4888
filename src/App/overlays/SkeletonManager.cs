/*
 * Awake claims a static slot chosen by the hand entry, and a second manager for an occupied slot
 * turns itself off. Start then makes the joint materials transparent and listens for the model
 * event, whose handler fills the joint list and bone lines from the chosen model. Update copies
 * the hand entry's positions and angles onto that list by index, so nothing is posed until a model
 * has loaded. At or below the confidence threshold the joints keep their last pose while the
 * materials fade out.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>
/// Moves and turns the 21 joints of the loaded skeleton model to the library's skeleton, fades them with its
/// confidence, and swaps models when the skeleton feature is switched. One manager per hand entry: the second hand's
/// has models and materials of its own, and each entry has a single manager.
/// </summary>
public sealed class SkeletonManager : Component
{
    public const float DegreesPerRadian = 57.29578f;

    /// <summary>The library's turn of a right hand about y: 3.14, not π.</summary>
    private const float RightHandTurn = 3.14f;

    private const float FadeStep = 0.1f;

    private static SkeletonManager? instance;
    private static SkeletonManager? secondInstance;

    /// <summary>The entry of the tracking manager's hands this skeleton shows: 0, or 1 for the second hand.</summary>
    public int handEntry;

    /// <summary>
    /// Filled in child order by SkeletonModel; index i here takes joint i of the library's
    /// skeleton, so the order of a model's children matters.
    /// </summary>
    public List<SceneObject> _listOfJoints = [];
    public SceneObject[] jointModels = [];
    private LineRenderer?[] lineRenderers = new LineRenderer?[6];
    private readonly float clampMinDepth = 0.4f;
    private bool hasConfidence;
    private readonly float skeletonConfidenceThreshold = 0.0001f;
    public Material[] jointsMaterial = [];
    private readonly int depthDivider = 10;
    private readonly int jointsLength = 21;
    private bool isRightHand;
    private bool _subscribed;
    private readonly List<LineRenderer> _foundLines = [];

    public static SkeletonManager? Instance => instance;

    /// <summary>The second hand's skeleton.</summary>
    public static SkeletonManager? SecondInstance => secondInstance;

    /// <summary>
    /// Returned by reference so that Awake and OnDestroy can assign the static field through it.
    /// Entry 0 maps to the first slot and any other value to the second, so handEntry must be set
    /// before Awake and stay unchanged afterwards.
    /// </summary>
    private ref SkeletonManager? Slot => ref handEntry == 0 ? ref instance : ref secondInstance;

    internal IReadOnlyList<LineRenderer?> LineRenderers => lineRenderers;

    internal bool HasConfidence => hasConfidence;

    public override void Awake()
    {
        ref var slot = ref Slot;
        if (slot is not null && !slot.SceneObject.IsDestroyed && !ReferenceEquals(slot, this))
        {
            SceneObject.SetActive(false);
            Log.Warning("More than 1 SkeletonManager in scene");
            return;
        }

        slot = this;
    }

    public override void Start() => Inititialize();

    public override void OnDestroy()
    {
        if (_subscribed)
        {
            TaviTrackManager.OnSkeleton3dActive -= SkeletonModel;
            _subscribed = false;
        }

        // Only the holder empties the slot; a rejected duplicate being destroyed must leave the
        // working manager registered.
        ref var slot = ref Slot;
        if (ReferenceEquals(slot, this))
        {
            slot = null;
        }
    }

    private void Inititialize()
    {
        if (!ReferenceEquals(Slot, this))
        {
            return;
        }

        TaviTrackManager.OnSkeleton3dActive += SkeletonModel;
        _subscribed = true;
        foreach (var material in jointsMaterial)
        {
            material.Color = material.Color.WithAlpha(0f);
        }
    }

    public static float radianToDegrees(float radiantValue) => radiantValue * DegreesPerRadian;

    /// <summary>Loads <paramref name="modelToLoad"/> in place of <paramref name="previousModel"/>, when it has all 21 joints.</summary>
    public void SkeletonModel(int modelToLoad, int previousModel)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends of the range. Returning here or at the joint count check keeps the current model
        // and its joint list in use.
        if ((uint)modelToLoad >= (uint)jointModels.Length || jointModels[modelToLoad] is not { } model)
        {
            Log.Warning("Skeleton model {0} does not exist", modelToLoad);
            return;
        }

        if (model.ChildCount != jointsLength)
        {
            Log.Info("Current model have {0} joints, need to have 21 joints", model.ChildCount);
            return;
        }

        _listOfJoints.Clear();
        // Hidden before the new model is shown, so loading the same index again still ends with
        // the model visible.
        if ((uint)previousModel < (uint)jointModels.Length)
        {
            jointModels[previousModel]?.SetActive(false);
        }

        model.SetActive(true);
        for (var i = 0; i < model.ChildCount; i++)
        {
            _listOfJoints.Add(model.GetChild(i));
        }

        _foundLines.Clear();
        model.GetComponentsInChildren(_foundLines);
        lineRenderers = [.. _foundLines];
        ResetLineRenderers();
    }

    private void ResetLineRenderers()
    {
        foreach (var line in lineRenderers)
        {
            if (line is null)
            {
                continue;
            }

            line.Enabled = true;
            line.PositionCount = 0;
            line.PositionCount = 4;
            // A bone that also reaches the wrist draws a fifth point.
            if (line.GetComponent<DrawLineBetweenJoints>() is { useWrist: true, usePalm: false })
            {
                line.PositionCount = 5;
            }
        }

        // The palm line runs through six joints; a model with fewer lines has no palm line to size.
        if (lineRenderers.Length > 1 && lineRenderers[1] is { } palm)
        {
            // Set after the loop so that six replaces the four or five points given there.
            palm.PositionCount = 6;
        }
    }

    public override void Update()
    {
        if (TaviTrackManager.Instance?.Hand_infos is not { } entries || (uint)handEntry >= (uint)entries.Length)
        {
            return;
        }

        ref readonly var hand = ref entries[handEntry].hand_info;
        // Computed first because both the position and the orientation step test it; handedness
        // likewise has to be stored before the angles are built.
        hasConfidence = hand.tracking_info.skeleton.confidence > skeletonConfidenceThreshold;
        UpdateJointPositions(in hand);
        LeftOrRightHand(in hand);
        UpdateJointorientation(in hand);
    }

    private void UpdateJointPositions(in HandInfo hand)
    {
        if (!hasConfidence)
        {
            if (jointsMaterial.Length > 0 && jointsMaterial[0].Color.A > 0f)
            {
                Fade(-FadeStep);
            }

            return;
        }

        // About ten steps of 0.1, one per Update, take the materials from clear to opaque; the
        // alpha test stops the writes once they get there.
        if (jointsMaterial.Length > 0 && jointsMaterial[^1].Color.A < 1f)
        {
            Fade(FadeStep);
        }

        if (TaviUtils.Instance is not { } utils)
        {
            return;
        }

        // A reported depth of 0.2 is raised to 0.4 and one of 1.5 lowered to 1 before it serves as
        // the base distance from the camera.
        var d = Math.Clamp(hand.tracking_info.depth_estimation, clampMinDepth, 1f);
        var backSide = hand.gesture_info.hand_side == (int)HandSide.Backside;
        var joints = hand.tracking_info.skeleton.joints.AsReadOnlySpan();
        var count = Math.Min(joints.Length, _listOfJoints.Count);
        for (var i = 0; i < count; i++)
        {
            var j = joints[i];
            // A tenth of the joint's own z is an offset on top of d, with its sign turned for the
            // back of the hand: z 0.5 gives 0.05, or -0.05 on the back side.
            var z = (backSide ? -j.z : j.z) / depthDivider;
            _listOfJoints[i].Transform.Position = utils.CalculateNewPositionDepth(new Vector3(1f - j.x, j.y, z), d);
        }
    }

    private void LeftOrRightHand(in HandInfo hand) => isRightHand = hand.gesture_info.is_right != 0;

    private void UpdateJointorientation(in HandInfo hand)
    {
        if (!hasConfidence)
        {
            return;
        }

        var orientations = hand.tracking_info.skeleton.orientation_joints.AsReadOnlySpan();
        var count = Math.Min(orientations.Length, _listOfJoints.Count);
        for (var i = 0; i < count; i++)
        {
            _listOfJoints[i].Transform.EulerAngles = JointEuler(orientations[i], isRightHand, hand.gesture_info.hand_side);
        }
    }

    /// <summary>Euler degrees of one joint from its reported radians, by hand and side.</summary>
    internal static Vector3 JointEuler(Vec3 o, bool rightHand, int handSide)
    {
        var x = radianToDegrees(o.x);
        var z = radianToDegrees(o.z);
        if (rightHand)
        {
            // The turn is added in radians before converting, so y 0 becomes about 179.91 degrees.
            // With x 0.1 and z 0.2 the palm side gives (-5.73, 179.91, -11.46) and any other side
            // (5.73, 179.91, 11.46).
            var y = radianToDegrees(o.y + RightHandTurn);
            return handSide == (int)HandSide.Palmside ? new Vector3(-x, y, -z) : new Vector3(x, y, z);
        }

        // The left hand gets no turn, and its back side negates x alone, where the right hand's
        // back side negates neither x nor z.
        var ly = radianToDegrees(o.y);
        return handSide switch
        {
            (int)HandSide.Palmside => new Vector3(-x, ly, -z),
            (int)HandSide.Backside => new Vector3(-x, ly, z),
            _ => new Vector3(x, ly, z),
        };
    }

    private void Fade(float step)
    {
        foreach (var material in jointsMaterial)
        {
            var c = material.Color;
            material.Color = c.WithAlpha(Math.Clamp(c.A + step, 0f, 1f));
        }
    }

    internal static void ResetStatics() => instance = secondInstance = null;
}
