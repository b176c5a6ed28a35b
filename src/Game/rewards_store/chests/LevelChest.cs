/*
 * Shows the level chest as locked or full by comparing the player's level with the level at which
 * the chest opens. Start makes the first choice and LevelUpdate repeats it after a progress
 * animation; both call unlockedCallback when the chest turns full. A press on a full chest goes
 * out through buttonCallback, and OpenChest later puts the widget back to locked. The flags
 * fullChest and preventIdle keep presses and idle motion in step with what is shown.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The level chest on the home page: locked (child 1, the level at which it opens) or full
/// (child 0, the open button). It only reads the counters; the menu opens the chest.
/// </summary>
public sealed class LevelChest : BaseBehaviour
{
    public const string TABLE = "main_menu_tab";
    public const float UPDATE_DELAY = 0.3f;

    public Action? buttonCallback;
    public Action? unlockedCallback;
    public GameObject? background;
    public int level;
    public int objective;
    /// <summary>
    /// True while the chest is full or an update is playing, because an idle clip would stop the
    /// running one.
    /// </summary>
    public bool preventIdle;
    public bool fullChest;
    public SoundSource? receivesSound;

    private GameObject? chest;
    private ChestFigure? figure;
    /// <summary>
    /// OnEnable first runs before Start, when the chest's state is not known yet; this flag makes
    /// it skip that call.
    /// </summary>
    private bool started;

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    public void SetUnlockedCallback(Action? callback) => unlockedCallback = callback;

    public Text? Label => background?.transform.GetChild(1).gameObject.GetComponent<Text>();

    public Button? FullButton => transform.GetChild(0).gameObject.GetComponent<Button>();

    protected override void Awake()
    {
        background = transform.GetChild(1).gameObject;
        chest = transform.GetChild(2).gameObject;
        // The search includes inactive children, so the figure is found even if part of the chest
        // is hidden.
        figure = chest.GetComponentInChildren<ChestFigure>(true);
    }

    protected override void Start()
    {
        started = true;
        var pdm = PlayerDataManager.instance;
        level = (int)(pdm?.getLevel() ?? 0);
        objective = (int)(pdm?.getLevelChestLevel() ?? 0);
        bool nextLevel = LevelLoadParams.instance?.nextLevel ?? false;
        // At exactly the opening level the chest still starts locked when nextLevel is set, and
        // LevelUpdate turns it full. With objective 10, level 10 and nextLevel start locked, while
        // level 11 starts full either way.
        if (level < objective || (level == objective && nextLevel))
        {
            ShowLocked();
            return;
        }
        preventIdle = true;
        ShowFull();
        unlockedCallback?.Invoke();
        world.Scheduler.Delay(UPDATE_DELAY, () => figure?.CrossFade("lvl_chest_full", 0.1f), this);
    }

    protected override void OnEnable()
    {
        if (!started || figure is null) return;
        // Restarts the full clip, or otherwise returns the chest to its resting scale and
        // rotation, so a motion cut short by hiding the widget does not leave it squashed.
        if (fullChest) figure.CrossFade("lvl_chest_full", 0.1f);
        else
        {
            figure.transform.DOKill();
            figure.transform.localScale = System.Numerics.Vector3.One;
            figure.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
    }

    /// <summary>Re-reads the level; 0.3 s later the widget turns full or shows the level it waits for.</summary>
    public void LevelUpdate()
    {
        level = (int)(PlayerDataManager.instance?.getLevel() ?? 0);
        preventIdle = true;
        figure?.transform.DOKill();
        world.Scheduler.Delay(0f, () =>
        {
            figure?.Play("lvl_chest_receives");
            receivesSound?.Play();
        }, this);
        // The wait matches the 0.3 s the receiving clip takes to settle. The level was read at the
        // call, but the objective is read only now.
        world.Scheduler.Delay(UPDATE_DELAY, () =>
        {
            objective = (int)(PlayerDataManager.instance?.getLevelChestLevel() ?? 0);
            SetLabel();
            if (level >= objective)
            {
                ShowFull();
                figure?.CrossFade("lvl_chest_full", 0.1f);
                unlockedCallback?.Invoke();
            }
            else
            {
                ShowLocked();
                preventIdle = false;
            }
        }, this);
    }

    public void ButtonPressed()
    {
        if (fullChest)
        {
            // Blocks a second press on the open button until OpenChest enables it again.
            if (FullButton is { } b) b.interactable = false;
            // Stores the level this opening required, which the locked label shows afterwards.
            // Without a manager the old value stays.
            objective = (int)(LevelChestManager.instance?.getRequiredLevel() ?? objective);
            figure?.transform.DOKill();
            buttonCallback?.Invoke();
            return;
        }
        ScreenTextMessageManager.instance?.Show(UiBuilder.Text(TABLE, "levelchest.locked.message", objective));
    }

    /// <summary>The chests screen started opening this chest: back to locked, still naming the level before the opening.</summary>
    public void OpenChest()
    {
        // The objective is not read again here; LevelUpdate brings in the next one.
        figure?.CrossFade("off", 0.2f);
        if (FullButton is { } b) b.interactable = true;
        preventIdle = false;
        fullChest = false;
        ShowLocked();
    }

    /// <summary>
    /// Raises the open button, the chest and its inner canvas for the tutorial, or lowers them
    /// again. The inner canvas keeps an order 2 above the chest's in both states, 8 over 6 and 3
    /// over 1, so its content stays in front.
    /// </summary>
    public void ChestTutorial(bool active)
    {
        ChestCanvases.Lift(transform.GetChild(0).gameObject, active, 6, 1, overrideWhenActive: true);
        var chestRoot = chest!.transform.GetChild(0);
        ChestCanvases.Lift(chestRoot.gameObject, active, 6, 1, overrideWhenActive: true);
        ChestCanvases.Lift(chestRoot.GetChild(0).GetChild(0).gameObject, active, 8, 3, overrideWhenActive: false);
    }

    /// <summary>
    /// Started from outside; it is skipped while the widget is hidden or preventIdle is set. The
    /// chest and the locked background move together, each through its own figure.
    /// </summary>
    public void IdleAnimation()
    {
        if (preventIdle || !gameObject.activeInHierarchy || figure is null) return;
        figure.enabled = true;
        figure.Play("lvl_chest_iddle");
        background?.GetComponent<ChestFigure>()?.Play("iddle_background");
    }

    public System.Numerics.Vector3 GetButtonPosition() => transform.position;

    private void ShowFull()
    {
        fullChest = true;
        transform.GetChild(0).gameObject.SetActive(true);
        background!.SetActive(false);
    }

    /// <summary>
    /// Switches only the visible parts and the label; fullChest is left to the caller, as OpenChest
    /// does.
    /// </summary>
    private void ShowLocked()
    {
        transform.GetChild(0).gameObject.SetActive(false);
        background!.SetActive(true);
        SetLabel();
    }

    private void SetLabel()
    {
        if (Label is { } t) t.text = UiBuilder.Text(TABLE, "levelchest.levelunlock", objective);
    }
}
