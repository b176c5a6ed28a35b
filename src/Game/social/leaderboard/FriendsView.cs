/*
 * Init adjusts the layout and then either requests the friends' rows or shows the login button,
 * depending on whether the player uses Facebook. Rows come back through a callback; an active page
 * builds its cards at the end of the frame, an inactive one at once. BuildCards sorts the rows,
 * creates a card for each from the template and sizes the scroll content to fit. Each card then
 * gets its picture through its own callback.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The friends page of the leaderboard: a card per friend who plays and the player's own card, by
/// total stars; players who do not use Facebook get the login button instead.
/// </summary>
public sealed class FriendsView : BaseBehaviour
{
    public const string FRIEND_ITEM = "Leaderboard Prefabs/FriendLeaderboardItem";

    public RectTransform? view;
    public string playerItem = FRIEND_ITEM;
    public GameObject? facebookButton;
    public List<GameObject> itemsList = new();

    /// <summary>
    /// The first child of view holds the cards; without it BuildCards does nothing.
    /// </summary>
    private RectTransform? Content => view is not null && view.childCount > 0 ? view.GetChild(0) as RectTransform : null;

    public void Init()
    {
        if (GameParams.TABLET_LAYOUT && view is not null)
        {
            view.offsetMax = new Vector2(view.offsetMax.X, -128);
            view.offsetMin = new Vector2(view.offsetMin.X, -380);
            view.localScale = new Vector3(0.7f, 0.7f, 1f);
            if (facebookButton?.transform is RectTransform b)
            {
                b.anchoredPosition = new Vector2(0, -5);
                b.localScale = new Vector3(0.7f, 0.7f, 1f);
            }
        }
        if (PlayerDataManager.instance?.getIsFacebook() ?? false)
        {
            GetDataFromManager();
            facebookButton?.SetActive(false);
            // Has to follow the tablet block, since it replaces the top offset of -128 set there
            // with 0; the bottom offset of -380 stays.
            if (view is not null) view.offsetMax = new Vector2(view.offsetMax.X, 0);
            return;
        }
        if (facebookButton is null) return;
        facebookButton.SetActive(true);
        // The label is expected as the button's second child, hence the check for more than one
        // child.
        if (facebookButton.transform.childCount > 1 && facebookButton.transform.GetChild(1).GetComponent<Text>() is { } label)
        {
            label.text = UiBuilder.Text(FacebookFriendsManager.LEADERBOARD_TABLE, "friends.facebook.login");
            if (label.GetComponent<LocaleAttachment>() is { } attachment) attachment.enabled = false;
        }
    }

    public void GetDataFromManager()
    {
        FacebookFriendsManager.instance?.GetFriendsLeaderboardData(rows =>
        {
            // Null rows leave the page unchanged, without even the placeholder; an empty list goes
            // on to BuildCards, which shows it.
            if (rows is null || this == null) return;
            if (gameObject.activeInHierarchy) StartCoroutine(BuildList(rows));
            else BuildCards(rows);
        });
    }

    private IEnumerator BuildList(List<FacebookFriendsManager.FriendData> rows)
    {
        yield return WaitForEndOfFrame.Instance;
        BuildCards(rows);
    }

    /// <summary>
    /// Cards by stars, highest first (stable: the own row, last in the answer, comes after equal
    /// friends). Rows of friends whose read failed carry no id and get no card or place.
    /// </summary>
    public void BuildCards(List<FacebookFriendsManager.FriendData> rows)
    {
        var content = Content;
        if (content is null) return;
        var me = LoginManager.instance?.getUserId();
        var ordered = rows.Where(r => !string.IsNullOrEmpty(r.id)).OrderByDescending(r => r.totalStars).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var row = ordered[i];
            var card = world.Templates.Instantiate(playerItem, content);
            // The position follows the number of cards already in itemsList: the first card sits
            // at y -36, the second at -292.
            LeaderboardCards.Place(card, itemsList.Count);
            var item = card.GetComponent<FriendLeaderboardItem>()!;
            FacebookFriendsManager.instance?.GetFriendImage(row.id, item.PictureReceivedCallback);
            // The place is the row's index plus one, so equal stars still get different places:
            // 50, 50, 30 become 1, 2, 3, whereas LeaderboardManager.Rank would give 1, 1, 3.
            item.Init(i + 1, row.name, row.totalStars, row.id, row.teamName, row.teamIcon);
            if (row.id == me) item.setPlayerCard();
            itemsList.Add(card);
        }
        if (itemsList.Count == 0)
        {
            view?.Find("List/placeholder")?.gameObject.SetActive(true);
            return;
        }
        // Three cards make a height of 3 * 256 + 72 = 840.
        content.sizeDelta = new Vector2(LeaderboardCards.LIST_WIDTH, LeaderboardCards.ListHeight(itemsList.Count));
    }
}
