/*
 * Takes the user through the tutorial steps, alternating between a card that introduces a step and
 * a canvas where it is tried out. DisplayFirstTimeInstructions reads the stored state and either
 * skips straight away or initializes the run at step 0. From there ShowCurrentInstructionOnCanvas
 * swaps the card for the canvas and starts the step, and ConfirmInstructionSeen stops it and
 * brings up the next card. Once each step is marked seen, completion is saved, the canvas is
 * hidden and an event is raised. Independently of that, Update fades the instruction background
 * from white to its dim colour after each new line.
 */
using Engine.Ui;

namespace TaviTrack.HowToUse;

/// <summary>Runs the tutorial: a card per step, then the step on the canvas until the user confirms it.</summary>
public sealed class HowToInstructor : Component
{
    private const string instructionsKey = "Instructions";

    /// <summary>Where the tutorial's completion is kept.</summary>
    public const string InstructionsKey = instructionsKey;

    // Below this the background fade counts as arrived (sum of squared channel differences).
    private const float ColorEqualityThreshold = 1e-10f;

    private bool hasPlayerSeenInstructions;

    public HowToAnimations? triggerAnimations;
    public Instruction[] instructions = [];

    private UiImage? instructionCardBackgroundImage;
    private UiText? instructionCanvasText;
    private UiText? instructionCardText;
    private UiText? instructionCardTitle;

    public SceneObject? howToCanvas;
    public SceneObject? logoWithInstructions;

    private bool hasGoneThroughInstructions;
    /// <summary>
    /// Index into the steps. After the last confirmation it equals the array length, which makes
    /// Current null and turns the card and canvas methods into no-ops.
    /// </summary>
    private int currentInstruction;

    public SceneObject? instructionCardObject;
    public SceneObject? confirmationObject;
    public SceneObject? skipInstructionsObject;
    public SceneObject? canvasInstructionsObject;

    /// <summary>
    /// True while the card is up; LessonKeyHint reads it through IsDisplayingCard to hold back key
    /// hints until the step itself is on the canvas.
    /// </summary>
    private bool displayCard;

    public ColorF dimInstructionColor = new(0.1f, 0.12f, 0.16f, 0.78f);

    /// <summary>
    /// True while the background is still fading; it spares Update the colour work once the dim
    /// colour is reached.
    /// </summary>
    private bool shouldHighlight;

    public SceneObject? confirmationHighlightObject;

    /// <summary>
    /// Starts with an empty handler, so it can be raised without a null check when nobody has
    /// subscribed.
    /// </summary>
    public event Action OnHasSeenAllInstructions = static () => { };

    public event Action OnHasSkippedInstructions = static () => { };

    public int CurrentInstruction => currentInstruction;

    public bool IsDisplayingCard => displayCard;

    public bool IsHighlighting => shouldHighlight;

    public bool HasPlayerSeenInstructions => hasPlayerSeenInstructions;

    public bool HasGoneThroughInstructions => hasGoneThroughInstructions;

    public UiImage? InstructionCardBackgroundImage => instructionCardBackgroundImage;

    public UiText? InstructionCanvasText => instructionCanvasText;

    public Instruction? Current => currentInstruction >= 0 && currentInstruction < instructions.Length
        ? instructions[currentInstruction] : null;

    public override void Update() => HandleInstructionsHighlight();

    public void DisplayFirstTimeInstructions() => RetrieveInstructionsHistory();

    public void InitializeHowtoInstructor()
    {
        hasGoneThroughInstructions = false;
        // References assigned beforehand are kept and only missing ones are searched by name, so a
        // repeated initialization reuses what was found earlier.
        howToCanvas ??= Lookup("HowToInstructionCanvas", error: true);
        howToCanvas?.SetActive(!hasGoneThroughInstructions);
        logoWithInstructions ??= Lookup("LogoWithInstructions", error: false);
        instructionCardBackgroundImage ??= LookupComponent<UiImage>("InstructionsRunTime");
        instructionCanvasText ??= LookupComponent<UiText>("InstructionObject");
        instructionCardText ??= LookupComponent<UiText>("InstructionCardDescription");
        instructionCardTitle ??= LookupComponent<UiText>("InstructionCardtitle");
        if (triggerAnimations is null)
        {
            triggerAnimations = SceneObject.GetComponent<HowToAnimations>();
            if (triggerAnimations is null)
            {
                Log.Info("Cannot find the HowToAnimations on {0}", SceneObject.Name);
            }
        }

        currentInstruction = 0;
        // Clears the seen marks of an earlier run, which would otherwise make the first
        // confirmation count as completion, and stops steps that may still be reading the hand.
        foreach (var step in instructions)
        {
            step.DeclareInstructionNotSeen();
            step.StopResponding();
        }

        triggerAnimations?.HighlightImagesUpToStep(0);
        displayCard = true;
        ShouldDisplayCard(true);
        ShouldDisplayInstructions(false);
        PlaceTextOnCard();
        ShouldShowTriggerAnimationVisuals(false);
    }

