using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The local copies: the team, the pending requests, and the chat and lives backups for offline use.</summary>
public sealed partial class TeamsManager
{
    private static void Store(string key, object? value)
    {
        Prefs.SetString(key, TeamJson.Write(value));
        Prefs.Save();
    }

    private static void Drop(string key)
    {
        if (!Prefs.HasKey(key)) return;
        Prefs.DeleteKey(key);
        Prefs.Save();
    }

    /// <summary>The stored value of <paramref name="key"/>; false when it is missing or cannot be read (logged).</summary>
    private static bool Load<T>(string key, out T? value)
    {
        value = default;
        return Prefs.HasKey(key) && TeamJson.TryRead(Prefs.GetString(key), out value);
    }

    internal void SaveLocalData()
    {
        if (teamData is null) Drop(key_team_data);
        else Store(key_team_data, teamData);
    }

    /// <summary>The stored team, its owner flag and its rows; an unreadable copy leaves <see cref="teamData"/> as it was.</summary>
    internal void BuildDataFromLocal()
    {
        if (!Load<TeamGO>(key_team_data, out var stored) || stored is null) return;
        if (stored.teamID != TeamID())
        {
            // A copy of the team the player was in before (another device joined them elsewhere).
            world.Log.Info($"TeamsManager: the stored team '{stored.teamID}' is not the player's team '{TeamID()}'; not used");
            return;
        }
        teamData = stored;
        teamData.teamOwner = teamData.leader is not null && teamData.leader == UserId();
        teamData.BuildPlayerStatsList();
    }

    internal void SaveLocalPendingJoinRequests()
    {
        if (pendingJoinRequest is null) Drop(key_pending_team_data);
        else Store(key_pending_team_data, pendingJoinRequest);
    }

    internal void BuildPendingJoinRequests()
    {
        if (Load<List<JoinRequestGO>>(key_pending_team_data, out var stored)) pendingJoinRequest = stored;
    }

    internal bool HasPendingJoinRequests() => pendingJoinRequest is { Count: > 0 };

    internal void SaveChatBackup() => Store(key_team_chat_cache, teamChats);

    internal void SaveLifesBackup()
    {
        Prefs.SetString(key_team_lifes_requests_cache, TeamJson.Write(lifeRequests));
        Prefs.SetString(key_team_lifes_bin_cache, TeamJson.Write(lifesBin));
        Prefs.Save();
    }

    internal static bool HasStoredChatBackup() => Prefs.HasKey(key_team_chat_cache);

    internal static bool HasStoredLifesBackup() => Prefs.HasKey(key_team_lifes_requests_cache);

    internal void BuildChatBackup()
    {
        if (Load<List<TeamChatGO>>(key_team_chat_cache, out var stored)) teamChats = stored ?? new List<TeamChatGO>();
    }

    internal void BuildLifesBackup()
    {
        if (Load<List<LifeRequestGO>>(key_team_lifes_requests_cache, out var requests)) lifeRequests = requests;
        if (Load<List<LifeRequestGO>>(key_team_lifes_bin_cache, out var bin)) lifesBin = bin;
    }

    /// <summary>Deletes the three backups and empties the lives lists (the list objects stay).</summary>
    internal void RemoveDataBackups()
    {
        bool any = false;
        foreach (var key in new[] { key_team_chat_cache, key_team_lifes_requests_cache, key_team_lifes_bin_cache })
        {
            if (!Prefs.HasKey(key)) continue;
            Prefs.DeleteKey(key);
            any = true;
        }
        if (any) Prefs.Save();
        lifesBin?.Clear();
        lifeRequests?.Clear();
    }
}
