using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Finds or makes the pool for a piece id (pools are made the first time a kind is asked for and
/// live as long as the level scene) and holds the level's colour table.
/// </summary>
public sealed partial class PiecesPoolManager : BaseBehaviour
{
    public const string POOLS_ROOT = "Pieces Objects Pools/";
    public const string SPECIAL_POOLS_ROOT = POOLS_ROOT + "Special Pieces Pool/";
    public const string EMPTY_PIECES_POOL = SPECIAL_POOLS_ROOT + "Empty_Pieces_Pool";

    /// <summary>Every pool the manager makes hangs its instances under this node (the board).</summary>
    public Transform? parentTransform;

    private readonly Dictionary<string, ObjectPoolScript> pools = new(StringComparer.Ordinal);

    /// <summary>Resource path of the pool for a numeric piece id 0–15 (6 has none: it is drawn first); null otherwise.</summary>
    public static string? PoolPathFor(int id) => id switch
    {
        >= 0 and <= 5 => POOLS_ROOT + "Normal Pieces Pool/Piece_" + id + "_Pool",
        7 => POOLS_ROOT + "Power Pieces Pool/Vertical_Rocket",
        8 => POOLS_ROOT + "Power Pieces Pool/Horizontal_Rocket",
        9 => POOLS_ROOT + "Power Pieces Pool/Bomb_Pool",
        >= 10 and <= 15 => POOLS_ROOT + "Power Pieces Pool/Ball_" + (id - 10) + "_Pool",
        _ => null,
    };

    /// <summary>Resource path of the pool for a special id (compared in lower case); null for ids without a pool.</summary>
    public static string? PoolPathFor(string? id)
    {
        if (id is null) return null;
        var s = id.ToLowerInvariant();
        string? rest = s switch
        {
            "crystal" => "Crystal_Pool",
            "crystal_armored" => "CrystalArmored_Pool",
            "icecream_pot" => "Icecream_Pot_Pool",
            "single_block_1" => "SingleBlockEven_Pool",
            "single_block_2" => "SingleBlockOdd_Pool",
            "double_block_1" => "DoubleBlockEven_Pool",
            "double_block_2" => "DoubleBlockOdd_Pool",
            "moneybag" => "MoneyBag_Pool",
            "giant_moneybag" => "Giant_MoneyBag_Pool",
            "bubble_soap" => "BubbleSoap_Pool",
            "toxic" => "Toxic_Pool",
            "tv" => "Tv_Pool",
            "pizza" => "Pizza_Pool",
            "card" => "Card_Pool",
            "bird_cage" => "BirdCage_pool",
            "wall" => "Wall_Pool",
            "disco_balls" => "DiscoBall_Pool",
            "led_floor" => "DiscoFloor_Pool",
            "soap" => "Soap_Pool",
            "soap_dispenser" => "Soap_Dispenser_Pool",
            _ => null,
        };
        if (rest is null && s.Length == 9 && s[8] is >= '0' and <= '5')
        {
            if (s.StartsWith("crystal_", StringComparison.Ordinal)) rest = "Crystal_" + s[8] + "_Pool";
        }
        if (rest is null && s.Length == 10 && s.StartsWith("icecream_", StringComparison.Ordinal) && s[9] is >= '0' and <= '5')
            rest = "Icecream_" + s[9] + "_Pool";
        return rest is null ? null : SPECIAL_POOLS_ROOT + rest;
    }

    /// <summary>The pool for a numeric piece id; 6 draws a colour from the table first.</summary>
    public ObjectPoolScript? GetPoolForPiece(int id)
    {
        if (id == RANDOM_ID)
        {
            int drawn = RandomPieceIndex();
            if (drawn < 0 || drawn > 5)
            {
                world.Log.Error("null after random");
                return null;
            }
            id = drawn;
        }
        var path = PoolPathFor(id);
        if (path is null)
        {
            if (!GameParams.RELEASE_MODE) world.Log.Error("RETURNING NULL PIECE / " + id);
            return null;
        }
        return PoolAt(path);
    }

    public ObjectPoolScript? GetPoolForPiece(string? id)
    {
        var path = PoolPathFor(id);
        if (path is null)
        {
            if (!GameParams.RELEASE_MODE) world.Log.Error("RETURNING NULL PIECE / " + id);
            return null;
        }
        return PoolAt(path);
    }

    public ObjectPoolScript? GetEmptyPiecePoolScript() => PoolAt(EMPTY_PIECES_POOL);

    private const int RANDOM_ID = 6;

    private ObjectPoolScript? PoolAt(string path)
    {
        if (pools.TryGetValue(path, out var existing) && existing) return existing;
        if (!world.Templates.Has(path))
        {
            world.Log.Error("no pool template at " + path);
            return null;
        }
        var go = world.Templates.Instantiate(path, transform);
        var pool = go.GetComponent<ObjectPoolScript>();
        if (pool is null)
        {
            world.Log.Error("pool template without a pool: " + path);
            return null;
        }
        pool.parentTransform = parentTransform;
        pools[path] = pool;
        return pool;
    }

    /// <summary>The pools made so far, by resource path.</summary>
    public IReadOnlyDictionary<string, ObjectPoolScript> Pools => pools;
}