    public void ShowCurrentInstructionOnCanvas()
    {
        if (Current is not { } step)
        {
            return;
        }

        displayCard = false;
        ShouldDisplayCard(false);
        ShouldDisplayInstructions(true);
        IllustrateCurrentInstructionOnCanvas();
        // Started last, when the canvas is visible and carries the step's opening line, so lines
        // the step sends later replace that one.
        step.GuideHowTo();
    }

    /// <summary>
    /// With three steps, confirming the first moves the index to 1 and shows the next card.
    /// Confirming the third finds all of them seen, saves, hides the canvas, raises the event and
    /// moves the index to 3, where there is no card text left to place.
    /// </summary>
    public void ConfirmInstructionSeen()
    {
        Services.Device.Vibrate();
        DehighlightConfirmation();
        if (Current is { } step)
        {
            step.DeclareInstructionSeen();
            step.StopResponding();
        }

        if (AreAllInstructionFinished())
        {
            StoreSeen();
            howToCanvas?.SetActive(false);
            // Raised before the index moves on, so handlers still see the step just confirmed as
            // Current.
            OnHasSeenAllInstructions();
        }

        if (currentInstruction < instructions.Length)
        {
            currentInstruction++;
            ProgressWithNextInstruction();
        }
    }

    /// <summary>
    /// Also runs for a returning user whose stored state is Seen, so listeners get the same event
    /// whether the tutorial was skipped by hand or had been completed before.
    /// </summary>
    public void SkipInstructions()
    {
        StoreSeen();
        howToCanvas?.SetActive(false);
        OnHasSkippedInstructions();
    }

    /// <summary>
    /// Steps call this through ShowStageLine when they advance; the background flashes white again
    /// to draw the eye to the new text.
    /// </summary>
    public void UpdateCurrentInstructionStepOnCanvas(string text)
    {
        HighlightInstructionsBackground();
        SetCanvasLine(text);
    }

    public void HighlightConfirmation()
    {
        if (ResolveHighlight() is { } highlight)
        {
            highlight.SetActive(true);
        }

        Services.Device.Vibrate();
    }

    public void ShouldShowTriggerAnimationVisuals(bool state) => triggerAnimations?.ShouldShowAnimationImage(state);

    public void PlaceTextOnCard()
    {
        if (Current is not { } step)
        {
            return;
        }

        if (instructionCardTitle is not null)
        {
            instructionCardTitle.Text = step.GetInstructionCardTitle();
        }

        if (instructionCardText is not null)
        {
            instructionCardText.Text = step.GetInstructionCardText();
        }
    }

    /// <summary>
    /// Hides the canvas without saving anything or raising an event, so a tutorial closed this way
    /// is not recorded as seen.
    /// </summary>
    public void CloseHowToInstructions() => howToCanvas?.SetActive(false);

    /// <summary>The fade's notion of "arrived": nearly equal, since the step never lands exactly.</summary>
    public static bool ColorsAreEqual(ColorF a, ColorF b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // A sum below 1e-10 means a distance below 0.00001 across the four channels: one channel
        // off by 0.000005 gives 2.5e-11 and counts as equal, one off by 0.0001 gives 1e-8 and does
        // not.
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < ColorEqualityThreshold;
    }

    private void RetrieveInstructionsHistory()
    {
        var value = Services.Settings.GetInt(instructionsKey);
        // Any stored value other than Seen, including the 0 of ShouldSee, leads to the full
        // tutorial.
        hasPlayerSeenInstructions = value == (int)InstructionsState.Seen;
        if (hasPlayerSeenInstructions)
        {
            SkipInstructions();
        }
        else
        {
            InitializeHowtoInstructor();
        }
    }

    private void StoreSeen()
    {
        Services.Settings.SetInt(instructionsKey, (int)InstructionsState.Seen);
        // Saved at once rather than left for a later save, since the next start decides from this
        // value whether to show the tutorial.
        Services.Settings.Save();
    }

