/*
 * Builds a full-screen countdown out of UI objects and reports through one callback whether it was
 * watched to the end. Open creates the hierarchy and hands back the component; from then on Update
 * advances elapsed, the bar and the label. Both ways out, the countdown running full and the close
 * button, go through Finish, and the done flag keeps the callback from running twice.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Platform.Ads;

/// <summary>
/// The stand-in video: a dark full-screen overlay above everything, a picture standing for the
/// video, the label "Reward in N" counting the seconds down above a bar that fills over the video's
/// length, and a close button. It reports once: earned when the bar is full, not earned when closed
/// early. It runs on scaled frame time, so a headless run plays it in frames.
/// </summary>
public sealed class RewardedVideoOverlay : MonoBehaviour
{
    public const string ObjectName = "Rewarded Video";
    public const string CloseButtonName = "Close Button";
    public const string CountdownName = "Countdown";
    public const string CountdownFormat = "Reward in {0}";
    public const int SortingOrder = 30000;

    public float duration;
    public float elapsed;
    public Image? bar;
    public Text? countdown;
    /// <summary>
    /// Called only from Finish, so an overlay has to end through Update or Close for its opener to
    /// hear of it.
    /// </summary>
    private Action<bool>? finished;
    private bool done;

    public static RewardedVideoOverlay Open(World w, float duration, Action<bool> finished)
    {
        var root = GameObject.CreateUI(ObjectName);
        // The overlay outlives a scene change, so the countdown can still finish and report.
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        var sprites = SpriteLibrary.Of(w);
        var white = sprites.Get("core/white");

        var bg = Child(root.transform, "Background", Vector2.Zero, Vector2.Zero, stretch: true);
        var bgImage = bg.AddComponent<Image>();
        bgImage.sprite = white;
        bgImage.color = new Color(0.01f, 0.01f, 0.03f, 0.96f);
        // The background takes the taps that miss the close button, so they don't reach the
        // screens below; the picture, label and bar leave raycasts off.
        bgImage.raycastTarget = true;

        var screen = Child(root.transform, "Video", new Vector2(0, 300), new Vector2(900, 506));
        var screenImage = screen.AddComponent<Image>();
        screenImage.sprite = Art(sprites, "ads/video_screen", white);
        screenImage.preserveAspect = true;
        screenImage.raycastTarget = false;

        var label = Child(root.transform, CountdownName, new Vector2(0, -70), new Vector2(900, 110));
        var t = label.AddComponent<Text>();
        t.fontSize = 64;
        t.fontStyle = FontStyle.Bold;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;

        var track = Child(root.transform, "Bar Track", new Vector2(0, -180), new Vector2(800, 40));
        var trackImage = track.AddComponent<Image>();
        trackImage.sprite = Art(sprites, "ads/video_track", white);
        trackImage.raycastTarget = false;
        // The bar stretches over its track and is revealed from 0 to 1 through fillAmount, so its
        // size never changes.
        var fill = Child(track.transform, "Bar", Vector2.Zero, Vector2.Zero, stretch: true);
        var barImage = fill.AddComponent<Image>();
        barImage.sprite = Art(sprites, "ads/video_bar", white);
        barImage.type = Image.Type.Filled;
        barImage.fillMethod = Image.FillMethod.Horizontal;
        barImage.fillAmount = 0f;
        barImage.raycastTarget = false;

        var overlay = root.AddComponent<RewardedVideoOverlay>();
        // A negative length becomes 0, which ends as earned on the first Update.
        overlay.duration = Math.Max(0f, duration);
        overlay.bar = barImage;
        overlay.countdown = t;
        // Needs duration and countdown set first; with duration still 0 the label would start at
        // "Reward in 0".
        overlay.WriteCountdown();
        overlay.finished = finished;

        var close = Child(root.transform, CloseButtonName, new Vector2(400, 820), new Vector2(160, 160));
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = Art(sprites, "core/close_button", white);
        closeImage.raycastTarget = true;
        var button = close.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(overlay.Close);
        return overlay;
    }

    /// <summary>
    /// A missing picture falls back to the plain white sprite, so the overlay still has a visible
    /// close button.
    /// </summary>
    private static Sprite Art(SpriteLibrary sprites, string name, Sprite fallback) => sprites.Exists(name) ? sprites.Get(name) : fallback;

    private static GameObject Child(Transform parent, string name, Vector2 position, Vector2 size, bool stretch = false)
        => OverlayBoxes.Box(parent, name, position, size, stretch);

    protected override void Update()
    {
        if (done) return;
        elapsed += world.Time.deltaTime;
        // A zero length counts as full, which avoids dividing by zero. The last frame usually
        // overshoots, so the fill is capped at 1.
        if (bar is not null) bar.fillAmount = duration <= 0f ? 1f : Math.Min(1f, elapsed / duration);
        WriteCountdown();
        if (elapsed >= duration) Finish(true);
    }

    /// <summary>Whole seconds still to watch, a started second counting as a whole one.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0f, duration - elapsed) - 1e-4f);

    private void WriteCountdown()
    {
        // SecondsLeft rounds up after taking off 0.0001, so float error can't add a second: at
        // length 3 and elapsed 0.99995 the remaining 2.00005 shows 2, not 3. At the end the result
        // is 0.
        if (countdown is not null) countdown.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, CountdownFormat, SecondsLeft);
    }

    /// <summary>The viewer closes the video before its end: no reward.</summary>
    public void Close()
    {
        // An early close normally gives false, since Update finishes as soon as elapsed reaches
        // duration. A zero-length video closed before its first Update still counts as earned.
        if (!done) Finish(elapsed >= duration);
    }

    private void Finish(bool earned)
    {
        // Set before the callback runs, so a Close or Update that comes during or after it does
        // nothing.
        done = true;
        Destroy(gameObject);
        // Comes last because the callback runs the opener's code, which may react at once; by then
        // this overlay is marked done and its removal requested.
        finished?.Invoke(earned);
    }
}
