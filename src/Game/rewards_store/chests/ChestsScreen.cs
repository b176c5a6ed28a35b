using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>
/// The controller of the chests scene, loaded on top of the menu. Until the chest rules arrive it
/// opens the chest on a tap with a fixed prize (coins, a hammer, a life) and hands the three prize
/// ids (reward-animation numbering) back when the player leaves.
/// </summary>
public sealed class ChestsScreen : BaseBehaviour
{
    public enum Type
    {
        Stars = 0,
        Level = 1,
    }

    public static readonly int[] StandInPrizes = { 4, 5, 6 };

    public static ChestsScreen? instance => Singletons.Get<ChestsScreen>();

    public static bool isReady => instance is { ready: true };

    public bool ready { get; private set; }
    public Type type;
    public Action? openCallback;
    public Action<int, int, int>? finishedCallback;
    public GameObject? openButton, continueButton;
    public Text? title;
    private bool opened, finished;

    protected override void Awake() => Singletons.Set(this);

    protected override void Start() => ready = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Singletons.Get<ChestsScreen>(), this)) Singletons.Set<ChestsScreen>(null);
        base.OnDestroy();
    }

    public void Init(Type type)
    {
        this.type = type;
        if (title is not null) title.text = UiBuilder.Text("main_menu_tab", type == Type.Stars ? "starschest.title" : "levelchest.title");
    }

    public void OnOpenClicked()
    {
        if (opened) return;
        opened = true;
        var pdm = PlayerDataManager.instance;
        pdm?.addPowerUps(0, 1);
        pdm?.addLives(1);
        openCallback?.Invoke();
        openButton?.SetActive(false);
        continueButton?.SetActive(true);
    }

    public void OnContinueClicked()
    {
        if (!opened || finished) return;
        finished = true;
        finishedCallback?.Invoke(StandInPrizes[0], StandInPrizes[1], StandInPrizes[2]);
    }

    /// <summary>The stand-in scene: the chest over a shade, Open and then Continue.</summary>
    public static void Build(Engine.Scenes.Scene s)
    {
        var canvas = UiBuilder.Canvas("Chests Canvas", 50);
        UiFx.RenderThroughMainCamera(canvas);
        UiBuilder.Picture(UiBuilder.Stretch(canvas.transform, "Shade"), "core/white", new Color(0.04f, 0.06f, 0.2f, 1f)).raycastTarget = true;
        var screen = canvas.AddComponent<ChestsScreen>();
        screen.title = UiBuilder.Label(UiBuilder.Box(canvas.transform, "Title", new Vector2(0, 600), new Vector2(900, 140)), "", 80, UiBuilder.Gold);
        UiBuilder.Picture(UiBuilder.Box(canvas.transform, "Chest", new Vector2(0, 120), new Vector2(560, 500)), "menu/chest_stars");
        screen.openButton = UiBuilder.Button(canvas.transform, "Open Button", "ui/button_green", new Vector2(0, -420), new Vector2(480, 160),
            UiBuilder.Text("popups", "chests.open"), screen.OnOpenClicked).gameObject;
        var cont = UiBuilder.Button(canvas.transform, "Continue Button", "ui/button_blue", new Vector2(0, -420), new Vector2(480, 160),
            UiBuilder.Text("popups", "chests.continue"), screen.OnContinueClicked).gameObject;
        cont.SetActive(false);
        screen.continueButton = cont;
    }
}
