using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>The names of the board's pictures (SVG files under data/art, without the extension).</summary>
public static class PieceArt
{
    public static readonly string[] ColorNames = { "green", "yellow", "blue", "orange", "red", "purple" };

    public static Sprite Normal(int color) => BoardSprites.Art("pieces/" + ColorNames[color]);

    /// <summary>A normal piece showing what its group would become: "rocket_v", "rocket_h", "bomb" or "ball".</summary>
    public static Sprite Hint(int color, string hint) => BoardSprites.Art("board/hints/" + ColorNames[color] + "_" + hint);

    public static Sprite VerticalRocket => BoardSprites.Art("pieces/rocket_v");
    public static Sprite HorizontalRocket => BoardSprites.Art("pieces/rocket_h");
    public static Sprite Bomb => BoardSprites.Art("pieces/bomb");
    public static Sprite Ball => BoardSprites.Art("pieces/ball");
    public static Sprite BallCore(int color) => BoardSprites.Art("board/ball_core_" + color);

    public static Sprite Crystal(int color) => BoardSprites.Art("board/crystal_" + color);
    public static Sprite WhiteCrystal => BoardSprites.Art("board/crystal_white");
    public static Sprite ArmoredCrystal(int state) => BoardSprites.Art("board/crystal_armored_" + state);

    public static Sprite Icecream(int color, bool open) => BoardSprites.Art("board/icecream_" + color + (open ? "_open" : ""));
    public static Sprite IcecreamPot(bool open) => BoardSprites.Art(open ? "board/icecream_pot_open" : "board/icecream_pot");

    public static Sprite Toxic => BoardSprites.Art("board/toxic");
    public static Sprite MoneyBag => BoardSprites.Art("board/moneybag");
    public static Sprite GiantMoneyBag => BoardSprites.Art("board/giant_moneybag", 2f, 2f);

    public static Sprite Tv => BoardSprites.Art("board/tv");
    public static Sprite TvScreen(bool broken) => BoardSprites.Art(broken ? "board/tv_screen_broken" : "board/tv_screen");
    public static Sprite TvStatic => BoardSprites.Art("board/tv_static");

    public static Sprite Card => BoardSprites.Art("board/card");

    public static Sprite PizzaBase => BoardSprites.Art("board/pizza_base", 2f, 2f);
    /// <summary>Slice k of four (a quarter of the 2×2 pizza).</summary>
    public static Sprite PizzaSlice(int k) => BoardSprites.Art("board/pizza_slice_" + k, 2f, 2f);

    public static Sprite BirdCage => BoardSprites.Art("board/bird_cage", 2f, 2f);
    /// <summary>The cage bars with <paramref name="lives"/> lives left (3 whole, 2 bent, 1 broken).</summary>
    public static Sprite CageBars(int lives) => BoardSprites.Art("board/cage_bars_" + lives, 2f, 2f);
    public static Sprite Bird(int k) => BoardSprites.Art("board/bird_" + k, 0.6f, 0.6f);

    public static Sprite WallPart(string part) => BoardSprites.Art("board/wall/" + part);
    /// <summary>Wall damage picture i, shown while the wall has i + 1 lives.</summary>
    public static Sprite WallDamage(int i) => BoardSprites.Art("board/wall/damage_" + i);

    public static Sprite DiscoStand => BoardSprites.Art("board/disco_stand", 2f, 2f);
    public static Sprite DiscoBall(int color) => BoardSprites.Art("board/disco_ball_" + color, 0.8f, 0.8f);

    public static Sprite LedFloor(int color) => BoardSprites.Art("board/led_floor_" + color);

    public static Sprite Soap => BoardSprites.Art("board/soap");
    public static Sprite SoapDispenser => BoardSprites.Art("board/soap_dispenser");
    public static Sprite BubbleSoap => BoardSprites.Art("board/bubble_soap");
    public static Sprite BubbleShine => BoardSprites.Art("board/bubble_shine");

    /// <summary>A block picture: kind "single_block" or "double_block", part "middle", "left" or "right", layer 2 for the double block's outer layer.</summary>
    public static Sprite Block(string kind, string part) => BoardSprites.Art("board/blocks/" + kind + "_" + part);

    public static Sprite Villain(int villainID) => BoardSprites.Art("board/villains/" + VillainPiece.VILLAIN_IDS[villainID], 2f, 2f);

    /// <summary>An outline piece: one cell with a margin of a tenth on each side, so the rim on the board's edge can overhang it.</summary>
    public static Sprite Outline(string piece) => BoardSprites.Art("board/outline/" + piece, 1.2f, 1.2f);
}
