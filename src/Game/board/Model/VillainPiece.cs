using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>The villain of a battle level: a 2×2 piece whose look follows the villain's id.</summary>
public partial class VillainPiece : BaseBehaviour
{
    public static readonly string[] VILLAIN_IDS =
    {
        "adam_ite", "don_aldo", "claire_queen", "bad_bob", "ray_fartner", "chef", "maga", "hayley", "safari", "bob_2",
    };

    public int villainID = -1;

    /// <summary>The villain number for a special id, or −1 when the id names no villain.</summary>
    public static int VillainNumber(string? id) => id is null ? -1 : Array.IndexOf(VILLAIN_IDS, id.ToLowerInvariant());

    public void Init(int villainID)
    {
        this.villainID = villainID;
        var piece = GetComponent<Piece>();
        if (piece is not null) piece.currentLife = piece.lifes;
        var figure = transform.Find("figure");
        if (figure is not null && villainID >= 0 && villainID < VILLAIN_IDS.Length)
            BoardSprites.SetSprite(BoardSprites.Find(figure.gameObject), PieceArt.Villain(villainID));
        OnInit();
    }

    partial void OnInit();
}
