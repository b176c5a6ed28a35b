/*
 * Drives one entry of the level strip, from its first set-up to its focus animation and clicks.
 * One of the Init methods has to run first: InitPlayedLevel and InitCurrentLevel both go through
 * SetUpPlayable, which finds the buttons by child name and keeps them in fields, while
 * InitNextLevel only shows a locked face. Focus then tweens the scale and opacity of the stored
 * buttons, and OnButtonClicked hands the stored level number to the callback. A battle level has a
 * single button, so it is scaled but not cross-faded.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// One level of the level strip: a passed level (its stars and a small button), the current level
/// (the big button) or a locked later level; battle levels use the battle button. The item in the
/// middle of the strip is focused: its big button grows in while the small one fades out.
/// </summary>
public sealed class LevelSelectorItem : MonoBehaviour
{
    public const float animationDuration = 0.15f;
    public const float UNFOCUSED_SCALE = 0.75f;
    /// <summary>
    /// The fading small button grows from 1 to 1.35 while the big one grows from 0.75 to 1, a ratio
    /// of about 1.33, so the two swell almost alike during the cross-fade.
    /// </summary>
    public const float PLAYED_FOCUSED_SCALE = 1.35f;
    public const float BATTLE_PLAYED_SCALE = 0.75f;

    public const string PLAY_LEVEL_BUTTON = "Play Level Button";
    public const string PLAYED_LEVEL_BUTTON = "Played Level Button";
    public const string BATTLE_BUTTON = "Battle Button";
    public const string LEVEL_BUTTON = "Level Button";
    public const string LABEL = "Label";

    public Action<int>? clickedCallback;
    public int currentLevel;
    public Image? alertIcon;
    public GameObject? starsContainer, playButtonContainer, nextButtonsContainer;
    public GameObject? playButtonObject, playedButtonObject;
    public CanvasGroup? playButtonOpacity, playedButtonOpacity;
    public bool playable;
    public bool battleLevel;
    public Button? playButton;
    public ButtonAnimations? playButtonAnimator;

    public void InitPlayedLevel(int level, int stars, Action<int>? callback, bool battle)
    {
        SetUpPlayable(level, callback, battle);
        if (battle) Child(playButtonContainer, BATTLE_BUTTON)!.transform.localScale = new Vector3(BATTLE_PLAYED_SCALE, BATTLE_PLAYED_SCALE, 1f);
        else playButtonOpacity!.alpha = 0f;
        // Replaces the shorter name given by SetUpPlayable: level 12 with 2 stars becomes
        // "selector 12, stars 2".
        name = "selector " + Number(level) + ", stars " + Number(stars);
        if (starsContainer is null) return;
        starsContainer.SetActive(true);
        // Two stars switch on "star 1", "star 2" and "star bg 3", the background standing in for
        // the missing star. A count outside 1 to 3, such as 0, switches on neither stars nor
        // backgrounds.
        string[] shown = stars switch
        {
            3 => new[] { "star 1", "star 2", "star 3" },
            2 => new[] { "star 1", "star 2", "star bg 3" },
            1 => new[] { "star 1", "star bg 2", "star bg 3" },
            _ => Array.Empty<string>(),
        };
        foreach (var s in shown) Child(starsContainer, s)?.SetActive(true);
    }

    public void InitCurrentLevel(int level, Action<int>? callback, bool battle)
    {
        SetUpPlayable(level, callback, battle);
        // SetUpPlayable has already made the big button transparent, so neither face can be seen
        // until a Focus call fades one of them in.
        if (!battle) playedButtonOpacity!.alpha = 0f;
    }

    public void InitNextLevel(int level, bool battle)
    {
        currentLevel = level;
        // Focus returns at once when playable is false, and the null callback below makes a click
        // do nothing.
        playable = false;
        battleLevel = battle;
        clickedCallback = null;
        name = "selector " + Number(level);
        nextButtonsContainer?.SetActive(true);
        var shown = Child(nextButtonsContainer, battle ? BATTLE_BUTTON : LEVEL_BUTTON);
        shown?.SetActive(true);
        if (!battle) SetLabel(shown, level);
    }

    private void SetUpPlayable(int level, Action<int>? callback, bool battle)
    {
        currentLevel = level;
        playable = true;
        battleLevel = battle;
        clickedCallback = callback;
        name = "selector " + Number(level);
        playButtonContainer?.SetActive(true);
        if (battle)
        {
            var b = Child(playButtonContainer, BATTLE_BUTTON)!;
            b.SetActive(true);
            playButton = b.GetComponent<Button>();
            playButtonAnimator = b.GetComponent<ButtonAnimations>();
            // Leaves playButtonObject, playedButtonObject and both opacity fields unset, so code
            // that touches them must first rule out a battle level.
            return;
        }
        playButtonObject = Child(playButtonContainer, PLAY_LEVEL_BUTTON);
        playedButtonObject = Child(playButtonContainer, PLAYED_LEVEL_BUTTON);
        playButton = playButtonObject!.GetComponent<Button>();
        playButtonAnimator = playButtonObject.GetComponent<ButtonAnimations>();
        playButtonOpacity = playButtonObject.GetComponent<CanvasGroup>();
        playedButtonOpacity = playedButtonObject!.GetComponent<CanvasGroup>();
        // Both buttons stay active and differ only in alpha, which lets Focus cross-fade them
        // without switching objects on or off.
        playButtonOpacity!.alpha = 0f;
        playButtonObject.SetActive(true);
        playedButtonObject.SetActive(true);
        SetLabel(playButtonObject, level);
        SetLabel(playedButtonObject, level);
    }

    public void SetHeroUnlock(Sprite? sprite)
    {
        if (alertIcon is null || sprite is null) return;
        alertIcon.sprite = sprite;
        alertIcon.gameObject.SetActive(true);
    }

    public void Focus(bool focused)
    {
        if (!playable || playButton is null) return;
        var button = playButton;
        // The battle target is taken by its position among the container's children, not by name,
        // so reordering those children changes what is scaled.
        var scaled = battleLevel ? playButtonContainer!.transform.GetChild(2) : playButtonObject!.transform;
        // Killing a running focus move re-enables the button through its kill callback: disable after.
        scaled.DOKill();
        if (playButtonAnimator is not null) playButtonAnimator.enabled = focused;
        button.enabled = false;
        // Growing restarts from 0.75 wherever an interrupted move stopped; shrinking carries on
        // from the present scale.
        if (focused) scaled.localScale = new Vector3(UNFOCUSED_SCALE, UNFOCUSED_SCALE, 1f);
        // A press mid-move kills the move too: the button comes back either way.
        scaled.DOScale(focused ? 1f : UNFOCUSED_SCALE, animationDuration).OnKill(() => Enable(button));
        if (battleLevel) return;
        Fade(playButtonOpacity!, focused ? 1f : 0f);
        playedButtonObject!.transform.DOKill();
        playedButtonObject.transform.DOScale(focused ? PLAYED_FOCUSED_SCALE : 1f, animationDuration);
        Fade(playedButtonOpacity!, focused ? 0f : 1f);
    }

    public void OnButtonClicked()
    {
        if (clickedCallback is not null) clickedCallback(currentLevel);
    }

    private static void Enable(Button b)
    {
        // The kill callback runs later than the Focus call that set it up, so the button is tested
        // again before use.
        if (b) b.enabled = true;
    }

    private static void Fade(CanvasGroup g, float to)
    {
        // Stops the earlier fade first, so two tweens do not write the same alpha when focus
        // changes quickly.
        g.DOKill();
        g.DOFade(to, animationDuration);
    }

    private static GameObject? Child(GameObject? parent, string name) => parent?.transform.Find(name)?.gameObject;

    private static void SetLabel(GameObject? button, int level)
    {
        var t = button?.transform.Find(LABEL)?.gameObject.GetComponent<Text>();
        if (t is not null) t.text = Number(level);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
