using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The pictures the least level screen shows (names under data/art without the extension).</summary>
public static class LevelScreenArt
{
    public const string TopBar = "ui/top_bar";
    public const string BottomBar = "ui/bottom_bar";
    public const string Counter = "ui/counter";
    public const string GoalsPanel = "ui/goals_panel";
    public const string Settings = "ui/settings";
    public const string Star = "icons/star";
    public const string Banner = "core/message_panel";
    public const string Panel = "core/popup_panel";
    public const string Dim = "core/white";
    public const string Button = "core/button_blue";
    public const string QuitButton = "core/button_green";

    /// <summary>The icon of an objective: the piece it asks for.</summary>
    public static string ObjectiveIcon(ObjectiveGO o)
        => o.normalPiece ? ObjectiveIcons.ForColour(o.normalPieceId) : ObjectiveIcons.ForSpecial(o.specialPieceId);

    public static string Villain(int villainId)
        => "board/villains/" + VillainPiece.VILLAIN_IDS[Math.Clamp(villainId, 0, VillainPiece.VILLAIN_IDS.Length - 1)];
}
