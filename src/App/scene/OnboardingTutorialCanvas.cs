/*
 * Builds the tutorial's canvas and hands its pieces to the two components that run it: the
 * instructor gets the card, banner, buttons and step list, and the animations component gets the
 * gesture image, markers and hand outline. Build calls one helper per piece and relies on their
 * order, because later children cover earlier ones and the layout needs the finished rectangles.
 * Button presses go straight to the instructor's methods. Texts start empty and most visuals start
 * switched off, and the canvas itself is deactivated at the end, so nothing shows until it is
 * activated.
 */
using System.Numerics;
using Engine.Ui;
using TaviTrack.HowToUse;
using static OnboardingLayout;

/// <summary>The tutorial canvas: the step card, the canvas line over the live image, the controls and the illustrations.</summary>
internal static class OnboardingTutorialCanvas
{
    /// <summary>
    /// The marker row is centred for exactly three: BuildLesson offsets them by (i - 1) * 40, so
    /// another count also needs another offset.
    /// </summary>
    public const int MarkerCount = 3;

    // Canvas units kept free on the left for the status and hand-side panels (about 300 screen pixels).
    private const float LeftColumn = 250f;

    /// <param name="simulatedHand">The simulated hand's driver object: while it is active, a line under the instruction names the key for the gesture asked for.</param>
    public static SceneObject Build(Scene scene, HowToInstructor tutor, HowToAnimations animations, SceneObject? simulatedHand = null)
    {
        // Below the consent canvas, which uses 100, so the consent covers the tutorial if both are
        // active.
        var canvas = Canvas(scene, "HowToInstructionCanvas", sortOrder: 90).SceneObject;

        // The hand outline sits under everything else: it shows where to hold the hand.
        var outline = UiFactory.CreateImage(canvas, "HandOutline", new Vector2(300f, 300f), new ColorF(1f, 1f, 1f, 0.85f), OnboardingSprites.HandOutline,
            new Vector2(0f, -50f));
        outline.PreserveAspect = true;
        outline.RaycastTarget = false;
        // Switched off through the image, not the object; BuildLesson passes this image on to the
        // animations component.
        outline.Enabled = false;

        // The zero size is only a placeholder, as the anchors and insets below set the real one:
        // 130 - 20 = 110 units high and, on a canvas 800 wide, 800 - 250 - 20 = 530 wide.
        var banner = UiFactory.CreateImage(canvas, "InstructionsRunTime", Vector2.Zero, DimInstruction, Sprites.RoundedRect(16));
        // Right of the left-hand column (frame rate, and the hand side that one step shows), so both stay readable.
        banner.RectTransform.Place(new(0f, 1f), new(1f, 1f), new(LeftColumn, -130f), new(-20f, -20f));
        // Lets presses pass through the banner, which only shows text.
        banner.RaycastTarget = false;
        Text(banner.SceneObject, "InstructionObject", string.Empty, 20f, BannerText, TextAlign.MiddleCenter, FontStyle.Bold)
            .RectTransform.Stretch(12f);

        var lesson = BuildLesson(canvas, animations, outline);
        var hint = BuildKeyHint(canvas, tutor, simulatedHand);

        var logo = BuildLogo(canvas);
        var skip = Button(canvas, "SkipButton", "Skip tutorial", new Vector2(170f, 50f), Quiet, tutor.SkipInstructions, 18f);
        skip.SceneObject.Rect!.Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero).AnchoredPosition = new Vector2(24f, 36f);
        var confirm = BuildThumbsUp(canvas, tutor);
        // Built after the other visuals, so its backdrop covers them, the skip and thumbs-up
        // buttons included.
        var card = BuildCard(canvas, tutor);
        // Placed in this order: the controls a user presses first, then what only tells.
        RectTransform[] controls = [confirm.Rect!, skip.SceneObject.Rect!, lesson.Rect!, banner.RectTransform, hint.Rect!, logo.Rect!];
        canvas.AddComponent(new TutorialLayout { controls = controls });

        var steps = scene.CreateObject("Instructions", canvas);
        steps.AddComponent<InstructionVisualization>();
        // All the steps sit on one object, and the instructor receives them in the order of this
        // array.
        tutor.instructions =
        [
            steps.AddComponent<DetectionInstruction>(),
            steps.AddComponent<GestureInstruction>(),
            steps.AddComponent<HandSideInstruction>(),
            steps.AddComponent<StartApplicationInstruction>(),
        ];

