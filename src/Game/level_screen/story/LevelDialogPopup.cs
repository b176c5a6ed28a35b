/*
 * Plays a level's dialogue as a column of bubbles growing from the bottom, then reports back
 * through callbacks. Level, type and avatar data must be set before Start, which builds the
 * bubbles inactive and schedules the first. Taps go through OnSkipTap to EnterNextBubble, which
 * shows one bubble and, at the last, calls FinishChat to bring in Continue; OnSkipButtonClicked
 * reaches the same end in one move. Both paths place bubbles from CURRENT_CHAT_BUBBLE,
 * dialogsInScene and the content height, so these must advance together.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A level's story dialogue as a chat: each line becomes a bubble (heroes from the right, villains
/// from the left) that a tap brings in; skip shows them all, Continue ends the dialogue.
/// </summary>
public sealed class LevelDialogPopup : BaseBehaviour
{
    public const int BEGIN_LEVEL_DIALOG = 1;
    public const int END_LEVEL_DIALOG = 2;
    public const float chatBubbleHeight = 265f;
    public const string HeroChatTemplate = "Dialogs/Hero Dialog Chat Adaptive";
    public const string VillainChatTemplate = "Dialogs/Villain Dialog Chat Adaptive";
    public const string TEXT_SEQUENCE = "text_sequence";
    public const float CONTENT_WIDTH = 1080f;

    public int level, type;
    public List<GameObject> _dialogChats = new();
    /// <summary>
    /// The shown bubbles in the order of _dialogChats; the last entry is the newest and rests
    /// lowest, and positions are counted back from it.
    /// </summary>
    public List<RectTransform> dialogsInScene = new();
    /// <summary>
    /// Number of bubbles already in, and so the index of the next one.
    /// </summary>
    public int CURRENT_CHAT_BUBBLE;
    public bool animate = true;
    public bool chatSequenceCompleted;
    public bool continueButtonHidden;
    /// <summary>
    /// Last state OnScroll gave the mask, so a fade starts when the threshold is crossed and is not
    /// restarted by every scroll event.
    /// </summary>
    public bool maskHidden = true;
    public float screenHeight, bottomMargin;
    public bool screenTextShown;
    public bool skipped;
    /// <summary>
    /// Timed lock that LockTaps sets and its sequence releases; it holds back taps but not the skip
    /// button.
    /// </summary>
    public bool skipLock;
    public Image? overlay;
    public Action? finishedCallback, buttonCallback;

    /// <summary>Per speaker: avatars by expression and the bubble colour (our bubble "material").</summary>
    public readonly Dictionary<string, AvatarExpressions> avatarSets = new();
    public readonly Dictionary<string, Color> materials = new();

    public SoundSource? chatHero, chatVillain;
    public RectTransform? listParent;
    public ScrollRect? chatArea;
    public Button? tapArea;
    public RectTransform? skipButton, continueButton;
    public Image? mask;

    // The tap area is shut briefly after each bubble and for good after the last one; two flags so
    // the short re-open cannot undo the final close.
    private bool tapPaused, tapClosed;
    private bool continuePressed;

    /// <summary>The bubbles' speaker text colours, by speaker id ("hero.0" … "villain.8").</summary>
    public static readonly IReadOnlyDictionary<string, Color> TextColors = new Dictionary<string, Color>
    {
        ["hero.0"] = Color.FromHex("#00562B"), ["hero.1"] = Color.FromHex("#B56E21"), ["hero.2"] = Color.FromHex("#2E3192"),
        ["hero.3"] = Color.FromHex("#9E2104"), ["hero.4"] = Color.FromHex("#8C0403"), ["hero.5"] = Color.FromHex("#430777"),
        ["hero.6"] = Color.FromHex("#283742"),
        ["villain.0"] = Color.FromHex("#045148"), ["villain.1"] = Color.FromHex("#684E2C"), ["villain.2"] = Color.FromHex("#68045A"),
        ["villain.3"] = Color.FromHex("#621110"), ["villain.4"] = Color.FromHex("#5C9124"), ["villain.5"] = Color.FromHex("#713A1D"),
        ["villain.6"] = Color.FromHex("#FFBDEF"), ["villain.7"] = Color.FromHex("#791A27"), ["villain.8"] = Color.FromHex("#915A2E"),
    };

    public bool tapAreaResponds => !tapPaused && !tapClosed;

    public static AvatarExpression ConvertToEnum(string? id) => AvatarExpressionNames.ConvertToEnum(id);

    /// <summary>
    /// Call before Start, which picks the dialogue by these two values; type also decides how
    /// Continue closes the popup.
    /// </summary>
    public void SetLevelDialog(int level, int type)
    {
        this.level = level;
        this.type = type;
    }

    public void SetOnFinishedCallback(Action? callback) => finishedCallback = callback;

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    /// <summary>
    /// Counted from Start, the first bubble enters at 0.5 s and has slid in by 0.8 s; the tap hint,
    /// the skip button and the end of the tap lock follow at 1 s, so a tap cannot overtake the
    /// first bubble.
    /// </summary>
    protected override void Start()
    {
        if (overlay is not null)
        {
            overlay.color = new Color(1, 1, 1, 0);
            overlay.DOFade(1f, 1f);
        }
        screenHeight = ((RectTransform)transform).rect.height;
        if (chatArea is not null) bottomMargin = ((RectTransform)chatArea.transform).offsetMin.Y;
        if (continueButton is not null) continueButton.anchoredPosition = new Vector2(0, -200);

        var dialog = GameDialogsManager.instance?.GetDialogForLevel(level, type);
        // A missing dialogue leaves the bubble list empty; the delayed call below then goes
        // straight to FinishChat, so Continue still arrives.
        if (dialog is null) world.Log.Error("IS NULL! type " + type);
        else
            foreach (var line in dialog.dialogs!)
                BuildBubble(line);

        world.Scheduler.Delay(0.5f, () =>
        {
            if (_dialogChats.Count == 0) FinishChat();
            else EnterNextBubble();
        }, this);

        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        screenTextShown = true;
        world.Scheduler.Delay(1f, () =>
        {
            if (screenTextShown) ScreenTextMessageManager.instance?.ShowStatic(UiBuilder.Text("popups", "dialoguespopup.tap"));
        }, this);
        if (skipButton is not null)
        {
            skipButton.gameObject.SetActive(false);
            world.Scheduler.Delay(1f, () => skipButton.gameObject.SetActive(true), this);
        }
        LockTaps(1f);
    }

    /// <summary>
    /// Kills the running lock before starting a new one, or the older callback would release the
    /// new lock early. The hash in the id ties the kill to this popup's own sequence.
    /// </summary>
    private void LockTaps(float seconds)
    {
        skipLock = true;
        DOTween.Kill(TEXT_SEQUENCE + GetHashCode());
        DOTween.Sequence().AppendInterval(seconds).AppendCallback(() => skipLock = false).SetId(TEXT_SEQUENCE + GetHashCode()).SetTarget(this);
    }

    // ---- bubbles ------------------------------------------------------------------------------------------

    private void BuildBubble(DialogsGO.Dialog line)
    {
        // The id splits at the first dot: "villain.4" gives kind villain and id 4, while "hero" or
        // "hero.x" gives id -1 and so a bubble with no name and white text.
        var speaker = line.characterId ?? "";
        int dot = speaker.IndexOf('.');
        var kind = dot < 0 ? speaker : speaker[..dot];
        bool hero = kind == "hero";
        // Other kinds get no bubble, so _dialogChats can be shorter than the dialogue; progress is
        // measured against _dialogChats.
        if (!hero && kind != "villain") return;
        int id = dot >= 0 && int.TryParse(speaker[(dot + 1)..], out var n) ? n : -1;
        var go = world.Templates.Instantiate(hero ? HeroChatTemplate : VillainChatTemplate, listParent);
        var chat = go.GetComponent<DialogChat>()!;
        var key = kind + "." + id;
        if (id >= 0 && TextColors.TryGetValue(key, out var textColor))
        {
            var name = UiBuilder.Text("misc", key + ".name");
            // A villain's name is cut at its first blank, so "Baron Grim" would show as "Baron";
            // heroes keep the full name.
            if (!hero && name.IndexOf(' ') is int blank and >= 0) name = name[..blank];
            avatarSets.TryGetValue(key, out var avatars);
            if (avatars is null || !avatars.Contains(line.expressionId)) chat.SetDefaultAvatarLabel();
            chat.SetAvatar(avatars?[line.expressionId]);
            if (materials.TryGetValue(key, out var material)) chat.SetMaterial(material);
            chat.Init(name, line.GetText(), textColor);
        }
        else chat.Init("", line.GetText(), Color.white);
        go.SetActive(false);
        _dialogChats.Add(go);
    }

    /// <summary>Brings in the next bubble; nothing once every bubble is in.</summary>
    private void EnterNextBubble()
    {
        int n = CURRENT_CHAT_BUBBLE;
        if (n >= _dialogChats.Count) return;
        // The pause is as long as the 0.3 s slide, so the tap area stays shut while the new bubble
        // moves in.
        tapPaused = true;
        RefreshTapArea();
        world.Scheduler.Delay(0.3f, () =>
        {
            tapPaused = false;
            RefreshTapArea();
        }, this);

        var bubble = _dialogChats[n];
        var rt = (RectTransform)bubble.transform;
        dialogsInScene.Add(rt);
        var chat = bubble.GetComponent<DialogChat>()!;
        if (animate)
        {
            if (AudioManager.instance?.getSoundEnabled() ?? false) (chat.type == DialogChat.ChatType.Hero ? chatHero : chatVillain)?.Play();
            chatArea?.StopMovement();
            rt.anchoredPosition = new Vector2(chat.type == DialogChat.ChatType.Hero ? 1080 : -1080, 0);
            rt.DOAnchorPosX(0, 0.3f).SetEase(Ease.OutCubic);
            // Each earlier bubble goes to its distance from the newest: with three in, the first
            // moves to 2 * 265 = 530, the second to 265, and the new one rests at 0. Killing the
            // running tween first keeps two moves from competing for one position.
            for (int i = 0; i < dialogsInScene.Count - 1; i++)
            {
                var earlier = dialogsInScene[i];
                earlier.DOKill();
                earlier.DOAnchorPosY((dialogsInScene.Count - 1 - i) * chatBubbleHeight, 0.2f);
            }
        }
        else
        {
            rt.anchoredPosition = Vector2.Zero;
            for (int i = 0; i < dialogsInScene.Count - 1; i++)
                dialogsInScene[i].anchoredPosition = new Vector2(0, (dialogsInScene.Count - 1 - i) * chatBubbleHeight);
        }
        bubble.SetActive(true);
        CURRENT_CHAT_BUBBLE = n + 1;
        bool last = CURRENT_CHAT_BUBBLE >= _dialogChats.Count;
        // Leaves a whole bubble height spare while more are to come and half of one after the
        // last: of four bubbles, the second gives 2 * 265 + 265 = 795, the fourth 4 * 265 + 132.5
        // = 1192.5.
        SetContentHeight(CURRENT_CHAT_BUBBLE * chatBubbleHeight + (last ? chatBubbleHeight / 2 : chatBubbleHeight));
        if (last) FinishChat();
    }

    /// <summary>Brings the next bubble in once the last one shown has been read, unless the chat is complete.</summary>
    public System.Collections.IEnumerator DelayedDialogAppear()
    {
        // Completion is tested after this wait, not before, because the skip button may bring in
        // the remaining bubbles meanwhile.
        float wait = dialogsInScene.Count > 0 ? dialogsInScene[^1].GetComponent<DialogChat>()?.chatBubbleDuration ?? 0f : 0f;
        yield return new WaitForSeconds(wait);
        if (!chatSequenceCompleted) EnterNextBubble();
    }

    /// <summary>Every bubble is in: the chat scrolls, the skip button leaves and Continue arrives.</summary>
    private void FinishChat()
    {
        tapClosed = true;
        RefreshTapArea();
        SetChatTouches(true);
        chatSequenceCompleted = true;
        skipButton?.DOAnchorPosY(128, 0.5f).SetEase(Ease.OutBack);
        // The one-second delay lets the last bubble settle before Continue rises from -200.
        continueButton?.DOAnchorPosY(280, 0.5f).SetEase(Ease.OutBack).SetDelay(1f);
    }

    private void SetContentHeight(float height)
    {
        if (listParent is not null) listParent.sizeDelta = new Vector2(CONTENT_WIDTH, height);
    }

    private void RefreshTapArea()
    {
        if (tapArea is not null) tapArea.interactable = tapAreaResponds;
    }

    private void SetChatTouches(bool on)
    {
        if (chatArea is not null) UiFx.Group(chatArea.gameObject).blocksRaycasts = on;
    }

    private void RemoveTapHint()
    {
        if (!screenTextShown) return;
        screenTextShown = false;
        ScreenTextMessageManager.instance?.DestroyText();
    }

    // ---- input --------------------------------------------------------------------------------------------

    public void OnSkipTap()
    {
        // skipLock covers the first second and 0.5 s after each accepted tap; tapAreaResponds
        // covers the slide and the time after the last bubble.
        if (skipLock || !tapAreaResponds) return;
        LockTaps(0.5f);
        EnterNextBubble();
        RemoveTapHint();
    }

    public void OnSkipButtonClicked()
    {
        if (skipped || continuePressed) return;
        skipped = true;
        RemoveTapHint();
        tapClosed = true;
        RefreshTapArea();
        chatSequenceCompleted = true;
        animate = false;
        int count = _dialogChats.Count;
        // Hidden bubbles are lined up below the newest so the whole column rises as one. With five
        // bubbles and two in at 265 and 0, the rest start at -265, -530 and -795; the targets
        // 1060, 795, 530, 265 and 0 then move each by 795. With none in, starting from 265 puts
        // the first at 0.
        float a = dialogsInScene.Count > 0 ? dialogsInScene[^1].anchoredPosition.Y : chatBubbleHeight;
        SetContentHeight(count * chatBubbleHeight + chatBubbleHeight / 2);
        int k = 0;
        for (int i = CURRENT_CHAT_BUBBLE; i < count; i++)
        {
            k++;
            var bubble = _dialogChats[i];
            var rt = (RectTransform)bubble.transform;
            bubble.SetActive(true);
            rt.DOKill();
            rt.anchoredPosition = new Vector2(0, a - k * chatBubbleHeight);
            dialogsInScene.Add(rt);
        }
        CURRENT_CHAT_BUBBLE = count;
        for (int i = 0; i < count; i++)
        {
            var rt = (RectTransform)_dialogChats[i].transform;
            rt.DOKill();
            // A slide killed midway leaves its bubble off to one side, so x is set to 0 before y
            // alone is animated.
            rt.anchoredPosition = new Vector2(0, rt.anchoredPosition.Y);
            rt.DOAnchorPosY((count - 1 - i) * chatBubbleHeight, 0.4f);
        }
        world.Scheduler.Delay(0.4f, () => SetChatTouches(true), this);
        // Drops the delayed rise FinishChat may have queued, since Continue comes at once here.
        continueButton?.DOKill();
        continueButton?.DOAnchorPosY(280, 0.5f).SetEase(Ease.OutBack);
        skipButton?.DOAnchorPosY(128, 0.5f).SetEase(Ease.OutBack);
    }

    public void OnScroll(Vector2 _)
    {
        if (listParent is null || mask is null) return;
        // The mask shows once the content reaches 15 past the popup's height. With a height of
        // 1920 and a margin of 300 at position 0, six bubbles give 1722.5 + 300, cut to 2022,
        // which passes 1935; five give 1757 and do not.
        float h = MathF.Truncate(listParent.rect.height + bottomMargin + listParent.anchoredPosition.Y);
        if (screenHeight + 15 <= h && maskHidden)
        {
            maskHidden = false;
            mask.DOFade(1f, 0.5f);
        }
        else if (screenHeight + 15 > h && !maskHidden)
        {
            maskHidden = true;
            mask.DOFade(0f, 0.3f);
        }
        // Before the chat is complete Continue must stay parked, and after it is pressed a scroll
        // must not override its exit tween.
        if (!chatSequenceCompleted || continueButton is null || continuePressed) return;
        if (listParent.anchoredPosition.Y < -198.75f)
        {
            if (continueButtonHidden) return;
            continueButtonHidden = true;
            continueButton.DOKill();
            continueButton.DOAnchorPosY(-128, 0.3f).SetEase(Ease.OutBack);
        }
        else
        {
            continueButtonHidden = false;
            continueButton.DOKill();
            continueButton.DOAnchorPosY(280, 0.4f).SetEase(Ease.OutBack);
        }
    }

    public void OnContinueButtonClicked()
    {
        // One press ends the dialogue; a second would call its owner back twice.
        if (continuePressed) return;
        continuePressed = true;
        chatArea?.StopMovement();
        if (chatArea is not null) chatArea.enabled = false;
        // A beginning dialogue calls buttonCallback at once and finishedCallback a second later,
        // when the popup has faded; other types call finishedCallback immediately and leave
        // buttonCallback alone.
        if (type == BEGIN_LEVEL_DIALOG)
        {
            buttonCallback?.Invoke();
            overlay?.DOFade(0f, 1f);
            listParent?.DOAnchorPosY(2000, 1f);
            continueButton?.DOKill();
            continueButton?.DOAnchorPosY(-300, 1f).SetEase(Ease.OutBack);
            // The mask's fade doubles as the timer for the callback; without a mask the scheduler
            // waits out the same second.
            if (mask is not null) mask.DOFade(0f, 1f).OnComplete(() => finishedCallback?.Invoke());
            else world.Scheduler.Delay(1f, () => finishedCallback?.Invoke(), this);
        }
        else finishedCallback?.Invoke();
        var id = type switch
        {
            BEGIN_LEVEL_DIALOG => "level_" + level + "_begin_dialogue",
            END_LEVEL_DIALOG => "level_" + level + "_end_dialogue",
            _ => "",
        };
        Analytics.LogEvent("dialogue", ("skip", skipped ? "1" : "0"), ("dialogue_id", id));
    }

    protected override void OnDestroy()
    {
        // Ends a lock still counting down, so its callback does not run after the popup is gone.
        DOTween.Kill(TEXT_SEQUENCE + GetHashCode());
        base.OnDestroy();
    }
}
