using Caprivolt.Engine;

namespace Caprivolt.Game.Social;

/// <summary>One page of the teams screen: its tab, the team state it is for, and its builder (which makes it under the tab's panel).</summary>
public sealed record TeamPageEntry(int Tab, bool InTeam, Func<Transform, TeamPage> Build);
