namespace Caprivolt.Game.Board;

/// <summary>
/// The level camera and where the board sits: one cell is one world unit, the view is <see cref="VIEW_WIDTH"/>
/// units wide (wider when the height left between the displays would be under that), centred on the origin.
/// </summary>
public readonly record struct BoardGeometry(float orthographicSize, float boardCentreHeight, float boundsX, float boundsY, float boundsWidth, float boundsHeight)
{
    public const float VIEW_WIDTH = 9.5f;

    /// <summary>The widest board the view shows whole: one column is one unit of the <see cref="VIEW_WIDTH"/> across.</summary>
    public const int MAX_COLUMNS = (int)VIEW_WIDTH;

    /// <summary>The tallest visible board that fits between the displays of the game's 1080×1920 screen.</summary>
    public static int MaxVisibleRows => (int)BoardAreaHeight(1080f, 1920f, tabletLayout: false);

    /// <summary>World units between the level's upper and lower displays, where the visible rows sit.</summary>
    public static float BoardAreaHeight(float screenWidth, float screenHeight, bool tabletLayout)
        // A shorter screen widens the view until the area is VIEW_WIDTH high.
        => Math.Max(AreaAtViewWidth(screenHeight / screenWidth, tabletLayout, out _), VIEW_WIDTH);

    // The height between the displays when the view is VIEW_WIDTH across; m is the lower display's share of the width.
    private static float AreaAtViewWidth(float r, bool tabletLayout, out float m)
    {
        m = tabletLayout ? 0.1875f : 0.25f;
        float k = tabletLayout ? 3.2986109f : 3.9583333f;
        return VIEW_WIDTH * r - VIEW_WIDTH * m - k;
    }

    public static BoardGeometry Compute(float screenWidth, float screenHeight, bool tabletLayout, int columns, int rows)
    {
        float r = screenHeight / screenWidth;
        float a = VIEW_WIDTH * r;
        float c = AreaAtViewWidth(r, tabletLayout, out float m);
        float size, h;
        if (c >= VIEW_WIDTH)
        {
            size = a / 2f;
            h = c / 2f + VIEW_WIDTH * m;
        }
        else
        {
            float d = VIEW_WIDTH / c * VIEW_WIDTH;
            size = r * d / 2f;
            h = VIEW_WIDTH / 2f + m * d;
        }
        return new BoardGeometry(size, h, -columns / 2f, h - size - rows / 2f, columns, rows);
    }

    /// <summary>World x of the centre of column x.</summary>
    public float CellX(int x) => boundsX + x + 0.5f;

    /// <summary>World y of the centre of row y (the board sits 0.1 above the half-cell mark).</summary>
    public float CellY(int y) => boundsY + y + 0.6f;
}
