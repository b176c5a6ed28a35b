using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// The level's piece generator: fetches pieces from the pools with the hero-colour swap applied,
/// chooses the colour of every new piece (hidden rows, template queues, weighted draw) and builds
/// the initial board. One per level, made by the level controller.
/// </summary>
public sealed partial class PiecesGenerator
{
    public const int TEMPLATE_COLUMNS = 9;

    public LevelGO level;
    public PiecesPoolManager piecesPoolManager;
    public BoardGO? currBoard;
    public PiecesStateManager? piecesStateManager;

    /// <summary>The colour swap pair (from, to), or null.</summary>
    public int[]? swappedColor;

    /// <summary>The loaded colour template: [template row][column] of piece ids.</summary>
    public int[][]? randomPiecesTemplate;

    /// <summary>One queue of template piece ids per column (columns 0–8 once first used).</summary>
    public List<Queue<int>> randomPiecesFromTemplate = new();

    public int lastInvisibleRowChanged;

    private Action? pieceGeneratedListener;
    private bool pieceGeneratedListenerActive;

    // Callbacks the level controller installs before the build.
    public Action<int, int>? clickCallback;
    public Action<int, Vector3>? normalPieceCallback;
    public Action<string>? specialPieceCallback;
    public Action<string, int, int, Vector2>? containerHitCallback;
    public Action<GameObject, string, float, bool>? objectivePieceCallback;
    public Action<List<GameObject>, string>? objectiveParticlesCallback;
    public Action? villainPieceRequestCallback;

    public PiecesGenerator(LevelGO level, PiecesPoolManager piecesPoolManager)
    {
        this.level = level;
        this.piecesPoolManager = piecesPoolManager;
    }

    /// <summary>Installs the swap listener, builds the colour table and takes the level's first board.</summary>
    public void Init()
    {
        piecesPoolManager.swappedColorCallback = pair => swappedColor = pair;
        piecesPoolManager.CalculateApparitionPercents(level);
        currBoard = level.boards is { Length: > 0 } ? level.boards[0] : null;
    }

    public void SetStateManager(PiecesStateManager stateManager) => piecesStateManager = stateManager;

    public BoardGO? GetCurrentBoard() => currBoard;

    // ---- fetches ----------------------------------------------------------------------------------

    /// <summary>An instance of the piece with numeric id <paramref name="index"/>, after the colour swap.</summary>
    public GameObject? GetPieceFromPool(int index)
    {
        int id = index;
        if (swappedColor is { Length: 2 })
        {
            if (index == swappedColor[0]) id = swappedColor[1];
            else if (index == swappedColor[0] + 10) id = swappedColor[1] + 10;
        }
        var pool = piecesPoolManager.GetPoolForPiece(id);
        if (pool is null) Log("asking " + index);
        if (pieceGeneratedListenerActive) pieceGeneratedListener?.Invoke();
        return pool?.GetPooledObject();
    }

    /// <summary>An instance of a special piece, after the crystal colour swap.</summary>
    public GameObject? GetPieceFromPool(string id)
    {
        var asked = id;
        if (swappedColor is { Length: 2 } && id.Contains("crystal_", StringComparison.Ordinal))
        {
            int us = id.IndexOf('_');
            if (id[(us + 1)..] == swappedColor[0].ToString(System.Globalization.CultureInfo.InvariantCulture))
                id = "crystal_" + swappedColor[1];
        }
        var pool = piecesPoolManager.GetPoolForPiece(id);
        if (pool is null)
        {
            Log("asking " + asked);
            return null;
        }
        return pool.GetPooledObject();
    }

    public GameObject? GetNewPiece(int id) => GetPieceFromPool(id);

    public ObjectPoolScript? GetSwappedPool(string id) => piecesPoolManager.GetPoolForPiece(id);

    public ObjectPoolScript? GetSwappedPool(int id) => piecesPoolManager.GetPoolForPiece(id);

    public void SetPieceGeneratedListener(Action listener)
    {
        pieceGeneratedListener = listener;
        pieceGeneratedListenerActive = true;
    }

    public void RemovePieceGeneratedListener()
    {
        pieceGeneratedListener = null;
        pieceGeneratedListenerActive = false;
    }

    // ---- new pieces --------------------------------------------------------------------------------

    /// <summary>
    /// The next new piece for column <paramref name="i"/>: its lowest hidden refill cell, else the
    /// column's template queue, else a weighted draw. Null for a reserved hidden cell.
    /// </summary>
    public GameObject? GetNewPiece(int i, int j)
    {
        var hidden = InvisiblePiece(i);
        if (hidden is not null)
        {
            if (!string.IsNullOrEmpty(hidden.specialPieceId))
                return hidden.specialPieceReserved ? null : GetPieceFromPool(hidden.specialPieceId!);
            if (hidden.normalPieceId != Piece.RANDOM_BLOCK) return GetPieceFromPool(hidden.normalPieceId);
        }
        int id = GetPieceFromTemplate(i);
        if (id == Piece.RANDOM_BLOCK) id = piecesPoolManager.RandomPieceIndex();
        return GetPieceFromPool(id);
    }

    /// <summary>Takes the lowest remaining hidden refill cell of a column off the board record.</summary>
    public CellGO? InvisiblePiece(int column)
    {
        var b = currBoard;
        if (b?.cells is null || column < 0 || column >= b.cells.Length) return null;
        var col = b.cells[column];
        if (col is null) return null;
        int top = Math.Min(b.height, col.Length);
        for (int y = b.visibleHeight; y < top; y++)
        {
            var cell = col[y];
            if (cell is null) continue;
            col[y] = null;
            if (cell.normalPiece && cell.normalPieceId == Piece.RANDOM_BLOCK) cell.normalPieceId = GetPieceFromTemplate(column);
            return cell;
        }
        return null;
    }