        tutor.howToCanvas = canvas;
        tutor.logoWithInstructions = logo;
        tutor.instructionCardObject = card;
        tutor.confirmationObject = confirm;
        tutor.skipInstructionsObject = skip.SceneObject;
        tutor.canvasInstructionsObject = banner.SceneObject;
        tutor.dimInstructionColor = DimInstruction;
        tutor.triggerAnimations = animations;

        // Children keep their own state: the card is left active, so it appears together with the
        // canvas unless it is switched off separately, while the key hint stays hidden.
        canvas.SetActive(false);
        return canvas;
    }

    // Right under the instruction line, right-aligned with it.
    private static SceneObject BuildKeyHint(SceneObject canvas, HowToInstructor tutor, SceneObject? simulatedHand)
    {
        // The corner radius of 19 is half the height of 38, which gives fully rounded ends; change
        // the two together.
        var pill = UiFactory.CreateImage(canvas, "LessonKeyHint", new Vector2(470f, 38f), KeyHint, Sprites.RoundedRect(19));
        pill.RaycastTarget = false;
        // The banner ends 130 units below the top, so starting at 140 leaves a gap of 10. The
        // right inset of 20 is the banner's own.
        pill.RectTransform.Anchor(new(1f, 1f), new(1f, 1f), new(1f, 1f)).AnchoredPosition = new Vector2(-20f, -140f);
        var label = Text(pill.SceneObject, "LessonKeyHintText", string.Empty, 18f, Title, TextAlign.MiddleCenter);
        label.Wrap = false;
        label.RectTransform.Stretch(10f);
        pill.SceneObject.SetActive(false);
        // Sits on the canvas and not on the pill, so hiding the pill does not deactivate the
        // component that controls it. The simulated hand may be null here.
        canvas.AddComponent(new LessonKeyHint { tutor = tutor, hint = pill.SceneObject, label = label, simulatedHand = simulatedHand });
        return pill.SceneObject;
    }

    /// <summary>
    /// The card's root fills the canvas and holds both backdrop and panel, so one object switches
    /// the whole dialog.
    /// </summary>
    private static SceneObject BuildCard(SceneObject canvas, HowToInstructor tutor)
    {
        var card = canvas.Scene.CreateObject("InstructionCard", canvas);
        card.AddRect().Stretch();
        Fill(card, "CardBackdrop", Backdrop);
        var panel = UiFactory.CreateImage(card, "CardPanel", new Vector2(540f, 330f), Panel, Sprites.RoundedRect(18)).SceneObject;
        Text(panel, "InstructionCardtitle", string.Empty, 30f, Title, TextAlign.UpperCenter, FontStyle.Bold)
            .RectTransform.Place(new(0f, 1f), new(1f, 1f), new(28f, -78f), new(-28f, -26f));
        // Insets of 96 at the top and bottom leave 330 - 192 = 138 units for the description. The
        // title ends 78 below the panel's top, 18 above it, and the strip at the bottom is kept
        // for the button.
        Text(panel, "InstructionCardDescription", string.Empty, 20f, Body, TextAlign.UpperCenter)
            .RectTransform.Place(Vector2.Zero, Vector2.One, new(36f, 96f), new(-36f, -96f));
        var go = Button(panel, "ContinueButton", "Continue", new Vector2(220f, 54f), Continue, tutor.ShowCurrentInstructionOnCanvas, 21f);
        go.SceneObject.Rect!.AnchoredPosition = new Vector2(0f, -118f);
        return card;
    }

    private static SceneObject BuildThumbsUp(SceneObject canvas, HowToInstructor tutor)
    {
        // The label is empty because the icon added below takes its place.
        var button = UiFactory.CreateButton(canvas, "ThumbsUp", string.Empty, new Vector2(104f, 104f), tutor.ConfirmInstructionSeen,
            color: Approve);
        var image = button.SceneObject.GetComponent<UiImage>()!;
        image.Sprite = Sprites.Circle;
        // Spans 30 to 134 units above the bottom edge; the lesson starts at 150, which leaves 16
        // between them.
        button.SceneObject.Rect!.Anchor(new(1f, 0f), new(1f, 0f), new(1f, 0f)).AnchoredPosition = new Vector2(-34f, 30f);

        // First child by contract: the tutor shows it to prompt the tap.
        var highlight = UiFactory.CreateImage(button.SceneObject, "ThumbsUpHighlight", new Vector2(140f, 140f), Highlight, OnboardingSprites.HighlightRing);
        // The ring is 140 wide against the button's 104, so it sticks out 18 units on each side;
        // without this it would take presses meant for the button.
        highlight.RaycastTarget = false;
        highlight.SceneObject.SetActive(false);
        var icon = UiFactory.CreateImage(button.SceneObject, "ThumbsUpIcon", new Vector2(70f, 70f), ColorF.White, OnboardingSprites.ThumbsUp);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return button.SceneObject;
    }

    private static SceneObject BuildLogo(SceneObject canvas)
    {
        var logo = UiFactory.CreateImage(canvas, "LogoWithInstructions", new Vector2(176f, 46f), new ColorF(0f, 0f, 0f, 0.45f), Sprites.RoundedRect(23));
        logo.RaycastTarget = false;
        // Ends at 18 + 176 = 194 units from the left, inside the 250 that the banner leaves free.
        logo.RectTransform.Anchor(new(0f, 1f), new(0f, 1f), new(0f, 1f)).AnchoredPosition = new Vector2(18f, -236f);
        var mark = UiFactory.CreateImage(logo.SceneObject, "LogoHand", new Vector2(36f, 36f), ColorF.White, OnboardingSprites.LogoHand);
        mark.RaycastTarget = false;
        mark.RectTransform.Anchor(new(0f, 0.5f), new(0f, 0.5f)).AnchoredPosition = new Vector2(28f, 0f);
        // Starts 52 units in, to the right of the hand mark, and ends 10 before the right edge, so
        // 114 units remain for the name.
        Text(logo.SceneObject, "LogoText", "TaviTrack", 20f, Title, TextAlign.MiddleLeft, FontStyle.Bold)
            .RectTransform.Place(Vector2.Zero, Vector2.One, new(52f, 0f), new(-10f, 0f));
        return logo.SceneObject;
    }

    /// <summary>
    /// Makes the gesture picture, its progress markers and the check mark. The outline comes from
    /// the caller because it lies on the canvas beneath everything, not inside the lesson.
    /// </summary>
    private static SceneObject BuildLesson(SceneObject canvas, HowToAnimations animations, UiImage outline)
    {
        var lesson = canvas.Scene.CreateObject("GestureAnimations", canvas);
        // Above the thumbs-up, clear of the middle of the image where the hand is.
        lesson.AddRect(new Vector2(220f, 250f)).Anchor(new(1f, 0f), new(1f, 0f), new(1f, 0f)).AnchoredPosition = new Vector2(-20f, 150f);
        var image = UiFactory.CreateImage(lesson, "GestureAnimation", new Vector2(190f, 190f), ColorF.White);
        image.RectTransform.AnchoredPosition = new Vector2(0f, 28f);
        image.RaycastTarget = false;
        var player = lesson.AddComponent<AnimationPlayer>();
        GestureAnimations.AddStates(player, image, backdrop: true);
        // The lesson object stays active while its image, markers and check mark are disabled one
        // by one, so each can be shown on its own.
        image.Enabled = false;

        var markers = new UiImage[MarkerCount];
        for (var i = 0; i < MarkerCount; i++)
        {
            // Names count from one, Step1 to Step3, at offsets -40, 0 and 40. The check mark below
            // stands on the same line at 90, past the last marker.
            markers[i] = UiFactory.CreateImage(lesson, $"Step{i + 1}", new Vector2(24f, 24f), MarkerUnlit, Sprites.Circle,
                new Vector2((i - 1) * 40f, -96f));
            markers[i].RaycastTarget = false;
            markers[i].Enabled = false;
        }

        var check = UiFactory.CreateImage(lesson, "CheckMark", new Vector2(40f, 40f), MarkerLit, OnboardingSprites.CheckMark, new Vector2(90f, -96f));
        check.RaycastTarget = false;
        check.Enabled = false;

        animations.gestureAnimationsObject = lesson;
        animations.gestureAnimationPlayer = player;
        animations.howToImage = image;
        animations.steps = markers;
        animations.checkMark = check;
        animations.handOutline = outline;
        animations.activeStepColor = MarkerLit;
        // The same colour the markers were created with, so they already look inactive before a
        // step is lit.
        animations.inactiveStepColor = MarkerUnlit;
        return lesson;
    }
}