    private void ProgressWithNextInstruction()
    {
        displayCard = true;
        ShouldDisplayCard(true);
        ShouldDisplayInstructions(false);
        PlaceTextOnCard();
    }

    private void ShouldDisplayCard(bool state) => instructionCardObject?.SetActive(state);

    /// <summary>
    /// Called with the opposite value of ShouldDisplayCard, which keeps card and canvas elements
    /// from showing together.
    /// </summary>
    private void ShouldDisplayInstructions(bool state)
    {
        logoWithInstructions?.SetActive(state);
        if (instructionCardBackgroundImage is not null)
        {
            instructionCardBackgroundImage.Enabled = state;
        }

        canvasInstructionsObject?.SetActive(state);
        confirmationObject?.SetActive(state);
        skipInstructionsObject?.SetActive(state);
    }

    private void IllustrateCurrentInstructionOnCanvas()
    {
        HighlightInstructionsBackground();
        SetCanvasLine(Current?.GetInstructionCanvasText() ?? string.Empty);
    }

    private void SetCanvasLine(string text)
    {
        if (instructionCanvasText is not null)
        {
            instructionCanvasText.Text = text;
        }
    }

    /// <summary>
    /// Restarts the fade even when one is under way; without an image only the flag is set, and
    /// Update then leaves it alone.
    /// </summary>
    private void HighlightInstructionsBackground()
    {
        shouldHighlight = true;
        if (instructionCardBackgroundImage is not null)
        {
            instructionCardBackgroundImage.Color = ColorF.White;
        }
    }

    private void HandleInstructionsHighlight()
    {
        if (!shouldHighlight || instructionCardBackgroundImage is null)
        {
            return;
        }

        var c = instructionCardBackgroundImage.Color;
        var d = dimInstructionColor;
        if (ColorsAreEqual(c, d))
        {
            shouldHighlight = false;
            return;
        }

        // Covers a fraction of the remaining distance each frame, so the fade slows as it nears
        // the target. With a delta of 0.02, red goes from 1 to 1 + (0.1 - 1) * 0.02 = 0.982. The
        // upper clamp makes a very long frame land on the dim colour instead of overshooting it.
        var t = Math.Clamp(Time.DeltaTime, 0f, 1f);
        instructionCardBackgroundImage.Color = new ColorF(
            c.R + ((d.R - c.R) * t), c.G + ((d.G - c.G) * t), c.B + ((d.B - c.B) * t), c.A + ((d.A - c.A) * t));
    }

    /// <summary>
    /// One unseen step is enough for false; an empty array gives true, so a tutorial without steps
    /// finishes at the first confirmation.
    /// </summary>
    private bool AreAllInstructionFinished()
    {
        foreach (var step in instructions)
        {
            if (!step.HasBeenSeen())
            {
                return false;
            }
        }

        return true;
    }

    private void DehighlightConfirmation() => ResolveHighlight()?.SetActive(false);

    /// <summary>
    /// Falls back to the first child of the confirmation object and remembers it; the result stays
    /// null when that object is missing or has no children, which callers have to allow for.
    /// </summary>
    private SceneObject? ResolveHighlight()
    {
        if (confirmationHighlightObject is null && confirmationObject is { ChildCount: > 0 })
        {
            confirmationHighlightObject = confirmationObject.GetChild(0);
        }

        return confirmationHighlightObject;
    }

    /// <summary>
    /// The flag only picks the log level: error for objects the tutorial expects, info for optional
    /// ones. Both cases return null and let the caller carry on.
    /// </summary>
    private SceneObject? Lookup(string name, bool error)
    {
        var found = Scene.Find(name);
        if (found is null)
        {
            if (error)
            {
                Log.Error("Cannot find the scene object {0}", name);
            }
            else
            {
                Log.Info("Cannot find the scene object {0}", name);
            }
        }

        return found;
    }

    /// <summary>
    /// Logs a missing object and a missing component separately, so the log tells which of the two
    /// to correct in the scene.
    /// </summary>
    private T? LookupComponent<T>(string name) where T : class
    {
        var found = Lookup(name, error: true);
        if (found is null)
        {
            return null;
        }

        var component = found.GetComponent<T>();
        if (component is null)
        {
            Log.Error("The scene object {0} has no {1}", name, typeof(T).Name);
        }

        return component;
    }
}
