/*
 * Runs the story chats and the news around a level, and decides when the player returns to the
 * menu. LevelOpening asks OpenBeginDialog before it shows the intro, and LeaveWonLevel starts the
 * way out after a win. That way goes through the end chat if the level has one, then the news if
 * there is any, and ends in ReturnToMainScreen. Without a dialogs manager the chats and news are
 * skipped.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The story around a level, while the story switch is on: the chat before the intro, and after a
/// won level the end chat and the news broadcast before the way back to the menu.
/// </summary>
public sealed class LevelStory : LevelFlow
{
    public GameObject? levelDialogPopupGO;
    public GameObject? newsPresenterGO;
    /// <summary>
    /// Set when the opening chat is made and not cleared here, so the BeginIntro call that follows
    /// the chat gets false and moves on to the intro.
    /// </summary>
    private bool beginDialogShown;

    private static GameDialogsManager? Dialogs => GameDialogsManager.instance;

    /// <summary>Opens the level's opening chat instead of the intro when it has one; true when it did.</summary>
    public bool OpenBeginDialog(Action afterChat)
    {
        // A reloaded level goes straight to its intro without repeating the chat.
        if (beginDialogShown || (LevelLoadParams.instance?.reloading ?? false)) return false;
        if (Dialogs is not { } dialogs || !dialogs.HasDialogForLevelBegin(gs.CURRENT_LEVEL)) return false;
        beginDialogShown = true;
        StoryTemplates.Register(world.Templates);
        var go = world.Templates.Instantiate(StoryTemplates.DialogPopupPath, null);
        levelDialogPopupGO = go;
        var popup = go.GetComponent<LevelDialogPopup>()!;
        popup.SetLevelDialog(gs.CURRENT_LEVEL, LevelDialogPopup.BEGIN_LEVEL_DIALOG);
        // The two callbacks have separate jobs: the button's one continues to the intro, and the
        // finished one only destroys the popup.
        popup.SetButtonCallback(afterChat);
        popup.SetOnFinishedCallback(() =>
        {
            if (go) Destroy(go);
        });
        return true;
    }

    /// <summary>The level-complete popup's button: the end chat, the news, or straight back to the menu.</summary>
    public void LeaveWonLevel()
    {
        var dialogs = Dialogs;
        if (dialogs is not null && dialogs.HasDialogForLevelEnd(gs.CURRENT_LEVEL))
        {
            // The win's music fades from its current volume to 0 in half a second and only then
            // stops, so it is not cut off.
            if (Flow<LevelMusic>().levelCompleteMusic is { } m) DOTween.To(() => m.volume, v => m.volume = v, 0f, 0.5f).SetTarget(m).OnComplete(m.Stop);
            CloseCompletePopup();
            StoryTemplates.Register(world.Templates);
            // The chat gets no parent, so it stays visible when the level screen is switched off a
            // second later.
            levelDialogPopupGO = world.Templates.Instantiate(StoryTemplates.DialogPopupPath, null);
            var popup = levelDialogPopupGO.GetComponent<LevelDialogPopup>()!;
            popup.SetLevelDialog(gs.CURRENT_LEVEL, LevelDialogPopup.END_LEVEL_DIALOG);
            popup.SetOnFinishedCallback(OpenNewsOrLeave);
            // The board slides out to x = -10 while the background grows back to 1.3, the reverse
            // of its opening zoom.
            gs.gameBoard?.transform.DOMoveX(-10f, 1f);
            if (gs.gameBackground is { } background && background.transform.childCount > 0)
                background.transform.GetChild(0).DOScale(new Vector3(1.3f, 1.3f, 1f), 1f).SetEase(Ease.InOutCubic);
            gs.lowerHUD?.ExitSlideTransition();
            ((TopDisplay?)gs.upperHUD ?? gs.upperHUDVillain)?.ExitSlideTransition();
            // The one-second wait matches the length of the board and background tweens, so the
            // level is hidden only once they have played.
            world.Scheduler.Delay(1f, () =>
            {
                gs.levelScreen?.gameObject.SetActive(false);
                gs.lowerHudObject?.SetActive(false);
            }, this);
            return;
        }
        OpenNewsOrLeave();
    }

    /// <summary>
    /// The field is cleared before the fade starts, so a second call finds nothing to close. That
    /// happens when an end chat is followed by news, since both steps call this method.
    /// </summary>
    private void CloseCompletePopup()
    {
        var popups = Flow<LevelEndPopups>();
        if (popups.levelCompletePopupGO?.GetComponent<PopupTransitions>() is not { } complete) return;
        var done = popups.levelCompletePopupGO;
        popups.levelCompletePopupGO = null;
        complete.SetOnFinishedCallback(() => Destroy(done));
        complete.FadeOut();
    }

    /// <summary>
    /// Reached directly from LeaveWonLevel or when the end chat finishes. With news for the level,
    /// the return to the menu waits for the presenter's finished callback; otherwise it happens at
    /// once.
    /// </summary>
    private void OpenNewsOrLeave()
    {
        var dialogs = Dialogs;
        if (dialogs is not null && dialogs.HasNewsDialogForLevel(gs.CURRENT_LEVEL))
        {
            CloseCompletePopup();
            StoryTemplates.Register(world.Templates);
            newsPresenterGO = world.Templates.Instantiate(StoryTemplates.NewsPresenterPath, null);
            var news = newsPresenterGO.GetComponent<NewsPresenter>()!;
            news.SetOnFinishedCallback(() => GameLoadManager.instance?.ReturnToMainScreen());
            news.Init(gs.CURRENT_LEVEL);
            return;
        }
        GameLoadManager.instance?.ReturnToMainScreen();
    }
}
