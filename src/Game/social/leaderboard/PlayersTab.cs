/*
 * Loads one player list and turns it into cards. LeaderboardTab calls Init, which asks
 * LeaderboardManager for the list matching filter; the reply comes to DataReceivedCallback and
 * ends in BuildCards. Occlusion may only start once cards exist and the panel is active, so either
 * BuildCards or a later OnEnable starts it, with dataReady and scrollViewOcclusionStarted
 * recording how far things have got.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>One panel of the players view: up to 100 cards of the world list or of the player's region.</summary>
public sealed class PlayersTab : BaseBehaviour
{
    public enum Filter { World = 0, Country = 1 }

    public const string PLAYER_ITEM = "Leaderboard Prefabs/PlayerLeaderboardItem";

    public Filter filter;
    public string playerItem = PLAYER_ITEM;
    public ScrollViewOcclusion? scrollViewOcclusion;
    public bool scrollViewOcclusionStarted;
    public bool dataReady;

    public void Init()
    {
        var manager = LeaderboardManager.instance;
        if (manager is null) return;
        if (filter == Filter.World) manager.getPlayerWorldLeaderboard(DataReceivedCallback);
        else manager.getPlayerRegionLeaderboard(DataReceivedCallback);
    }

    public void DataReceivedCallback(bool ok, List<LeaderboardPlayerGO>? list)
    {
        // The reply can arrive after the panel was destroyed, which the comparison with null
        // detects. A failed or missing list leaves the panel empty and dataReady false.
        if (this == null || !ok || list is null) return;
        // A coroutine can't be started on an inactive object, so a hidden panel builds its cards
        // at once instead of a frame later.
        if (gameObject.activeInHierarchy) StartCoroutine(BuildNextFrame(list));
        else BuildCards(list);
    }

    private IEnumerator BuildNextFrame(List<LeaderboardPlayerGO> list)
    {
        yield return null;
        BuildCards(list);
    }

    /// <summary>
    /// Adds cards without removing earlier ones, so a second call would put a second set over the
    /// first.
    /// </summary>
    public void BuildCards(List<LeaderboardPlayerGO> list)
    {
        int n = Math.Min(GameParams.LEADERBOARDS_ITEM_LIMIT, list.Count);
        var me = LoginManager.instance?.getUserId();
        for (int i = 0; i < n; i++)
        {
            var row = list[i];
            var card = world.Templates.Instantiate(playerItem, transform);
            LeaderboardCards.Place(card, i);
            var item = card.GetComponent<PlayerLeaderboardItem>()!;
            // The null check keeps a row without an id from matching when no user id is known
            // either.
            bool own = row.playerId is not null && row.playerId == me;
            // The player's own card shows the local star total, which can be newer than the
            // list's. Its rank and position stay as delivered.
            if (own) row.totalStars = PlayerDataManager.instance?.GetTotalStars() ?? row.totalStars;
            item.Init((int)row.playerRank, row.playerName, (int)row.totalStars, row.teamName, row.teamIcon, row.playerRegion);
            if (own) item.setPlayerCard();
        }
        ((RectTransform)transform).sizeDelta = new Vector2(LeaderboardCards.LIST_WIDTH, LeaderboardCards.ListHeight(n));
        if (gameObject.activeInHierarchy) StartOcclusion();
        dataReady = true;
    }

    protected override void OnEnable()
    {
        if (dataReady && !scrollViewOcclusionStarted) StartOcclusion();
    }

    private void StartOcclusion()
    {
        // The coroutine runs on the scroll view's component, so hiding this panel during the
        // one-frame wait doesn't stop it.
        if (scrollViewOcclusion is not null) scrollViewOcclusion.StartCoroutine(scrollViewOcclusion.InitNextFrame());
        scrollViewOcclusionStarted = true;
    }
}
