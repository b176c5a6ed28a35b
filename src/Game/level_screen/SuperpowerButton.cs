using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The top display's superpower button: the hero's portrait in a ring that fills with the charge,
/// pulsing once the superpower is ready; a press fires it. It tells the display where it is on the
/// board's plane (the battery's charges fly there). It sits in the bar's top-left corner, clear of
/// the board whatever its size.
/// </summary>
public sealed class SuperpowerButton : MonoBehaviour
{
    public const string NAME = "Superpower Button";

    public TopDisplay? display;
    public Image? fill;
    public Image? portrait;
    public Button? button;
    private bool positionWritten;
    private bool pulsing;
    private int frames;

    public static SuperpowerButton Attach(TopDisplay display, int heroId)
    {
        var existing = display.GetComponentInChildren<SuperpowerButton>(true);
        if (existing is not null) return existing;
        var bar = display.transform.Find("Bar") ?? display.transform;
        // The button sits in a holder at its home spot (0, -5), where the entry transition hands it back.
        var holder = UiBuilder.Box(bar, NAME + " Holder", new Vector2(-440, 165), new Vector2(124, 124));
        var b = UiBuilder.Button(holder.transform, NAME, "powerups/button", GameScreenTransitions.ButtonHome, new Vector2(124, 124), null, () => { });
        var sb = b.gameObject.AddComponent<SuperpowerButton>();
        sb.display = display;
        sb.button = b;
        var ring = UiBuilder.Picture(UiBuilder.Box(b.transform, "Charge", Vector2.Zero, new Vector2(132, 132)), "ui/glow", new Color(1f, 0.85f, 0.2f, 1f));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillAmount = 0f;
        sb.fill = ring;
        var folder = heroId >= 0 && heroId < LevelCompletedAnimation.HeroFolders.Length ? LevelCompletedAnimation.HeroFolders[heroId] : "zudi";
        sb.portrait = UiBuilder.Picture(UiBuilder.Box(b.transform, "Portrait", Vector2.Zero, new Vector2(96, 96)), "heroes/" + folder + "/portrait");
        b.onClick.AddListener(display.SuperpowerButtonPressed);
        display.superpowerButton = b.gameObject;
        return sb;
    }

    protected override void Update()
    {
        if (display is null) return;
        if (!positionWritten && ++frames >= 2)
        {
            positionWritten = true;
            var cam = Camera.MainOf(world);
            var p = transform.position;
            var w = cam is null ? new Vector3(p.X, p.Y, 0) : cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
            display.superpowerButtonPostion = new Vector3(w.X, w.Y, 0);
        }
        int full = Math.Max(1, display.SuperpowerFullCost);
        float charged = display.isSuperpowerOff ? 0f : 1f - Math.Clamp(display.SuperpowerCountdown, 0, full) / (float)full;
        if (fill is not null) fill.fillAmount = charged;
        if (portrait is not null) portrait.color = display.isSuperpowerOff ? new Color(0.45f, 0.45f, 0.55f, 1f) : Color.white;
        bool ready = display.isSuperpowerReady;
        if (ready != pulsing)
        {
            pulsing = ready;
            transform.DOKill();
            transform.localScale = Vector3.One;
            if (ready) transform.DOScale(1.12f, 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        if (button is not null) button.interactable = ready;
    }

    protected override void OnDestroy() => transform.DOKill();
}
