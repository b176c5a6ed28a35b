using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// A page of the teams screen. The screen shows it on its tab while the player's team state is the
/// one it is for, and calls <see cref="Reload"/> on every page after each change of that state.
/// A page reports a join or a leave through the two callbacks the screen connects.
/// </summary>
public abstract class TeamPage : BaseBehaviour
{
    /// <summary>The tab (from 1) whose panel holds the page.</summary>
    public int tab;

    /// <summary>Whether the page is for a player in a team (otherwise for one without).</summary>
    public bool inTeamPage;

    public Action? teamJoinCallback;
    public Action? teamLeaveCallback;

    /// <summary>After the screen has shown or hidden the page for <paramref name="inTeam"/>.</summary>
    public virtual void Reload(bool inTeam) { }

    public virtual bool IsShownFor(bool inTeam) => inTeamPage == inTeam;
}
