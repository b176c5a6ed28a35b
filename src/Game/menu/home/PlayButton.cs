/*
 * Labels a play button with the player's level and, after a won level, plays a squash and bounce
 * while the number steps up. Start chooses between the plain label and ButtonParticles from the
 * shared nextLevel flag, which ButtonParticles clears once the animation is set up. The button's
 * shape and its label run on two separate sequences whose delays have to match.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// A stand-alone play button: labelled with the player's level, it grows in with its effect after a
/// won level, and a press swaps the menu's display for the play popup's. No screen of the game
/// carries one; the main menu drives its own play button.
/// </summary>
public sealed class PlayButton : BaseBehaviour
{
    public const string LABEL = "text";
    public const string EFFECT = "lvl_button";

    public GameObject? menuScreenHUD;
    public GameObject? playPopupHUD;
    public int CURRENT_LEVEL;
    public RectTransform? buttonRect;

    protected override void Start()
    {
        buttonRect ??= transform as RectTransform;
        CURRENT_LEVEL = (int)(PlayerDataManager.instance?.getLevel() ?? 1);
        if (LevelLoadParams.instance is { nextLevel: true }) ButtonParticles(true);
        else SetLabel(CURRENT_LEVEL);
    }

    public void ButtonParticles(bool fromPrev)
    {
        var effect = transform.Find(EFFECT)?.gameObject;
        if (effect is not null)
        {
            // Switching it off first makes an effect that is already active start again.
            effect.SetActive(false);
            effect.SetActive(true);
        }
        // At level 13 the label reads 12 until the delayed callback below sets 13.
        if (fromPrev) SetLabel(CURRENT_LEVEL - 1);
        var rect = buttonRect;
        if (rect is not null)
        {
            // With the pivot on the bottom edge, the size tweens move only the top and sides.
            rect.pivot = new Vector2(0.5f, 0f);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, 259f);
            DOTween.Sequence()
                .AppendInterval(0.2f)
                .Append(rect.DOSizeDelta(new Vector2(619f, 122f), 0.5f))
                .Append(rect.DOSizeDelta(new Vector2(569f, 182f), 1.2f).SetEase(Ease.OutElastic, 2f))
                .AppendCallback(() =>
                {
                    effect?.SetActive(false);
                    rect.pivot = new Vector2(0.5f, 0.5f);
                    // Going back to a centred pivot needs a new height: bottom edge 259 plus half
                    // of the final 182 is 350, so the button does not jump.
                    rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, 350f);
                })
                .SetTarget(this);
        }
        // The 0.7 s is the 0.2 s wait plus the 0.5 s squash, so the number changes just as the
        // bounce begins.
        DOTween.Sequence().AppendInterval(0.7f).AppendCallback(() => SetLabel(CURRENT_LEVEL)).SetTarget(this);
        if (LevelLoadParams.instance is { } p) p.nextLevel = false;
    }

    public void playButtonPressed()
    {
        world.Log.Info("pressed");
        menuScreenHUD?.SetActive(false);
        playPopupHUD?.SetActive(true);
    }

    private void SetLabel(int level)
    {
        if (transform.Find(LABEL)?.gameObject.GetComponent<Text>() is { } label)
            label.text = UiBuilder.Text(MainMenuScreen.TABLE, "play.button", level);
    }
}
