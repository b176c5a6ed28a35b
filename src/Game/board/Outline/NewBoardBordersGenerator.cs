/*
 * Builds the board's outline and background from quarter-cell pictures. RegisterTemplates must run
 * first, because it stores the factories that Make later looks up by path. generateBorders then
 * visits each corner point of the grid, packs the state of the four cells around it into a 4-bit
 * pattern, and has Make place the matching pieces on those cells. The cells need their active flag
 * and screen position set beforehand. Earlier pieces are not removed, so a second call adds
 * another set on top.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Draws the board's frame and background once per level: at every grid point, the pattern of
/// active cells around it chooses quarter-cell pieces (outer corners, edges, inner corners, fills).
/// </summary>
public sealed class NewBoardBordersGenerator : BaseBehaviour
{
    /// <summary>
    /// Both the field defaults and RegisterTemplates build their paths from this prefix plus the
    /// field name, so the two agree only while they share it.
    /// </summary>
    public const string TEMPLATES_ROOT = "Board Outline Prefabs/";
    /// <summary>
    /// Shared depth of the frame and fill pieces; Make puts it on each one.
    /// </summary>
    public const float board_background_z = 150f;

    /// <summary>The panel whose child "Board Outline" receives the pieces.</summary>
    public GameObject? GamePanelObject;

    // Resource paths of the twenty piece templates.
    public string outerBottomLeftSprite = TEMPLATES_ROOT + nameof(outerBottomLeftSprite);
    /// <summary>
    /// The corner in a name is the quarter of the cell that the piece covers. A cell to the lower
    /// left of a grid point therefore always gets a TopRight piece there, and one to the upper
    /// right a BottomLeft piece.
    /// </summary>
    public string outerBottomRightSprite = TEMPLATES_ROOT + nameof(outerBottomRightSprite);
    public string outerTopLeftSprite = TEMPLATES_ROOT + nameof(outerTopLeftSprite);
    public string outerTopRightSprite = TEMPLATES_ROOT + nameof(outerTopRightSprite);
    public string verticalBottomLeftSprite = TEMPLATES_ROOT + nameof(verticalBottomLeftSprite);
    public string verticalTopLeftSprite = TEMPLATES_ROOT + nameof(verticalTopLeftSprite);
    public string verticalBottomRightSprite = TEMPLATES_ROOT + nameof(verticalBottomRightSprite);
    public string verticalTopRightSprite = TEMPLATES_ROOT + nameof(verticalTopRightSprite);
    public string horizontalBottomLeftSprite = TEMPLATES_ROOT + nameof(horizontalBottomLeftSprite);
    public string horizontalBottomRightSprite = TEMPLATES_ROOT + nameof(horizontalBottomRightSprite);
    public string horizontalTopLeftSprite = TEMPLATES_ROOT + nameof(horizontalTopLeftSprite);
    public string horizontalTopRightSprite = TEMPLATES_ROOT + nameof(horizontalTopRightSprite);
    /// <summary>
    /// Inner pieces go on the inactive cell beside a bend, while outer pieces, edges and fills go
    /// on active cells.
    /// </summary>
    public string innerBottomLeftSprite = TEMPLATES_ROOT + nameof(innerBottomLeftSprite);
    public string innerBottomRightSprite = TEMPLATES_ROOT + nameof(innerBottomRightSprite);
    public string innerTopLeftSprite = TEMPLATES_ROOT + nameof(innerTopLeftSprite);
    public string innerTopRightSprite = TEMPLATES_ROOT + nameof(innerTopRightSprite);
    public string fillTopLeft = TEMPLATES_ROOT + nameof(fillTopLeft);
    public string fillTopRight = TEMPLATES_ROOT + nameof(fillTopRight);
    public string fillBottomLeft = TEMPLATES_ROOT + nameof(fillBottomLeft);
    public string fillBottomRight = TEMPLATES_ROOT + nameof(fillBottomRight);

    /// <summary>The twenty template names with their pictures ("outer_top_left", …).</summary>
    public static readonly (string field, string art)[] Pieces =
    {
        (nameof(outerBottomLeftSprite), "outer_bottom_left"), (nameof(outerBottomRightSprite), "outer_bottom_right"),
        (nameof(outerTopLeftSprite), "outer_top_left"), (nameof(outerTopRightSprite), "outer_top_right"),
        (nameof(verticalBottomLeftSprite), "vertical_bottom_left"), (nameof(verticalTopLeftSprite), "vertical_top_left"),
        (nameof(verticalBottomRightSprite), "vertical_bottom_right"), (nameof(verticalTopRightSprite), "vertical_top_right"),
        (nameof(horizontalBottomLeftSprite), "horizontal_bottom_left"), (nameof(horizontalBottomRightSprite), "horizontal_bottom_right"),
        (nameof(horizontalTopLeftSprite), "horizontal_top_left"), (nameof(horizontalTopRightSprite), "horizontal_top_right"),
        (nameof(innerBottomLeftSprite), "inner_bottom_left"), (nameof(innerBottomRightSprite), "inner_bottom_right"),
        (nameof(innerTopLeftSprite), "inner_top_left"), (nameof(innerTopRightSprite), "inner_top_right"),
        (nameof(fillTopLeft), "fill_top_left"), (nameof(fillTopRight), "fill_top_right"),
        (nameof(fillBottomLeft), "fill_bottom_left"), (nameof(fillBottomRight), "fill_bottom_right"),
    };

    /// <summary>Registers the twenty templates: one quarter-cell picture each, drawn at a cell's centre.</summary>
    public static void RegisterTemplates(Templates t)
    {
        // Only factories are stored here; a factory makes its object and picture when it is
        // called. Renaming a path field renames its template too, since both come from nameof.
        foreach (var (field, art) in Pieces)
        {
            string name = field;
            string picture = art;
            t.Register(TEMPLATES_ROOT + field, () =>
            {
                var go = new GameObject(name);
                BoardSprites.Add(go, PieceArt.Outline(picture));
                return go;
            });
        }
    }

    public void generateBorders(Cell[,] cells)
    {
        // Without this child there is nowhere to put the pieces, so the error is logged and the
        // board gets no frame at all.
        var parent = GamePanelObject?.transform.Find("Board Outline");
        if (parent is null)
        {
            world.Log.Error("no \"Board Outline\" under the game panel");
            return;
        }
        int W = cells.GetLength(0), H = cells.GetLength(1);
        // Places outside the grid and null entries count as inactive, so the rim of the board and
        // a hole within it are framed by the same rules.
        bool On(int x, int y) => x >= 0 && y >= 0 && x < W && y < H && cells[x, y] is { active: true };

        // The loops run over corner points, not cells, hence one more than the size each way: an 8
        // by 8 board has 81 points. Stopping at W or H would leave out the right and top frame.
        for (int i = 0; i <= W; i++)
        {
            for (int j = 0; j <= H; j++)
            {
                // Point (i, j) is the lower left corner of cell (i, j), with y growing upwards.
                // The four neighbours are therefore found by subtracting 1 from i, from j, or from
                // both.
                bool tl = On(i - 1, j), tr = On(i, j), bl = On(i - 1, j - 1), br = On(i, j - 1);
                Cell? TL() => Get(cells, i - 1, j);
                Cell? TR() => Get(cells, i, j);
                Cell? BL() => Get(cells, i - 1, j - 1);
                Cell? BR() => Get(cells, i, j - 1);
                // Top left is 8, top right 4, bottom left 2, bottom right 1. With both left cells
                // active and both right ones not, the pattern is 8 + 2 = 10, a right-hand edge.
                int pattern = (tl ? 8 : 0) | (tr ? 4 : 0) | (bl ? 2 : 0) | (br ? 1 : 0);
                switch (pattern)
                {
                    // No active cell touches this point, so nothing is drawn.
                    case 0: break;
                    // A single active cell makes an outer corner. A board of one cell meets
                    // patterns 4, 8, 1 and 2 at its four points and gets one outer corner from
                    // each.
                    case 2: Make(parent, outerTopRightSprite, BL()); break;
                    case 1: Make(parent, outerTopLeftSprite, BR()); break;
                    case 4: Make(parent, outerBottomLeftSprite, TR()); break;
                    case 8: Make(parent, outerBottomRightSprite, TL()); break;
                    // Only the lower two cells are active, so this is a top edge. Each cell
                    // supplies the half next to the point, and the halves meet there.
                    case 3:
                        Make(parent, horizontalTopLeftSprite, BR());
                        Make(parent, horizontalTopRightSprite, BL());
                        break;
                    // The upper two are active: a bottom edge.
                    case 12:
                        Make(parent, horizontalBottomLeftSprite, TR());
                        Make(parent, horizontalBottomRightSprite, TL());
                        break;
                    // The left two are active: a right edge.
                    case 10:
                        Make(parent, verticalTopRightSprite, BL());
                        Make(parent, verticalBottomRightSprite, TL());
                        break;
                    // The right two are active: a left edge.
                    case 5:
                        Make(parent, verticalTopLeftSprite, BR());
                        Make(parent, verticalBottomLeftSprite, TR());
                        break;
                    // Two active cells touch only diagonally. Both are filled up to the point and
                    // the two inactive cells get inner corners, so the shape is drawn as joined
                    // there, not as two separate outer corners.
                    case 9:
                        Make(parent, innerTopRightSprite, BL());
                        Make(parent, innerBottomLeftSprite, TR());
                        Make(parent, fillBottomRight, TL());
                        Make(parent, fillTopLeft, BR());
                        break;
                    // The same join along the other diagonal.
                    case 6:
                        Make(parent, fillTopRight, BL());
                        Make(parent, fillBottomLeft, TR());
                        Make(parent, innerBottomRightSprite, TL());
                        Make(parent, innerTopLeftSprite, BR());
                        break;
                    // Patterns with three active cells fill those three and put one inner corner
                    // on the inactive cell. Here 8 + 4 + 2 leaves out the lower right cell, which
                    // gets innerTopLeftSprite.
                    case 14:
                        Make(parent, fillTopRight, BL());
                        Make(parent, fillBottomLeft, TR());
                        Make(parent, fillBottomRight, TL());
                        Make(parent, innerTopLeftSprite, BR());
                        break;
                    case 7:
                        Make(parent, fillTopRight, BL());
                        Make(parent, fillBottomLeft, TR());
                        Make(parent, innerBottomRightSprite, TL());
                        Make(parent, fillTopLeft, BR());
                        break;
                    case 11:
                        Make(parent, fillTopRight, BL());
                        Make(parent, innerBottomLeftSprite, TR());
                        Make(parent, fillBottomRight, TL());
                        Make(parent, fillTopLeft, BR());
                        break;
                    case 13:
                        Make(parent, innerTopRightSprite, BL());
                        Make(parent, fillBottomLeft, TR());
                        Make(parent, fillBottomRight, TL());
                        Make(parent, fillTopLeft, BR());
                        break;
                    // Inside the board only fills are needed. A cell surrounded by active cells
                    // receives one fill from each of its four corner points, which together cover
                    // it.
                    case 15:
                        Make(parent, fillTopLeft, BR());
                        Make(parent, fillTopRight, BL());
                        Make(parent, fillBottomLeft, TR());
                        Make(parent, fillBottomRight, TL());
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Returns inactive cells as well, because inner corners are placed on them; On is the test for
    /// active ones.
    /// </summary>
    private static Cell? Get(Cell[,] cells, int x, int y)
        => x >= 0 && y >= 0 && x < cells.GetLength(0) && y < cells.GetLength(1) ? cells[x, y] : null;

    private void Make(Transform parent, string template, Cell? at)
    {
        // A null entry has no screen position, so its piece is left out. This can affect an inner
        // corner, whose cell is not active and may be null.
        if (at is null) return;
        // A missing template costs only its own pieces: each use logs an error and the rest of the
        // frame is still drawn.
        if (!world.Templates.Has(template))
        {
            world.Log.Error("no outline template " + template);
            return;
        }
        var go = world.Templates.Instantiate(template, parent);
        // Uses the cell's own position without a quarter offset, since each picture already shows
        // its quarter relative to the cell's centre. It is set after parenting and as a world
        // position, so the parent's place does not shift it.
        go.transform.position = new Vector3(at.screenPosX, at.screenPosY, board_background_z);
    }
}
