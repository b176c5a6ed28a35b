/*
 * Fills the team's chat column with message and join request cards and keeps them in place. Reload
 * leads to Init, which subscribes to TeamsManager and asks it for the lists; an answer becomes
 * cards one frame later through a coroutine, or waits in chatsList or joinRequests for OnEnable
 * while the page is inactive. NewChatCard and NewRequestCard both end in RecalculateCardsLayout,
 * which switches the layout group off, tweens the cards and hands them back to the group. Writing
 * runs from ChatButtonClicked through KeyboardListener and NewUserChatBubble to Send, whose answer
 * updates the card.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The team chat page: the team's messages oldest first in one column, the player's own on the
/// right, team mates' on the left; for the leader of a closed team also the pending join requests.
/// The player writes through the touch keyboard; a message shows as sending until the cloud has
/// it, and one that failed can be tapped to send it again.
/// </summary>
public sealed class ChatTab : TeamPage
{
    public const string TABLE = "teams_tab";
    public const float card_height = 256f;
    public const int items = 7;
    public const float top_margin = 30f;
    public const float animation_duration = 0.2f;
    /// <summary>
    /// Added to the cards' summed heights when a layout pass sizes the content: cards of 236 and
    /// 300 give 536 + 280 = 816.
    /// </summary>
    public const float bottom_space = 280f;
    public const float CONTENT_WIDTH = 1080f;
    /// <summary>
    /// Shared by the tweens and the closing step of a layout pass, so one Kill cancels them
    /// together.
    /// </summary>
    public const string ADJUST_ID = "adjust_delay";

    public string chatItemTeam = TeamChatTemplates.CHAT_ITEM_TEAM;
    public string chatItemMe = TeamChatTemplates.CHAT_ITEM_ME;
    public string joinRequestItem = TeamChatTemplates.JOIN_REQUEST_ITEM;
    public RectTransform? listParent;

    /// <summary>
    /// True while chatsList holds messages that still need cards. The list stays filled after
    /// OnEnable has built it, so the flag, not the list, tells whether work is pending.
    /// </summary>
    public bool chatBuildScheduled;
    public List<TeamChatGO>? chatsList;
    public bool requestsBuildScheduled;
    public List<JoinRequestGO>? joinRequests;
    public TouchScreenKeyboard? keyboard;

    protected override void Awake()
    {
        if (!GameParams.TABLET_LAYOUT || transform is not RectTransform rt) return;
        // On tablets the page is centred on its parent and 1543 units wide before scaling, about
        // 1234 as shown; the vertical anchors keep their values.
        rt.localScale = new Vector3(0.8f, 0.8f, 1f);
        rt.anchorMin = new Vector2(0.5f, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(0.5f, rt.anchorMax.Y);
        rt.offsetMin = new Vector2(-1543f / 2, -280f);
        rt.offsetMax = new Vector2(1543f / 2, 48f);
    }

    public override void Reload(bool inTeam)
    {
        if (inTeam) Init();
        else OnTeamLeave();
    }

    private ScrollRect? Scroll => listParent?.parent?.gameObject.GetComponent<ScrollRect>();

    private VerticalLayoutGroup? Layout => listParent?.gameObject.GetComponent<VerticalLayoutGroup>();

    private static string Text(string key) => UiBuilder.Text(TABLE, key);

    private static void Show(string key) => ScreenTextMessageManager.instance?.Show(Text(key));

    private static int KindOf(TeamChatGO chat) => chat.playerID == LoginManager.instance?.getUserId() ? TeamChatGO.PLAYER : TeamChatGO.TEAM;

    public void Init()
    {
        if (listParent is null) return;
        // Starts at 256 * 7 + 280 = 2072 units high; later layout passes replace this with the
        // cards' real total.
        listParent.sizeDelta = new Vector2(CONTENT_WIDTH, card_height * items + bottom_space);
        Scroll?.StopMovement();

        var teams = TeamsManager.instance;
        if (teams is null) return;
        // Subscribed before the history is requested, so a message that arrives in the meantime
        // can reach OnChatReceived.
        teams.AddChatCollectionListener(OnChatReceived);
        teams.GetTeamChat((has, list) =>
        {
            if (!has) return;
            // The copy goes to the coroutine and to buildingChats, so that whoever interrupts the
            // coroutine before its frame comes still finds the messages. An inactive object cannot
            // run coroutines, hence the other branch.
            if (gameObject.activeInHierarchy) StartCoroutine(BuildChats(buildingChats = list.ToList()));
            else
            {
                chatsList = list.ToList();
                chatBuildScheduled = true;
            }
        });

        var team = teams.teamData;
        // A null teamData fails this pattern too, so no requests are read without a team.
        if (team is { teamOwner: true, type: TeamGO.TEAM_CLOSED })
        {
            teams.GetJoinRequests(this, (ok, requests) =>
            {
                if (!ok || requests is null) return;
                if (gameObject.activeInHierarchy) StartCoroutine(BuildRequests(buildingRequests = requests));
                else
                {
                    joinRequests = requests;
                    requestsBuildScheduled = true;
                }
            });
        }
    }

    // Builds waiting for their frame; a page hidden in between builds them when it is shown again.
    private List<TeamChatGO>? buildingChats;
    private List<JoinRequestGO>? buildingRequests;

    private IEnumerator BuildChats(List<TeamChatGO> list)
    {
        yield return null;
        // Cleared before the cards are made: left set, OnDisable or ChatButtonClicked would build
        // the same messages a second time.
        buildingChats = null;
        foreach (var chat in list) NewChatCard(chat, KindOf(chat), false, false);
    }

    private IEnumerator BuildRequests(List<JoinRequestGO> list)
    {
        yield return null;
        buildingRequests = null;
        foreach (var request in list) NewRequestCard(request);
    }

    /// <summary>
    /// Deactivating the page ends its coroutines, so lists still waiting for their frame move to
    /// the scheduled fields that OnEnable reads.
    /// </summary>
    protected override void OnDisable()
    {
        if (buildingChats is not null)
        {
            chatsList = buildingChats;
            chatBuildScheduled = true;
            buildingChats = null;
        }
        if (buildingRequests is not null)
        {
            joinRequests = buildingRequests;
            requestsBuildScheduled = true;
            buildingRequests = null;
        }
        base.OnDisable();
    }

    private void OnChatReceived(TeamChatGO chat)
    {
        if (IsDestroyed) return;
        NewChatCard(chat, KindOf(chat), false, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (chatBuildScheduled)
        {
            Scroll?.StopMovement();
            foreach (var chat in chatsList ?? new()) NewChatCard(chat, KindOf(chat), false, false);
            chatBuildScheduled = false;
        }
        if (requestsBuildScheduled)
        {
            Scroll?.StopMovement();
            foreach (var request in joinRequests ?? new()) NewRequestCard(request);
            requestsBuildScheduled = false;
        }
        StartCoroutine(Relayout());
    }

    /// <summary>
    /// Lays the column out without animation once the page is shown. RecalculateCardsLayout does
    /// nothing on an inactive page, and a pass cut off by hiding may have left cards halfway.
    /// </summary>
    private IEnumerator Relayout()
    {
        yield return new WaitForEndOfFrame();
        if (listParent is null) yield break;
        // This also drops the closing step of a pass, which would have sized the content and
        // switched the group on; the code below does both itself.
        DOTween.Kill(ADJUST_ID);
        float sum = 0;
        foreach (var card in Cards())
        {
            card.DOKill();
            sum += Height(card);
        }
        if (Layout is { } group)
        {
            // Switching off and on makes the group arrange its cards anew, even if a killed pass
            // had left it disabled.
            group.enabled = false;
            group.enabled = true;
        }
        listParent.sizeDelta = new Vector2(CONTENT_WIDTH, sum + bottom_space);
        LayoutRebuilder.ForceRebuildLayoutImmediate(listParent);
    }

    /// <summary>Empties the column (the player has no team now).</summary>
    public void OnTeamLeave()
    {
        // Forgotten so that the same player can get a card again in a later team.
        requestCards.Clear();
        if (listParent is null) return;
        foreach (var card in Cards()) Destroy(card.gameObject);
    }

    // The requesters whose cards this page has made.
    private readonly HashSet<string> requestCards = new(StringComparer.Ordinal);

    /// <summary>The leader of a closed team reads the join requests afresh; new ones get their cards.</summary>
    public void RefreshJoinRequests()
    {
        var teams = TeamsManager.instance;
        if (teams?.teamData is not { teamOwner: true, type: TeamGO.TEAM_CLOSED }) return;
        teams.GetJoinRequests(this, (ok, requests) =>
        {
            if (!ok || requests is null || IsDestroyed || TeamsManager.instance?.IsUserInTeam() != true) return;
            // A request without a playerID cannot be looked up, so it counts as new.
            var fresh = requests.Where(r => r.playerID is null || !requestCards.Contains(r.playerID)).ToList();
            if (fresh.Count == 0) return;
            if (gameObject.activeInHierarchy)
            {
                foreach (var request in fresh) NewRequestCard(request);
                return;
            }
            // An already built joinRequests must not be built again, so it is extended only while
            // a build is pending. With A pending and A and B read now, the list becomes A, A, B,
            // and NewRequestCard drops the second A.
            joinRequests = (requestsBuildScheduled ? joinRequests ?? new() : new()).Concat(fresh).ToList();
            requestsBuildScheduled = true;
        });
    }

    /// <summary>The team's members changed: team mates' messages show their senders' names as listed now.</summary>
    public void TeamChanged()
    {
        if (listParent is null) return;
        foreach (var item in listParent.gameObject.GetComponentsInChildren<ChatItem>()) item.RefreshSender();
    }

    protected override void OnDestroy()
    {
        TeamsManager.instance?.RemoveChatCollectionListener(false);
        StopAllCoroutines();
        base.OnDestroy();
    }

    // ---- cards ---------------------------------------------------------------------------------

    public GameObject NewChatCard(TeamChatGO chat, int kind, bool sending, bool withTransition)
    {
        GameObject card;
        ChatItem item;
        if (kind == TeamChatGO.PLAYER)
        {
            card = world.Templates.Instantiate(chatItemMe, listParent);
            item = card.GetComponent<ChatItem>()!;
            // A message whose status is SENDING shows as sending even when the caller passes
            // false.
            if (sending || chat.status == TeamChatGO.SENDING) item.InitSending(chat.text);
            else item.InitSent(chat.text, chat.date);
            if (withTransition) item.InTransition();
        }
        else
        {
            card = world.Templates.Instantiate(chatItemTeam, listParent);
            item = card.GetComponent<ChatItem>()!;
            item.InitReceived(chat.text, chat.playerID, chat.date);
        }
        // The card's own height must be settled first, because the column pass reads it to place
        // the cards.
        item.RecalculateLayout();
        RecalculateCardsLayout(true);
        return card;
    }

    /// <summary>
    /// Makes the card and wires its answer to ProcessJoinRequest. A failure unlocks the card for
    /// another try; a success moves it out, destroys it and closes the gap.
    /// </summary>
    public void NewRequestCard(JoinRequestGO request)
    {
        // A request has one card, however many reads list it.
        if (request.playerID is { } id && !requestCards.Add(id)) return;
        var card = world.Templates.Instantiate(joinRequestItem, listParent);
        var item = card.GetComponent<TeamJoinRequestItem>()!;
        item.Init(request.playerID, request.playerName);
        item.SetButtonsCallback(accepted =>
        {
            TeamsManager.instance?.ProcessJoinRequest(request.playerID ?? "", accepted, ok =>
            {
                if (item.IsDestroyed) return;
                if (!ok)
                {
                    item.LockCard(false);
                    Show("team.message.join_request_error");
                    return;
                }
                // Scrolling stays locked while the card leaves; the layout pass afterwards sets
                // vertical back to true.
                if (Scroll is { } scroll) scroll.vertical = false;
                item.OutTransition(() =>
                {
                    if (card.IsDestroyed) return;
                    // Removed immediately, so the pass that follows no longer counts this card's
                    // height.
                    DestroyImmediate(card);
                    RecalculateCardsLayout(false);
                });
            });
        });
        RecalculateCardsLayout(true);
    }

    /// <summary>Shows the player's message as sending and sends it; a failed one is sent again when tapped.</summary>
    public void NewUserChatBubble(string text)
    {
        world.Log.Info("text received, " + text);
        // One chat object serves the first try and the retries. The callbacks capture it, so the
        // date set by a retry is the one ChatSent shows.
        var chat = new TeamChatGO { text = text, date = Now(), playerID = LoginManager.instance?.getUserId() };
        var card = NewChatCard(chat, TeamChatGO.PLAYER, true, true);
        var item = card.GetComponent<ChatItem>()!;
        void Answer(bool ok)
        {
            if (item.IsDestroyed) return;
            if (ok) item.ChatSent(chat.date);
            else item.ErrorSending();
        }
        item.SetRetryCallback(() =>
        {
            // The retried message now stands last in the column, so it also gets a new date before
            // it is sent.
            ReorderItem(card);
            chat.date = Now();
            Send(chat, Answer);
        });
        Send(chat, Answer);
    }

    /// <summary>The game's clock (the server's, once known) in local time, so every device dates alike.</summary>
    private static DateTime Now()
    {
        var clock = GameClock.Current;
        return clock.ToLocal(clock.UtcNow);
    }

    /// <summary>
    /// Without a manager the answer is false at once, so the card takes the same path as after a
    /// failed send and can be tapped again.
    /// </summary>
    private static void Send(TeamChatGO chat, Action<bool> answer)
    {
        if (TeamsManager.instance is { } teams) teams.SendChat(chat, answer);
        else answer(false);
    }

    /// <summary>Moves a retried card to the end of the column, the cards after it closing up.</summary>
    public void ReorderItem(GameObject card)
    {
        if (listParent is null) return;
        var cards = Cards();
        int at = cards.FindIndex(c => c.gameObject == card);
        // Nothing moves when the card is not in the column or is already last.
        if (at < 0 || at == cards.Count - 1) return;
        var rect = (RectTransform)card.transform;
        float h = Height(rect);
        float lastY = cards[^1].anchoredPosition.Y;
        // Off during the slide, as the group would otherwise set the positions that the tweens are
        // changing.
        if (Layout is { } group) group.enabled = false;
        // Y grows upwards, so adding the moved card's height closes its gap. With three cards 236
        // high at -148, -384 and -620, retrying the first moves the others to -148 and -384 and
        // the card itself to -620.
        for (int i = at + 1; i < cards.Count; i++) cards[i].DOAnchorPosY(cards[i].anchoredPosition.Y + h, animation_duration);
        card.transform.SetAsLastSibling();
        rect.DOAnchorPosY(lastY, animation_duration);
        DOVirtual.DelayedCall(animation_duration, () =>
        {
            if (Layout is { } g) g.enabled = true;
        }).SetTarget(this);
    }

    /// <summary>
    /// Lays the cards out after one was added (<paramref name="appended"/>) or removed. At the foot
    /// of the column the cards slide up to make room; scrolled back in the history, the view stays
    /// on the messages it shows.
    /// </summary>
    public void RecalculateCardsLayout(bool appended)
    {
        // Cards added to a hidden page are placed later by Relayout, which OnEnable starts.
        if (!gameObject.activeInHierarchy || listParent is null) return;
        var content = listParent;
        var scroll = Scroll;
        var group = Layout;
        DOTween.Kill(ADJUST_ID);
        if (group is not null) group.enabled = false;
        var cards = Cards();
        float last = cards.Count > 0 ? Height(cards[^1]) : 0f;
        // An offset above -10 counts as the foot of the column, which tolerates a small drift;
        // scrolling back into the history takes it lower.
        bool atRest = content.anchoredPosition.Y > -10f;
        if (atRest && appended) scroll?.StopMovement();

        float sum = 0;
        if (appended)
        {
            foreach (var card in cards)
            {
                float h = Height(card);
                // Centre of the card, measured down from the top. For heights 236 and 300, last is
                // 300: the first card is put at -148 and slides to 152, the second at -(236 + 30 +
                // 150) = -416 and slides to -116.
                float y = -(sum + top_margin + h / 2);
                card.anchoredPosition = card.anchoredPosition with { Y = y };
                if (atRest) card.DOAnchorPosY(y + last, animation_duration).SetId(ADJUST_ID);
                sum += h;
            }
        }
        else
        {
            // Works from the last card up, with total as the height down to the current card's
            // lower edge. For heights 236 and 300 the targets are -(30 + 536 - 150) = -416, then
            // -(30 + 236 - 118) = -148, the same places an append computes.
            float total = cards.Sum(Height);
            for (int k = cards.Count - 1; k >= 0; k--)
            {
                float h = Height(cards[k]);
                float target = -(top_margin + total - h / 2);
                world.Log.Debug("from " + cards[k].anchoredPosition.Y + " to " + target);
                cards[k].DOAnchorPosY(target, animation_duration).SetId(ADJUST_ID);
                total -= h;
            }
            sum = cards.Sum(Height);
        }
        float height = sum + bottom_space;

        if (atRest)
        {
            // Clamped keeps the view from springing while card positions and content size
            // disagree; the closing step restores Elastic.
            if (scroll is not null) scroll.movementType = ScrollRect.MovementType.Clamped;
            // The content is resized after the slide and before the group is enabled, so that the
            // group arranges the cards against the final height. A newer pass kills this step and
            // brings its own.
            DOTween.Sequence().AppendInterval(animation_duration).AppendCallback(() =>
            {
                if (content.IsDestroyed) return;
                content.sizeDelta = new Vector2(CONTENT_WIDTH, height);
                if (scroll is not null) scroll.vertical = true;
                LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)transform);
                if (group is not null) group.enabled = true;
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
                if (scroll is not null) scroll.movementType = ScrollRect.MovementType.Elastic;
            }).SetId(ADJUST_ID);
            return;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)transform);
        content.sizeDelta = new Vector2(CONTENT_WIDTH, height);
        // After an append the content has grown by the new card's height, and lowering it by as
        // much keeps the messages being read in view: a card 300 high turns an offset of -500 into
        // -800.
        content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y - last };
        if (group is not null) group.enabled = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        if (scroll is not null)
        {
            scroll.vertical = true;
            scroll.movementType = ScrollRect.MovementType.Elastic;
        }
    }

    private List<RectTransform> Cards()
    {
        var list = new List<RectTransform>();
        if (listParent is null) return list;
        for (int i = 0; i < listParent.childCount; i++)
        {
            var child = listParent.GetChild(i);
            // A destroyed card can still be listed as a child and would add its height to the
            // column.
            if (!child.gameObject.IsDestroyed && child is RectTransform r) list.Add(r);
        }
        return list;
    }

    private static float Height(RectTransform card) => card.sizeDelta.Y;

    // ---- writing -----------------------------------------------------------------------------

    public void ChatButtonClicked()
    {
        // Ends the listener of an earlier press, so that two of them cannot send the same text.
        StopAllCoroutines();
        // A build cut short here still happens.
        if (buildingChats is { } chats) { buildingChats = null; foreach (var chat in chats) NewChatCard(chat, KindOf(chat), false, false); }
        if (buildingRequests is { } requests) { buildingRequests = null; foreach (var request in requests) NewRequestCard(request); }
        // Any character goes in and travels as typed: the wire escapes its separators.
        keyboard = TouchScreenKeyboard.Open("", TeamsManager.CHAT_MAX_CHARACTERS, asciiOnly: false);
        StartCoroutine(KeyboardListener());
    }

    /// <summary>
    /// Checks the keyboard once a frame until it is cancelled, done or null. A finished text is
    /// sent if it passes the word check and otherwise answered with a message; an empty one ends
    /// the loop silently.
    /// </summary>
    private IEnumerator KeyboardListener()
    {
        while (true)
        {
            var k = keyboard;
            if (k is null || k.status == TouchScreenKeyboard.Status.Canceled) break;
            if (k.status == TouchScreenKeyboard.Status.Done)
            {
                var typed = k.text;
                if (typed.Length > 0)
                {
                    if (CurseWordsManager.isValid(typed)) NewUserChatBubble(typed);
                    else Show("team.message.chat_validation");
                }
                keyboard = null;
                break;
            }
            yield return null;
        }
    }
}
