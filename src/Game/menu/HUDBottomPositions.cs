using System.Numerics;

namespace Caprivolt.Game.Menu;

/// <summary>Where the bottom bar's parts sit while one tab is chosen (x and y are used).</summary>
public sealed class HUDBottomPositions
{
    public Vector3 mask;
    public Vector3 storeButton;
    public Vector3 line1;
    public Vector3 charactersButton;
    public Vector3 line2;
    public Vector3 homeButton;
    public Vector3 line3;
    public Vector3 teamButton;
    public Vector3 line4;
    public Vector3 leaderboardsButton;
}