    /// <summary>The next queued template id of a column, or 6 (draw) when there is none.</summary>
    public int GetPieceFromTemplate(int column)
    {
        if (column >= 0 && column < randomPiecesFromTemplate.Count && randomPiecesFromTemplate[column].Count > 0)
            return randomPiecesFromTemplate[column].Dequeue();
        return Piece.RANDOM_BLOCK;
    }

    /// <summary>Loads the colour template for 3 to 6 colours; any other number leaves it unset.</summary>
    public void LoadTemplates(int colors)
    {
        if (colors < 3 || colors > 6) return;
        var path = "Data/templates/" + colors + "colors";
        var text = PackagedText.Load(path);
        if (text is null)
        {
            Log("template not found: " + path);
            return;
        }
        var rows = BoardJson.Parse<int[][]>(text, path);
        if (rows is null || rows.Length == 0 || Array.Exists(rows, r => r is null || r.Length < TEMPLATE_COLUMNS))
        {
            World.CurrentOrNull?.Log.Error(path + ": every row needs " + TEMPLATE_COLUMNS + " values");
            return;
        }
        randomPiecesTemplate = rows;
    }

    /// <summary>Queues the same band of 2 × ⌊rowsAmount⌋/2 template rows in every column.</summary>
    public void SetNextRowsWithoutCombinations(float rowsAmount, float adjustParameter2)
    {
        if (randomPiecesTemplate is null) LoadTemplates(piecesPoolManager.GetLevelColorsAmount());
        var t = randomPiecesTemplate;
        if (t is null) return;
        if (randomPiecesFromTemplate.Count == 0)
            for (int j = 0; j < TEMPLATE_COLUMNS; j++) randomPiecesFromTemplate.Add(new Queue<int>());
        int half = (int)rowsAmount / 2;
        int rows = t.Length;
        int a = RulesRandom.Range(half, Math.Max(rows - half, half));
        for (int j = 0; j < TEMPLATE_COLUMNS; j++)
        {
            for (int k = -half; k < half; k++)
            {
                int b = a + k;
                if (b < 0) b += rows;
                if (b >= rows) b -= rows;
                if (b < 0 || b >= rows) continue;
                randomPiecesFromTemplate[j].Enqueue(TemplateValueForLevel(t[b][j]));
            }
        }
    }

    /// <summary>
    /// A template value as the level can use it: a colour the level does not draw (templates are
    /// made per number of colours, not per set of colours) becomes a draw from the level's table.
    /// </summary>
    private int TemplateValueForLevel(int value)
    {
        if (value < 0 || value > 5) return Piece.RANDOM_BLOCK;
        if (piecesPoolManager.GetApparitionPercentForColor(value, true) > 0f) return value;
        if (swappedColor is { Length: 2 } && swappedColor[0] == value) return value;
        return Piece.RANDOM_BLOCK;
    }

    /// <summary>
    /// Pre-draws the random cells of the next <paramref name="rowsAmount"/> hidden rows with the
    /// table as it is now. Past the last hidden row nothing is drawn (cells there could never fall in).
    /// </summary>
    public void ChangeNewRowsProbability(int rowsAmount)
    {
        var b = currBoard;
        if (b?.cells is null) return;
        for (int n = 0; n < rowsAmount; n++)
        {
            int r = b.visibleHeight + lastInvisibleRowChanged;
            if (r >= b.height) return;
            for (int x = 0; x < b.width && x < b.cells.Length; x++)
            {
                var cell = b.GetCell(x, r);
                if (cell is null || !cell.normalPiece || cell.normalPieceId != Piece.RANDOM_BLOCK) continue;
                cell.normalPieceId = piecesPoolManager.RandomPieceIndex();
                cell.extraParam = 6;
            }
            lastInvisibleRowChanged++;
        }
    }

    /// <summary>The colour at position <paramref name="pos"/> when the six colours are ordered by their count on the board, fewest first.</summary>
    public int MostPresentColorInBoard(int pos) => ColorsByCountInBoard(null)[Math.Clamp(pos, 0, 5)];

    /// <summary>Of the colours <paramref name="among"/> accepts, the one with the most pieces on the board (ties to the higher colour), or −1.</summary>
    public int MostPresentColorInBoard(Func<int, bool> among)
    {
        var order = ColorsByCountInBoard(among);
        return order.Count > 0 ? order[^1] : -1;
    }

    /// <summary>The colours 0–5 (or those <paramref name="among"/> accepts) ordered by their count on the board, fewest first, ties in colour order.</summary>
    private List<int> ColorsByCountInBoard(Func<int, bool>? among)
    {
        var counts = new int[6];
        if (cells is not null)
        {
            foreach (var c in cells)
            {
                if (c is null || !c.normalPiece || c.normalPieceGO is null) continue;
                var p = c.normalPieceGO.GetComponent<Piece>();
                if (p is not null && p.normalPieceId >= 0 && p.normalPieceId <= 5) counts[p.normalPieceId]++;
            }
        }
        var order = new List<int>(6);
        for (int colour = 0; colour < 6; colour++)
            if (among is null || among(colour)) order.Add(colour);
        StableSort.Sort(order, (a, b) => counts[a].CompareTo(counts[b]));
        return order;
    }

    private static void Log(string m) => World.CurrentOrNull?.Log.Info(m);
}
