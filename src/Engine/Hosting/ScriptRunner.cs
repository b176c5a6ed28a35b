using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// Plays a <see cref="HostScript"/> against a world between its frames. Checks run between two
/// frames; clicks, taps and keys are fed as device input over the next frames, so they reach the
/// game through the same path as a real mouse and keyboard.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>Frames a click or tap keeps the pointer down after the press frame, before the release frame.</summary>
    public const int HoldFrames = 3;

    private const double TimeEpsilon = 1e-6;

    private readonly HostScript script;
    private readonly World world;
    private readonly IHostBackend backend;
    private int index;
    private bool stepStarted;
    private int stepFrames;
    private double stepElapsed;
    private Vector2 gesturePoint;
    private IScriptStepRun? extensionRun;
    private int gestureStart = -1;
    private FillStage fillStage;
    private int fillStageStart;

    /// <summary>Backspace presses a <c>fill</c> step gives a field before it counts as stuck.</summary>
    public const int FillEraseLimit = 500;

    private enum FillStage { Press, Erase, Type, Enter }

    public ScriptRunner(HostScript script, World world, IHostBackend backend)
    {
        this.script = script;
        this.world = world;
        this.backend = backend;
    }

    public ScriptStatus Status { get; private set; }

    /// <summary>The failed step and why, as one line; null unless <see cref="Status"/> is Failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The step being run, or null once the script is over.</summary>
    public ScriptStep? Current => Status == ScriptStatus.Running && index < script.Steps.Count ? script.Steps[index] : null;

    /// <summary>The next frame's pointer is the script's (a click or tap is in progress).</summary>
    public bool DrivesPointer { get; private set; }

    public Vector2 PointerPosition => gesturePoint;

    public bool PointerHeld { get; private set; }

    /// <summary>The key the script holds down in the next frame, if any.</summary>
    public Key? HeldKey { get; private set; }

    /// <summary>The characters the script types in the next frame (empty for none).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Between <c>focus out</c> and <c>focus in</c>: the application has no focus, whatever the window says.</summary>
    public bool HoldsFocusOut { get; private set; }

    /// <summary>
    /// Runs steps until one needs frames to pass or the script ends. Call between frames, then
    /// read the pointer and key the script wants for the next frame.
    /// </summary>
    public void Advance()
    {
        DrivesPointer = false;
        PointerHeld = false;
        HeldKey = null;
        TypedText = "";
        while (Status == ScriptStatus.Running)
        {
            if (index >= script.Steps.Count) { Status = ScriptStatus.Passed; return; }
            var step = script.Steps[index];
            if (!stepStarted)
            {
                stepStarted = true;
                stepFrames = 0;
                stepElapsed = 0;
                if (!Begin(step)) return;
            }
            if (!Poll(step)) return;
            index++;
            stepStarted = false;
        }
    }

    /// <summary>Tells the runner a frame of <paramref name="deltaTime"/> real seconds was stepped.</summary>
    public void FrameStepped(float deltaTime)
    {
        if (!stepStarted) return;
        stepFrames++;
        stepElapsed += deltaTime;
    }

    /// <summary>Ends a running script as failed at its current step (frame limit, window closed).</summary>
    public void Abort(string reason)
    {
        if (Status != ScriptStatus.Running) return;
        var step = Current;
        if (step is null) { Status = ScriptStatus.Passed; return; }
        Fail(step, reason);
    }

    private bool Begin(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
            {
                var go = ScenePath.Find(world, step.Argument);
                if (go is null) return Fail(step, "no object at that path");
                if (!go.activeInHierarchy) return Fail(step, "the object is not active");
                return AimAt(step, go);
            }
            case ScriptStepKind.Fill:
            {
                var go = ScenePath.Find(world, step.Argument);
                if (go is null) return Fail(step, "no object at that path");
                if (!go.activeInHierarchy) return Fail(step, "the object is not active");
                if (go.GetComponent<ITextSource>() is null) return Fail(step, "the object has no text component");
                fillStage = FillStage.Press;
                fillStageStart = 0;
                return AimAt(step, go);
            }
            case ScriptStepKind.ClickName:
            {
                var go = SceneTree.TopmostNamed(world, step.Argument);
                if (go is null) return Fail(step, "no active object of that name");
                return AimAt(step, go);
            }
            case ScriptStepKind.Focus:
                HoldsFocusOut = step.Argument == "out";
                return true;
            case ScriptStepKind.Tap:
                gesturePoint = step.Point;
                return true;
            case ScriptStepKind.Extension:
            {
                var handler = world.GetService<IScriptStepHandler>();
                if (handler is null || !handler.Handles(step.Name)) return Fail(step, "no handler for this step in this world");
                extensionRun = handler.Start(world, step);
                gestureStart = -1;
                return true;
            }
            default:
                return true;
        }
    }

    /// <summary>Puts the coming press at the object's screen point.</summary>
    private bool AimAt(ScriptStep step, GameObject go)
    {
        var locator = world.GetService<IScreenLocator>();
        Vector2? p = locator is null ? FallbackScreenPoint(go) : locator.ScreenPointOf(go);
        if (p is null) return Fail(step, "the object has no place on the screen");
        gesturePoint = p.Value;
        return Reaches(step, go, p.Value);
    }

    /// <summary>
    /// Fails the step unless a mouse at <paramref name="p"/> would press <paramref name="go"/>: the
    /// point is on the screen and the topmost element the hit test finds there is the object, one of its
    /// children, or an element that hands the press to the same handler the object's would go to. An
    /// object outside the UI is reached only where no UI element takes the press.
    /// </summary>
    private bool Reaches(ScriptStep step, GameObject go, Vector2 p)
    {
        var screen = world.Screen;
        var at = string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");
        if (!(p.X >= 0 && p.Y >= 0 && p.X < screen.width && p.Y < screen.height))
            return Fail(step, $"the object is off screen: its point {at} is outside the {screen.width}x{screen.height} screen");
        var ui = UISystem.Get(world);
        if (ui is null) return true;
        var over = ui.TopmostAt(p);
        bool isUi = go.transform is RectTransform && go.GetComponentInParent<Canvas>() is not null;
        if (over is null)
            return !isUi || Fail(step, $"nothing of the UI takes a press at its point {at}: the object is not a target a mouse can press");
        if (IsWithin(over, go)) return true;
        if (isUi && IsWithin(go, over) && ReferenceEquals(PressHandler(go), PressHandler(over))) return true;
        return Fail(step, $"the object is covered at its point {at}: a press there lands on '{SceneTree.PathOf(over)}'");
    }

    private static bool IsWithin(GameObject inner, GameObject outer)
    {
        for (var t = inner.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.gameObject, outer)) return true;
        return false;
    }

    private static GameObject? PressHandler(GameObject go) =>
        ExecuteEvents.GetEventHandler<IPointerDownHandler>(go) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);

    /// <summary>A game step: plays the taps it asks for with the tap step's frames, and waits frames for it.</summary>
    private bool PollExtension(ScriptStep step)
    {
        if (gestureStart >= 0)
        {
            int g = stepFrames - gestureStart;
            if (g <= HoldFrames + 1)
            {
                DrivesPointer = true;
                PointerHeld = g <= HoldFrames;
                return false;
            }
            gestureStart = -1;
        }
        var run = extensionRun;
        if (run is null) return Fail(step, "the step did not start");
        var next = run.Next();
        switch (next.Kind)
        {
            case ScriptStepRequestKind.Done:
                extensionRun = null;
                return true;
            case ScriptStepRequestKind.Tap:
                gesturePoint = next.Point;
                gestureStart = stepFrames;
                DrivesPointer = true;
                PointerHeld = true;
                return false;
            case ScriptStepRequestKind.Fail:
                extensionRun = null;
                return Fail(step, next.Reason ?? "the step failed");
            default:
                return false;
        }
    }

    /// <summary>
    /// A field filled as a person would: press it, Backspace (down one frame, up the next) until it
    /// is empty, the text typed in one frame (the field must then hold it), then Enter.
    /// </summary>
    private bool PollFill(ScriptStep step)
    {
        while (true)
        {
            int f = stepFrames - fillStageStart;
            switch (fillStage)
            {
                case FillStage.Press:
                    if (f <= HoldFrames + 1)
                    {
                        DrivesPointer = true;
                        PointerHeld = f <= HoldFrames;
                        return false;
                    }
                    break;
                case FillStage.Erase:
                {
                    if (f % 2 == 1) return false;
                    var source = ScenePath.Find(world, step.Argument)?.GetComponent<ITextSource>();
                    if (source is null) return Fail(step, "the field is gone");
                    if ((source.text ?? "").Length > 0)
                    {
                        if (f / 2 >= FillEraseLimit) return Fail(step, $"the field still holds \"{source.text}\" after {FillEraseLimit} Backspace presses");
                        HeldKey = Key.Backspace;
                        return false;
                    }
                    break;
                }
                case FillStage.Type:
                {
                    if (f == 0 && step.Text.Length > 0)
                    {
                        TypedText = step.Text;
                        return false;
                    }
                    var source = ScenePath.Find(world, step.Argument)?.GetComponent<ITextSource>();
                    if (source is null) return Fail(step, "the field is gone");
                    if ((source.text ?? "") != step.Text) return Fail(step, $"the field holds \"{source.text}\" after typing, not the text typed");
                    break;
                }
                case FillStage.Enter:
                    if (f >= 2) return true;
                    if (f == 0) HeldKey = Key.Enter;
                    return false;
            }
            fillStage++;
            fillStageStart = stepFrames;
        }
    }

    /// <summary>True when the step is done; false while it waits for frames or after it failed.</summary>
    private bool Poll(ScriptStep step)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                return stepElapsed + TimeEpsilon >= step.Seconds;

            case ScriptStepKind.WaitUntil:
                if (ScenePath.Find(world, step.Argument) is { activeInHierarchy: true }) return true;
                if (stepElapsed + TimeEpsilon >= step.Seconds)
                    return Fail(step, $"no active object at that path after {step.Seconds:0.###} s");
                return false;

            case ScriptStepKind.WaitName:
                if (SceneTree.Named(world, step.Argument).Count > 0) return true;
                if (stepElapsed + TimeEpsilon >= step.Seconds)
                    return Fail(step, $"no active object of that name after {step.Seconds:0.###} s");
                return false;

            case ScriptStepKind.Click:
            case ScriptStepKind.ClickName:
            case ScriptStepKind.Tap:
                // Press frame, HoldFrames held frames, release frame.
                if (stepFrames > HoldFrames + 1) return true;
                DrivesPointer = true;
                PointerHeld = stepFrames <= HoldFrames;
                return false;

            case ScriptStepKind.Key:
                if (stepFrames >= 2) return true;
                if (stepFrames == 0) HeldKey = step.Key;
                return false;

            case ScriptStepKind.Type:
                // One frame carries the text, as a burst of typing would.
                if (stepFrames >= 1) return true;
                TypedText = step.Text ?? "";
                return false;

            case ScriptStepKind.Shot:
                try { backend.SaveScreenshot(step.Argument); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return Fail(step, $"could not save the screenshot: {e.Message}");
                }
                return true;

            case ScriptStepKind.WindowShot:
                // The window's pixels are read as the frame after the step is drawn.
                if (stepFrames >= 1) return true;
                backend.SaveWindowShot(step.Argument);
                return false;

            case ScriptStepKind.Focus:
                // One frame, so the change reaches the components before the next step.
                return stepFrames >= 1;

            case ScriptStepKind.Tree:
                try
                {
                    var full = Path.GetFullPath(step.Argument);
                    var dir = Path.GetDirectoryName(full);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    using var w = new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false));
                    SceneTree.Write(world, w);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Fail(step, $"could not write the tree: {e.Message}");
                }
                return true;

            case ScriptStepKind.ExpectActive:
            {
                var go = ScenePath.Find(world, step.Argument);
                if (go is null) return Fail(step, "no object at that path");
                return go.activeInHierarchy || Fail(step, "the object is not active");
            }

            case ScriptStepKind.ExpectText:
            {
                var go = ScenePath.Find(world, step.Argument);
                if (go is null) return Fail(step, "no object at that path");
                var source = go.GetComponent<ITextSource>();
                if (source is null) return Fail(step, "the object has no text component");
                var actual = source.text ?? "";
                return actual == step.Text || Fail(step, $"the text is \"{actual}\"");
            }

            case ScriptStepKind.ExpectScene:
            {
                var active = world.Scenes.ActiveScene.name;
                return active == step.Argument || Fail(step, $"the active scene is '{active}'");
            }

            case ScriptStepKind.Quit:
                Status = ScriptStatus.Passed;
                return false;

            case ScriptStepKind.Fill:
                return PollFill(step);

            case ScriptStepKind.Extension:
                return PollExtension(step);

            default:
                return Fail(step, "step not supported");
        }
    }

    /// <summary>Until the UI provides a locator, world units are screen pixels.</summary>
    private static Vector2 FallbackScreenPoint(GameObject go)
    {
        var p = go.transform.position;
        return new Vector2(p.X, p.Y);
    }

    private bool Fail(ScriptStep step, string reason)
    {
        Status = ScriptStatus.Failed;
        Failure = $"{step}: {reason}";
        DrivesPointer = false;
        PointerHeld = false;
        HeldKey = null;
        TypedText = "";
        return false;
    }
}
