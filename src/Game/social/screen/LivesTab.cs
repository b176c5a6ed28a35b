/*
 * Runs the team lives page, from loading its lists to laying out its column. Reload starts
 * InitLifes, whose answers are stored and flagged, then built into cards on the next frame or, if
 * the page is inactive, in OnEnable. Refresh rebuilds a list only if its key differs from the
 * shown one and the page is not Busy. Presses raise the busy count until they are answered; a
 * finished card goes through SlideOut, and the column then closes up. Asking for lives sets
 * askLivesLocked, after which Update shows the countdown and frees the button when TeamsManager
 * lifts the lock.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The team lives page: one column of request cards (team mates' requests to donate to, and the
/// player's own) and claim cards (lives waiting in the player's bin), and below them the Ask button,
/// which files the player's request and then counts down the three-hour lock. A player without a
/// team sees the join view instead.
/// </summary>
public sealed class LivesTab : TeamPage
{
    /// <summary>
    /// Shared by the tweens that move the cards up and the sequence that follows them, so a single
    /// DOTween.Kill stops both.
    /// </summary>
    public const string ADJUST_ID = "adjust_delay";
    public const float CONTENT_WIDTH = 1080f;
    public const int MAX_LIVES_TO_CLAIM = 10;
    public const float CLAIM_OUT_DELAY = 0.75f;
    /// <summary>
    /// Equal to LivesCardItem.OUT_TIME, so the player's earlier request has slid out by the time
    /// the new one is added.
    /// </summary>
    public const float ASK_OUT_DELAY = 0.5f;
    public const float ASK_SLIDE = 256f;
    public const float ASK_SLIDE_TIME = 0.3f;
    public const float UNLOCK_DELAY = 1f;
    public const string ASK_BUTTON = "Lives View/Bottom Panel/Ask Button";

    public GameObject? livesView;
    public GameObject? joinTeamView;
    public string livesItem = LivesTemplates.LIVES_ITEM;
    public string liveBinItem = LivesTemplates.LIVE_BIN_ITEM;
    public RectTransform? listParent;
    public Action<Vector3, Action?>? lifeRewardCallback;
    public List<LifeRequestGO> lifeRequests = new();
    public List<LifeRequestGO> lifesBin = new();
    public List<LivesCardItem> lifesBinItemsList = new();
    public List<LivesCardItem> lifesRequestItemsList = new();
    public float bottom_margin = 280f;
    public float top_margin = 30f;
    public float animation_duration = 0.2f;
    /// <summary>
    /// Set when a list has arrived and cleared by its build. It stays set while the page is
    /// inactive, so OnEnable knows there are cards to build.
    /// </summary>
    public bool lifesItemBuildScheduled;
    public bool lifesBinBuildScheduled;
    /// <summary>
    /// Set at once when a request is filed; Update then copies the manager's lock into it each
    /// frame until the lock ends.
    /// </summary>
    public bool askLivesLocked;
    public Text? countdownText;
    public float countdownUpdateTimer;

    /// <summary>
    /// The same object as listParent, but null until InitLifes has run, which keeps Recalculate
    /// from sizing the column before then.
    /// </summary>
    private RectTransform? _layoutRect;
    private ScrollRect? _scrollView;
    private bool unlockPending;

    // Cards sliding out: a relayout neither stops their slide nor counts them.
    private readonly HashSet<LivesCardItem> leaving = new();

    // Answers and slides awaited; a refresh leaves the cards alone meanwhile.
    private int busy;

    // What the cards were built from, so a refresh that reads the same lists leaves them be.
    private string? shownRequestsKey, shownBinKey;

    private VerticalLayoutGroup? Layout => listParent?.gameObject.GetComponent<VerticalLayoutGroup>();

    private Button? AskButton => transform.Find(ASK_BUTTON)?.gameObject.GetComponent<Button>();

    private Text? AskLabel => transform.Find(ASK_BUTTON + "/Label")?.gameObject.GetComponent<Text>();

    protected override void Start()
    {
        // The lock may date from before this page existed, so the button and countdown take it
        // over from the manager here.
        askLivesLocked = TeamsManager.instance?.askLifesLocked ?? false;
        if (askLivesLocked) ShowLocked();
        if (!GameParams.TABLET_LAYOUT) return;
        Tablet(livesView, new Vector2(-231.5f, -280f), new Vector2(231.5f, 48f));
        Tablet(joinTeamView, new Vector2(-231.5f, -140f), new Vector2(231.5f, 170f));
    }

    private static void Tablet(GameObject? view, Vector2 min, Vector2 max)
    {
        if (view?.transform is not RectTransform rt) return;
        // The offsets enlarge the view before the scale shrinks it: both views gain 463 in width
        // (231.5 on each side), the lives view 328 in height (280 + 48) and the join view 310 (140
        // + 170).
        rt.localScale = new Vector3(0.8f, 0.8f, 1f);
        rt.offsetMin = min;
        rt.offsetMax = max;
    }

    public override void Reload(bool inTeam)
    {
        if (inTeam)
        {
            livesView?.SetActive(true);
            joinTeamView?.SetActive(false);
            InitLifes();
        }
        else
        {
            OnTeamLeave();
            livesView?.SetActive(false);
            joinTeamView?.SetActive(true);
        }
    }

    public void SetLifeRewardCallback(Action<Vector3, Action?>? callback) => lifeRewardCallback = callback;

    protected override void OnEnable()
    {
        // Builds what arrived while the page was inactive. The layout pass below runs even if
        // neither list is waiting, since a pass may have been dropped in the meantime.
        if (lifesItemBuildScheduled) BuildRequestCards();
        if (lifesBinBuildScheduled) BuildClaimCards();
        StartCoroutine(Recalculate());
    }

    // ---- building ----------------------------------------------------------------------------------

    public void InitLifes()
    {
        if (!this || !gameObject)
        {
            world.Log.Warning("WARNING: LIVESTAB GO REFERENCE IS NULL");
            return;
        }
        _scrollView = listParent?.parent?.gameObject.GetComponent<ScrollRect>();
        _layoutRect = listParent;
        _scrollView?.StopMovement();
        var manager = TeamsManager.instance;
        if (manager is null) return;
        // The bin is read only once the requests have answered, but also when that answer is null,
        // so a failed first read does not cost the player the claim cards. Both answers test the
        // page again because it may have been destroyed while they were on their way.
        manager.GetTeamLifeRequests(requests =>
        {
            if (requests is not null && this)
            {
                lifeRequests = requests.ToList();
                lifesItemBuildScheduled = true;
                if (gameObject.activeInHierarchy) StartCoroutine(NextFrame(BuildRequestCards));
            }
            manager.GetLifesBin((_, bin) =>
            {
                if (bin is null || !this) return;
                lifesBin = bin.ToList();
                lifesBinBuildScheduled = true;
                if (gameObject.activeInHierarchy) StartCoroutine(NextFrame(BuildClaimCards));
            });
        });
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private LivesCardItem? NewCard(string template)
    {
        if (listParent is null) return null;
        return world.Templates.Instantiate(template, listParent).GetComponent<LivesCardItem>();
    }

    private void BuildRequestCards()
    {
        // A build can be asked for twice, by NextFrame and by OnEnable or Refresh. Whichever comes
        // first clears the flag and the other does nothing; OnTeamLeave cancels a waiting build
        // the same way.
        if (!lifesItemBuildScheduled) return;
        lifesItemBuildScheduled = false;
        // A rebuild replaces the request cards shown before.
        foreach (var old in lifesRequestItemsList) Remove(old);
        lifesRequestItemsList.Clear();
        var team = TeamsManager.instance?.teamData;
        var me = LoginManager.instance?.getUserId();
        foreach (var request in lifeRequests)
        {
            // Requests of players who are no longer in the team get no card. RequestsKey applies
            // the same filter; if the two differed, the key would no longer describe the cards
            // shown.
            if (request.playerID is null || team is null || !team.IsPlayerIDInTeam(request.playerID)) continue;
            var card = NewCard(livesItem);
            if (card is null) break;
            var given = request.lifesGiven ?? new List<object?>();
            // The list holds untyped entries: only strings are compared with the player's id,
            // while given.Count counts every entry.
            bool donated = me is not null && given.Exists(d => d is string s && s == me);
            card.InitRequestCard(request.playerID, given.Count, donated, CardClickedCallback);
            // Requests stay above the claim cards, as the first build placed them.
            card.transform.SetSiblingIndex(lifesRequestItemsList.Count);
            lifesRequestItemsList.Add(card);
        }
        shownRequestsKey = RequestsKey(lifeRequests);
        StartCoroutine(Recalculate());
    }

    private void BuildClaimCards()
    {
        if (!lifesBinBuildScheduled) return;
        lifesBinBuildScheduled = false;
        foreach (var old in lifesBinItemsList) Remove(old);
        lifesBinItemsList.Clear();
        foreach (var life in lifesBin)
        {
            if (life.id is null) continue;
            var card = NewCard(liveBinItem);
            if (card is null) break;
            card.InitClaimCard(life.id, life.playerID, life.playerName, GetLifeFromBinCallback);
            lifesBinItemsList.Add(card);
        }
        shownBinKey = BinKey(lifesBin);
        StartCoroutine(Recalculate());
    }

    private static void Remove(LivesCardItem? card)
    {
        if (!card) return;
        // Deactivated before it is destroyed, because the layout passes skip inactive children and
        // so leave it out even if it is still in the column.
        card!.gameObject.SetActive(false);
        Destroy(card.gameObject);
    }

    /// <summary>
    /// Empties the page for a player without a team. Clearing the keys makes the next Refresh in a
    /// team rebuild both lists. The busy count is left alone, since answers still awaited lower it
    /// themselves.
    /// </summary>
    public void OnTeamLeave()
    {
        if (listParent is not null)
        {
            for (int i = listParent.childCount - 1; i >= 0; i--)
            {
                var child = listParent.GetChild(i).gameObject;
                child.SetActive(false);
                Destroy(child);
            }
        }
        lifesBinItemsList.Clear();
        lifesRequestItemsList.Clear();
        lifeRequests = new();
        lifesBin = new();
        lifesItemBuildScheduled = lifesBinBuildScheduled = false;
        leaving.Clear();
        shownRequestsKey = shownBinKey = null;
    }

    // ---- refreshing --------------------------------------------------------------------------------

    /// <summary>
    /// Reads the team's requests and the player's bin afresh; cards are rebuilt only when what they
    /// show changed, and not while a press of this page waits for its answer or a card slides out.
    /// </summary>
    public void Refresh()
    {
        var manager = TeamsManager.instance;
        if (manager is null || manager.OFFLINE_MODE || !manager.IsUserInTeam()) return;
        manager.UpdateLifeRequests(requests =>
        {
            // Busy and the key are tested when the answer arrives, not when it is asked for,
            // because a press may have come in between. A skipped answer is dropped; the key stays
            // as it was, so a later Refresh sees the difference again.
            if (!this || requests is null || !manager.IsUserInTeam() || Busy || RequestsKey(requests) == shownRequestsKey) return;
            lifeRequests = requests.ToList();
            lifesItemBuildScheduled = true;
            if (gameObject.activeInHierarchy) BuildRequestCards();
        });
        manager.UpdateLifesBin((ok, bin) =>
        {
            if (!this || !ok || bin is null || Busy || BinKey(bin) == shownBinKey) return;
            lifesBin = bin.ToList();
            lifesBinBuildScheduled = true;
            if (gameObject.activeInHierarchy) BuildClaimCards();
        });
    }

    /// <summary>The team's members changed: the request cards show the members' requests by their names again.</summary>
    public void TeamChanged()
    {
        // The key holds ids but no names, so a changed name alone would not show up in it. Null
        // matches no key: if the page is busy now, the first Refresh that finds it idle rebuilds
        // the cards.
        shownRequestsKey = null;
        if (Busy || TeamsManager.instance?.IsUserInTeam() != true) return;
        lifesItemBuildScheduled = true;
        if (gameObject.activeInHierarchy) BuildRequestCards();
    }

    /// <summary>
    /// A rebuild during this time would destroy the card whose answer or slide is still under way.
    /// </summary>
    private bool Busy => busy > 0 || leaving.Count > 0;

    private static string RequestsKey(List<LifeRequestGO> requests)
    {
        var team = TeamsManager.instance?.teamData;
        // One entry per team member's request: the player's id, then the givers' ids. A's request
        // with gifts from B and C, followed by D's with none, gives A, 1, B, 1, C, 2, D, 1, where
        // 1 and 2 stand for the two separator characters. A new gift or another order therefore
        // changes the key.
        return string.Join("\u0002", requests.Where(r => r.playerID is not null && team?.IsPlayerIDInTeam(r.playerID) == true)
            .Select(r => r.playerID + "\u0001" + string.Join("\u0001", (r.lifesGiven ?? new()).Select(d => d as string))));
    }

    private static string BinKey(List<LifeRequestGO> bin) => string.Join("\u0002", bin.Select(l => l.id));

    // ---- donating ----------------------------------------------------------------------------------

    public void CardClickedCallback(string id, Action<bool, int> answer)
    {
        world.Log.Info("card " + id + " clicked");
        var manager = TeamsManager.instance;
        if (manager is null)
        {
            answer(false, 0);
            return;
        }
        busy++;
        // Three outcomes: no connection shows an error and refuses; connected but not written
        // shows the bin-full message and refuses; written confirms. The card gets the count in
        // each case and corrects its display by it.
        manager.DonateLife(id, (connected, written, count) =>
        {
            busy--;
            world.Log.Info("connection result " + (connected ? "True" : "False") + ", write result " + (written ? "True" : "False"));
            if (!connected)
            {
                TeamTexts.Show("team.message.team_life_donate_error");
                answer(false, count);
                return;
            }
            TeamTexts.Show(written ? "team.message.team_life_donated" : "team.message.team_bin_full");
            // A full request needs no more donors, so its card leaves, whether or not this
            // donation was the one written.
            if (count == TeamsManager.LIVES_PER_REQUEST)
            {
                var card = lifesRequestItemsList.Find(c => c && c.id == id);
                if (card is not null) world.Scheduler.Delay(0f, () => SlideOut(card, lifesRequestItemsList), this);
            }
            answer(written, count);
        });
    }

    private void SlideOut(LivesCardItem card, List<LivesCardItem> list)
    {
        // Add returns false for a card already on its way out, so a second call cannot start a
        // second slide or destroy it twice.
        if (!card || !leaving.Add(card)) return;
        card.OutTransition(() =>
        {
            leaving.Remove(card);
            list.Remove(card);
            // The card may have been destroyed during its slide, for example by OnTeamLeave; the
            // lists are cleaned up either way.
            if (card)
            {
                card.gameObject.SetActive(false);
                Destroy(card.gameObject);
            }
            if (this) StartCoroutine(RecalculateCardsLayout());
        });
    }

    // ---- claiming ----------------------------------------------------------------------------------

    public void GetLifeFromBinCallback(string lifeID, float x, float y)
    {
        var player = PlayerDataManager.instance;
        var card = lifesBinItemsList.Find(c => c && c.id == lifeID);
        // With ten lives or more nothing is taken from the bin: the life stays there and the
        // card's button comes back after a second.
        if (player is null || player.getLives() >= MAX_LIVES_TO_CLAIM)
        {
            card?.SetClaimStatus(false);
            TeamTexts.Show("team.message.team_lifes_full");
            return;
        }
        var manager = TeamsManager.instance;
        if (manager is null) return;
        busy++;
        manager.GetBinLife(lifeID, ok =>
        {
            if (!ok)
            {
                busy--;
                card?.SetClaimStatus(false);
                TeamTexts.Show("team.message.team_life_error");
                return;
            }
            lifeRewardCallback?.Invoke(new Vector3(x, y, 0f), () => { });
            // The card stays for 0.75 s after the reward callback. The page counts as busy until
            // then, and SlideOut takes over in the same step, so no refresh can rebuild the bin
            // cards in between. The life itself is added below without waiting.
            world.Scheduler.Delay(CLAIM_OUT_DELAY, () =>
            {
                busy--;
                if (card is not null) SlideOut(card, lifesBinItemsList);
            }, this);
            PlayerDataManager.instance?.addLives(1);
        });
    }

    // ---- asking ------------------------------------------------------------------------------------

    public void OnAskLivesButtonClicked()
    {
        if (askLivesLocked) return;
        var manager = TeamsManager.instance;
        if (manager is null) return;
        LoadingScreensManager.instance?.ShowLoadingSpinner();
        busy++;
        manager.AskLifes(ok =>
        {
            if (!ok)
            {
                busy--;
                LoadingScreensManager.instance?.HideLoadingSpinner();
                TeamTexts.Show("team.message.team_life_request_error");
                return;
            }
            var me = LoginManager.instance?.getUserId();
            var earlier = lifesRequestItemsList.Find(c => c && c.id == me);
            float delay = 0f;
            if (earlier is not null)
            {
                SlideOut(earlier, lifesRequestItemsList);
                delay = ASK_OUT_DELAY;
            }
            // Set before the delay, so a second press is ignored while the earlier card slides
            // out. From the next Update on, the manager's own lock decides.
            askLivesLocked = true;
            world.Scheduler.Delay(delay, () => AddOwnRequest(me), this);
        });
    }

    private void AddOwnRequest(string? me)
    {
        // The count raised at the press is lowered here and not in the answer, which keeps
        // refreshes out until the new card can be added.
        busy--;
        LoadingScreensManager.instance?.HideLoadingSpinner();
        ShowLocked();
        if (me is null) return;
        var card = NewCard(livesItem);
        if (card is null) return;
        // A new request starts at 0/5. It needs no callback because InitRequestCard hides the
        // button on the player's own card.
        card.InitRequestCard(me, 0, false, null);
        lifesRequestItemsList.Add(card);
        _scrollView?.StopMovement();
        float sum = SettleCards();
        if (_layoutRect is null) return;
        _layoutRect.sizeDelta = new Vector2(CONTENT_WIDTH, sum + bottom_margin);
        // The content is pinned to the top, so y = 0 shows the start of the list. From there it
        // drops to -256, one card height, and slides back to 0 in 0.3 s; from any other scroll
        // position it also ends at the top.
        _layoutRect.anchoredPosition = new Vector2(0, _layoutRect.anchoredPosition.Y - ASK_SLIDE);
        _layoutRect.DOAnchorPosY(0f, ASK_SLIDE_TIME);
    }

    private void ShowLocked()
    {
        if (AskButton is { } b) b.interactable = false;
        countdownText = AskLabel;
        if (countdownText is not null) countdownText.color = LivesCardItem.InactiveLabel;
        // Starts at a full second so that the next Update writes the countdown at once; from zero,
        // the label would keep the Ask text for another second.
        countdownUpdateTimer = 1f;
    }

    protected override void Update()
    {
        if (!askLivesLocked) return;
        countdownUpdateTimer += world.Time.deltaTime;
        var manager = TeamsManager.instance;
        if (countdownUpdateTimer >= 1f)
        {
            // Subtracting keeps the remainder, so the ticks do not drift: 1.02 goes on from 0.02.
            countdownUpdateTimer -= 1f;
            if (countdownText is not null && manager is not null) countdownText.text = manager.GetAskLifeTimer();
        }
        // Once this turns false, Update returns at its first line, so the unlock below is
        // scheduled in this very frame. A missing manager also counts as unlocked.
        askLivesLocked = manager?.askLifesLocked ?? false;
        if (askLivesLocked || unlockPending) return;
        unlockPending = true;
        world.Scheduler.Delay(UNLOCK_DELAY, () =>
        {
            unlockPending = false;
            world.Log.Info("lives ask unlock");
            if (AskButton is { } b) b.interactable = true;
            if (AskLabel is { } label)
            {
                label.color = LivesCardItem.ActiveLabel;
                label.text = TeamTexts.Get("team.lives.ask").ToUpperInvariant();
            }
        }, this);
    }

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>Stops the cards' animations, lays the column out at once and gives the card heights' sum.</summary>
    private float SettleCards()
    {
        float sum = 0f;
        if (listParent is null) return sum;
        for (int i = 0; i < listParent.childCount; i++)
        {
            var child = listParent.GetChild(i);
            if (!child.gameObject.activeSelf || (child.gameObject.GetComponent<LivesCardItem>() is { } c && leaving.Contains(c))) continue;
            child.DOKill();
            if (child.Find("container") is { } body) body.DOKill();
            if (child is RectTransform rt) sum += rt.sizeDelta.Y;
        }
        if (Layout is { } group)
        {
            // Switching the group off and on also brings it back if RecalculateCardsLayout had
            // disabled it and its sequence was killed before enabling it again.
            group.enabled = false;
            group.enabled = true;
            LayoutRebuilder.ForceRebuildLayoutImmediate(listParent);
        }
        return sum;
    }

    private IEnumerator Recalculate()
    {
        // Waits a frame so that the cards added or removed in this one are settled before they are
        // measured.
        yield return null;
        if (_layoutRect is null) yield break;
        DOTween.Kill(ADJUST_ID);
        float sum = SettleCards();
        // Three cards of 256 give 768 + 280 = 1048.
        _layoutRect.sizeDelta = new Vector2(CONTENT_WIDTH, sum + bottom_margin);
    }

    /// <summary>After a card went: the cards below move up in 0.2 s, then the column's size and layout follow.</summary>
    public IEnumerator RecalculateCardsLayout()
    {
        yield return new WaitForSeconds(animation_duration);
        if (!gameObject.activeInHierarchy || listParent is null) yield break;
        DOTween.Kill(ADJUST_ID);
        // While enabled, the group would put the cards back in its own places and fight the
        // tweens.
        if (Layout is { } group) group.enabled = false;
        float sum = 0f;
        for (int i = 0; i < listParent.childCount; i++)
        {
            if (listParent.GetChild(i) is not RectTransform card || !card.gameObject.activeSelf) continue;
            float h = card.sizeDelta.Y;
            // Aims at the card's centre, where the group will place it later, so nothing jumps
            // when it is enabled again. With a margin of 30 and cards of 256 the centres lie at
            // -158, -414 and -670.
            card.DOAnchorPosY(-(sum + top_margin + h * 0.5f), animation_duration).SetId(ADJUST_ID);
            sum += h;
        }
        float height = sum + bottom_margin;
        world.Log.Info("in bottom");
        if (_scrollView is not null) _scrollView.movementType = ScrollRect.MovementType.Clamped;
        // Waits as long as the tweens take, and only then shrinks the content and gives the column
        // back to the group. It carries the same id, so a newer layout pass cancels it along with
        // them.
        DOTween.Sequence().SetId(ADJUST_ID).SetTarget(this).AppendInterval(animation_duration).AppendCallback(() =>
        {
            if (!this || listParent is null) return;
            listParent.sizeDelta = new Vector2(CONTENT_WIDTH, height);
            if (_scrollView is not null) _scrollView.vertical = true;
            LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)transform);
            if (_scrollView is not null) _scrollView.movementType = ScrollRect.MovementType.Elastic;
            if (Layout is { } g)
            {
                g.enabled = true;
                g.SetLayoutVertical();
            }
        });
    }
}
