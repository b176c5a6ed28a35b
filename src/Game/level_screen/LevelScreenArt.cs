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
    {
        if (o.normalPiece) return "pieces/" + PieceArt.ColorNames[Math.Clamp(o.normalPieceId, 0, 5)];
        var id = (o.specialPieceId ?? "").ToLowerInvariant();
        return id switch
        {
            "crystal" or "multicolor_crystal" => "board/crystal_white",
            "crystal_armored" => "board/crystal_armored_1",
            "icecream_pot" => "board/icecream_pot",
            "multicolor_icecream" => "board/icecream_0",
            "moneybag" => "board/moneybag",
            "giant_moneybag" => "board/giant_moneybag",
            "tv" => "board/tv",
            "card" => "board/card",
            "pizza" => "board/pizza_base",
            "bird_cage" => "board/bird_cage",
            "wall" => "board/wall/damage_2",
            "disco_balls" => "board/disco_stand",
            "led_floor" => "board/led_floor_0",
            "soap" => "board/soap",
            "soap_dispenser" => "board/soap_dispenser",
            "bubble_soap" => "board/bubble_soap",
            "toxic" => "board/toxic",
            "single_block" => "board/blocks/single_block_middle",
            "double_block" => "board/blocks/double_block_middle",
            _ when id.StartsWith("crystal_", StringComparison.Ordinal) => "board/" + id,
            _ when id.StartsWith("icecream_", StringComparison.Ordinal) => "board/" + id,
            _ when VillainPiece.VillainNumber(id) >= 0 => Villain(VillainPiece.VillainNumber(id)),
            _ => "icons/star",
        };
    }

    public static string Villain(int villainId)
        => "board/villains/" + VillainPiece.VILLAIN_IDS[Math.Clamp(villainId, 0, VillainPiece.VILLAIN_IDS.Length - 1)];
}
