using System.Collections;
using System.Globalization;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// The team chat: one live subscription to the team's messages (the history arrives as its first
/// batch), handed to the chat screen while the main menu is shown, and the player's own messages.
/// </summary>
public sealed partial class TeamsManager
{
    public const string chats_collection = "teams_chats";
    public const string chats_sub_collection = "team_chats";

    private static string[] ChatPath(string teamID) => new[] { chats_collection, teamID, chats_sub_collection };

    // The team whose chat the subscription listens to.
    private string? chatListenerTeamID;

    internal void SetChatCollectionListener()
    {
        if (chatListenerAdded) return;
        var teamID = teamData?.teamID;
        if (string.IsNullOrEmpty(teamID) || !Firestore.isSendablePath(ChatPath(teamID)))
        {
            world.Log.Warning($"TeamsManager: no chat subscription for the team id '{teamID}'");
            return;
        }
        Firestore.instance!.registerCollectionListener(ChatPath(teamID), OnChatChanges);
        chatListenerAdded = true;
        chatListenerTeamID = teamID;
    }

    /// <summary>The chat screen's subscriber, replacing any earlier one.</summary>
    public void AddChatCollectionListener(Action<TeamChatGO> callback) => chatCollectionCallback = callback;

    /// <summary>Empties the subscriber slot; with <paramref name="removeFirestoreListener"/> also the messages and the subscription.</summary>
    public void RemoveChatCollectionListener(bool removeFirestoreListener)
    {
        chatCollectionCallback = null;
        if (!removeFirestoreListener) return;
        teamChats.Clear();
        if ((chatListenerTeamID ?? teamData?.teamID) is { Length: > 0 } teamID) Firestore.instance?.unregisterCollectionListener(ChatPath(teamID));
        chatListenerAdded = false;
        chatListenerTeamID = null;
    }

    /// <summary>The messages oldest first (equal dates keep their order); (false, empty) when there are none.</summary>
    public void GetTeamChat(Action<bool, List<TeamChatGO>> callback)
    {
        if (teamChats.Count == 0)
        {
            callback(false, teamChats);
            return;
        }
        teamChats = teamChats.OrderBy(c => c.date).ToList();
        callback(true, teamChats);
    }

    /// <summary>Most characters of a chat message.</summary>
    public const int CHAT_MAX_CHARACTERS = 150;

    /// <summary>Ids tried for one message when others of the same sender and second exist: the id, then "_2", "_3", ….</summary>
    public const int CHAT_ID_TRIES = 5;

    /// <summary>A message the chat may carry: at most <see cref="CHAT_MAX_CHARACTERS"/> characters and no control characters; the wire escapes its own separators.</summary>
    public static bool IsSendableChatText(string? text)
        => text is not null && text.Length <= CHAT_MAX_CHARACTERS && !text.Any(char.IsControl);

    /// <summary>
    /// Writes one of the player's messages. It joins the chat list at once; sending the same message
    /// again (a retry, with a new date and so a new id) does not list it twice. The document is
    /// only created, never replaced: a second message within the same second takes the next id.
    /// </summary>
    public void SendChat(TeamChatGO chatGO, Action<bool> callback)
    {
        var teamID = teamData?.teamID;
        if (OFFLINE_MODE || string.IsNullOrEmpty(teamID))
        {
            callback(false);
            return;
        }
        if (!IsSendableChatText(chatGO.text))
        {
            world.Log.Warning($"TeamsManager: a chat message of {chatGO.text?.Length ?? 0} characters is refused (at most {CHAT_MAX_CHARACTERS}, no control characters)");
            callback(false);
            return;
        }
        var map = chatGO.convertToDictionary();
        chatGO.status = TeamChatGO.SENT;
        if (!teamChats.Contains(chatGO)) teamChats.Add(chatGO);
        // An id this device holds already (maybe still in flight) is skipped without asking the cloud.
        var baseID = chatGO.chatID!;
        int first = 1;
        while (first < CHAT_ID_TRIES && teamChats.Exists(c => !ReferenceEquals(c, chatGO) && c.chatID == ChatIdTry(baseID, first))) first++;
        CreateChat(teamID, chatGO, map, baseID, first, callback);
    }

    private static string ChatIdTry(string baseID, int attempt)
        => attempt == 1 ? baseID : baseID + "_" + attempt.ToString(CultureInfo.InvariantCulture);

    private void CreateChat(string teamID, TeamChatGO chatGO, Dictionary<string, object?> map, string baseID, int attempt, Action<bool> callback)
    {
        chatGO.chatID = ChatIdTry(baseID, attempt);
        var path = ChatPath(teamID).Append(chatGO.chatID).ToArray();
        Firestore.instance!.writeBatch(new Firestore.WriteBatch().Create(path, map), (result, _) =>
        {
            if (result == Firestore.WriteBatchResult.Conflict && attempt < CHAT_ID_TRIES)
            {
                CreateChat(teamID, chatGO, map, baseID, attempt + 1, callback);
                return;
            }
            chatGO.status = TeamChatGO.SENT;
            bool ok = result == Firestore.WriteBatchResult.Ok;
            if (!ok) world.Log.Warning($"TeamsManager: the chat message {chatGO.chatID} could not be sent ({result})");
            callback(ok);
        });
    }

    private void OnChatChanges(bool fromLocal, List<Firestore.DocumentListenerResult> changes)
    {
        // The player's own writes are in the list already.
        if (fromLocal) return;
        foreach (var change in changes)
        {
            if (change.newIndex == -1) continue;
            var d = change.data;
            if (!d.TryGetValue(TeamChatGO.key_player_id, out var sender) || sender is null
                || !d.TryGetValue(TeamChatGO.key_text, out var text) || text is null
                || !d.TryGetValue(TeamChatGO.key_date, out var date) || date is not DateTime when)
                continue;
            var message = new TeamChatGO
            {
                playerID = Convert.ToString(sender, CultureInfo.InvariantCulture),
                text = Convert.ToString(text, CultureInfo.InvariantCulture),
                date = when,
                chatID = change.id,
            };
            teamChats.Add(message);
            if (chatCollectionCallback is not null) StartCoroutine(NotifyChatReceived(message));
        }
    }

    /// <summary>Hands a new message to the chat screen a frame later, only in the main menu; elsewhere the slot is emptied.</summary>
    internal IEnumerator NotifyChatReceived(TeamChatGO teamChatGO)
    {
        yield return null;
        if (world.Scenes.ActiveScene.name == GameScenes.MenuScreen) chatCollectionCallback?.Invoke(teamChatGO);
        else chatCollectionCallback = null;
    }
}
