using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The menu's level jump field of developer builds: a level typed here becomes the player's current
/// level at once, with the play button and the episode background following.
/// </summary>
public sealed class LevelInput : BaseBehaviour
{
    public const string OBJECT_NAME = "LevelInput";
    public const int SORTING_ORDER = 20;

    public GameObject? levelButton;
    public GameObject? background;

    private InputField? field;

    /// <summary>Adds the field to the menu's game panel (the menu hides it in a shipped build).</summary>
    public static LevelInput Build(Transform gamePanel, GameObject? levelButton, GameObject? background)
    {
        var go = UiBuilder.Anchored(gamePanel, OBJECT_NAME, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(300, 110));
        // A developer tool: it stays usable over the menu's tutorials and while the menu holds its presses.
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SORTING_ORDER;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        var bg = UiBuilder.Picture(go, "menu/input_field");
        bg.type = Image.Type.Sliced;
        bg.raycastTarget = true;
        var input = go.AddComponent<InputField>();
        input.targetGraphic = bg;
        var text = UiBuilder.Label(UiBuilder.Stretch(go.transform, "Text"), "", 52, UiBuilder.Ink);
        input.textComponent = text;
        var level = go.AddComponent<LevelInput>();
        level.levelButton = levelButton;
        level.background = background;
        return level;
    }

    /// <summary>Bound when added, so the field shows the level before the first press can reach it.</summary>
    protected override void Awake()
    {
        field = GetComponent<InputField>();
        if (field is null) return;
        field.onEndEdit.AddListener(_ => endEdit());
        field.SetTextWithoutNotify((PlayerDataManager.instance?.getLevel() ?? 1).ToString(CultureInfo.InvariantCulture));
    }

    public void endEdit()
    {
        var pdm = PlayerDataManager.instance;
        var text = field?.text;
        if (pdm is null || string.IsNullOrEmpty(text)) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1) return;
        pdm.setCurrLevel(level);
        levelButton?.transform.parent?.parent?.parent?.parent?.gameObject.GetComponent<MainMenuScreen>()?.ButtonParticles(false);
        background?.GetComponent<EpisodeBackgroundImage>()?.ReloadBackground();
        var label = levelButton?.transform.Find("text")?.gameObject.GetComponent<Text>();
        if (label is not null) label.text = "LEVEL " + pdm.getLevel().ToString(CultureInfo.InvariantCulture);
    }
}
