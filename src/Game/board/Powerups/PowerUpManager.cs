using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Plays each powerup's flying object and starts, at the right moment, the board's hits or the
/// superpower's charges. The level controller turns a tap into a use and owns the selection and the
/// stock; this manager only plays what it is asked to.
/// </summary>
public sealed class PowerUpManager
{
    public const int HAMMER = 0;
    public const int SHURIKEN = 1;
    public const int BATTERY = 2;
    public const int ANVIL = 3;
    public const string HAMMER_POWERUP = "hammer";
    public const string SHURIKEN_POWERUP = "shuriken";
    public const string BATTERY_POWERUP = "battery";
    public const string ANVIL_POWERUP = "anvil";

    public const float Z = 101f;
    public const int SORTING_ORDER = 20;
    public static readonly Vector3 HammerHome = new(0f, -10f, Z);
    public const float HAMMER_FLIGHT = 1.5f;
    public const float HAMMER_STRIKE_DELAY = 0.5f;
    public const float HAMMER_BACK_DELAY = 0.25f;
    public const float HAMMER_BACK = 0.4f;
    public const float SHURIKEN_START_X = -6f;
    public const float SHURIKEN_FLIGHT = 0.9f;
    public const float SHURIKEN_DELAY_PER_UNIT = 0.035f;
    public const float ANVIL_FALL = 1.8f;
    public const float ANVIL_END_Y = -10f;
    public static readonly Vector3 BatteryAt = new(0f, -0.75f, Z);
    public const float BATTERY_LIFE = 1.5f;
    public const float BATTERY_LOCK = 2f;
    public const int BATTERY_MAX_PARTICLES = 10;

    public PiecesStateManager? piecesStateManager;
    public PiecesDestroyManager? piecesDestroyManager;
    public PiecesMovementManager? piecesMovementManager;
    public ObjectivesManager? objectivesManager;
    public Cell[,] cells = new Cell[0, 0];
    public Action? OnVillainPieceDestroyed;

    /// <summary>The camera's half height, for the anvil's start; set by the controller.</summary>
    public float orthographicSize = 8f;

    public static string NameOf(int id) => id switch
    {
        HAMMER => HAMMER_POWERUP,
        SHURIKEN => SHURIKEN_POWERUP,
        BATTERY => BATTERY_POWERUP,
        ANVIL => ANVIL_POWERUP,
        _ => "",
    };

    public static int IdOf(string? name) => name switch
    {
        HAMMER_POWERUP => HAMMER,
        SHURIKEN_POWERUP => SHURIKEN,
        BATTERY_POWERUP => BATTERY,
        ANVIL_POWERUP => ANVIL,
        _ => -1,
    };

    public void Init(PiecesStateManager? piecesStateManager, PiecesDestroyManager? piecesDestroyManager, PiecesMovementManager? piecesMovementManager,
        ObjectivesManager? objectivesManager, Cell[,] cells, Action? onVillainPieceDestroyed)
    {
        this.piecesStateManager = piecesStateManager;
        this.piecesDestroyManager = piecesDestroyManager;
        this.piecesMovementManager = piecesMovementManager;
        this.objectivesManager = objectivesManager;
        this.cells = cells;
        OnVillainPieceDestroyed = onVillainPieceDestroyed;
    }

    private int W => cells.GetLength(0);

    private int H => cells.GetLength(1);

    /// <summary>A flying object: a sprite on its own object, in front of the board.</summary>
    private static GameObject Make(string name, string sprite, Vector3 at, float size)
    {
        var go = new GameObject(name);
        var r = BoardSprites.Add(go, BoardSprites.Art(sprite, size, size), SORTING_ORDER);
        r.sortingOrder = SORTING_ORDER;
        go.transform.position = at;
        return go;
    }

    private static bool Occupied(Cell c) => c.active && (c.normalPiece || c.specialPiece || c.overlayPiece || c.referenceCell);

    // ---- hammer ---------------------------------------------------------------------------------------

    /// <summary>The hammer flies to the cell (to the centre of a multi-cell piece there, shifted half a cell left) and strikes it.</summary>
    public void Hammer(int posX, int posY, string? sprite, string? particles, Action? shakeCallback)
    {
        var cell = cells[posX, posY];
        var special = PiecesStateManager.SpecialPieceOf(cell);
        int w = special?.width ?? 1, h = special?.height ?? 1;
        var aim = new Vector3(cell.screenPosX + (w - 1) * 0.5f - 0.5f, cell.screenPosY + (h - 1) * 0.5f, Z);
        var hammer = Make("Hammer", sprite ?? "powerups/hammer", HammerHome, 2.2f);
        var sparks = particles is not null && World.Current.Templates.Has(particles)
            ? World.Current.Templates.Instantiate(particles, null, active: false)
            : Make("Hammer Particles", "board/fx/spark", Vector3.Zero, 1.4f);
        sparks.SetActive(false);
        sparks.transform.position = aim + new Vector3(0.5f, 0f, 0f);
        hammer.transform.localRotation = Quaternion.Identity;
        var s = DOTween.Sequence();
        s.Append(hammer.transform.DOMove(aim, HAMMER_FLIGHT).SetEase(Ease.OutBack, 2f));
        s.AppendCallback(() =>
        {
            sparks.SetActive(true);
            hammer.transform.DORotate(new Vector3(0, 0, 40f), 0.2f);
        });
        s.AppendInterval(HAMMER_STRIKE_DELAY);
        s.AppendCallback(() =>
        {
            piecesDestroyManager?.HammerDestroy(posX, posY);
            shakeCallback?.Invoke();
        });
        s.AppendInterval(HAMMER_BACK_DELAY);
        s.Append(hammer.transform.DOMove(HammerHome, HAMMER_BACK).SetEase(Ease.InSine));
        s.AppendCallback(() =>
        {
            EngineObject.Destroy(hammer);
            EngineObject.Destroy(sparks);
        });
        s.SetTarget(hammer.transform);
    }

    // ---- shuriken ----------------------------------------------------------------------------------------

    /// <summary>The screen x of the row's leftmost cell holding something, or 0.</summary>
    public float RowStartX(int posY)
    {
        for (int x = 0; x < W; x++)
            if (Occupied(cells[x, posY])) return cells[x, posY].screenPosX;
        return 0f;
    }

    public static float ShurikenFirstDelay(float firstX) => Math.Abs(SHURIKEN_START_X - firstX) * SHURIKEN_DELAY_PER_UNIT;

    /// <summary>The shuriken sweeps the row from the left; its hits start as it reaches the first piece.</summary>
    public void Shuriken(int posY, string? sprite)
    {
        float y = cells[0, posY].screenPosY;
        var star = Make("Shuriken", sprite ?? "powerups/shuriken", new Vector3(SHURIKEN_START_X, y, Z), 1.3f);
        star.transform.DOMoveX(-SHURIKEN_START_X, SHURIKEN_FLIGHT).SetEase(Ease.Linear).OnComplete(() => EngineObject.Destroy(star));
        star.transform.DORotate(new Vector3(0, 0, -720f), SHURIKEN_FLIGHT, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        piecesDestroyManager?.ShurikenDestroy(posY, ShurikenFirstDelay(RowStartX(posY)));
    }

    // ---- anvil ----------------------------------------------------------------------------------------------

    /// <summary>The screen position of the column's highest cell holding something (the column's top cell when none).</summary>
    public Vector2 ColumnTop(int posX)
    {
        for (int y = H - 1; y >= 0; y--)
            if (Occupied(cells[posX, y])) return new Vector2(cells[posX, y].screenPosX, cells[posX, y].screenPosY);
        var top = cells[posX, H - 1];
        return new Vector2(top.screenPosX, top.screenPosY);
    }

    /// <summary>The moment the falling anvil is one unit above the column's top piece.</summary>
    public static float AnvilFirstDelay(float topY, float orthographicSize) => orthographicSize * ANVIL_FALL / (topY + orthographicSize + 11f);

    public void Anvil(int posX, string? sprite)
    {
        var top = ColumnTop(posX);
        float S = orthographicSize;
        var anvil = Make("Anvil", sprite ?? "powerups/anvil", new Vector3(top.X, top.Y + S + 1f, Z), 1.6f);
        anvil.transform.DOMoveY(ANVIL_END_Y, ANVIL_FALL).SetEase(Ease.Linear).OnComplete(() => EngineObject.Destroy(anvil));
        piecesDestroyManager?.AnvilDestroy(posX, AnvilFirstDelay(top.Y, S));
    }

    // ---- battery ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The battery fills the superpower: one charge per arriving particle (up to ten) and, from 1 s
    /// on, <paramref name="amount"/> charges spread over a second; the board waits at least 2 s.
    /// </summary>
    public void Battery(int amount, string? sprite, string? particles, Vector3 target, Action callback)
    {
        var w = World.Current;
        var battery = Make("Battery", sprite ?? "powerups/battery", BatteryAt, 1.8f);
        EngineObject.Destroy(battery, BATTERY_LIFE);
        int n = Math.Min(amount, BATTERY_MAX_PARTICLES);
        for (int i = 0; i < n; i++)
        {
            float d = 0.025f * i;
            float start = 0.2f + (float)i / n;
            var p = particles is not null && w.Templates.Has(particles)
                ? w.Templates.Instantiate(particles, null, active: false)
                : Make("Battery Charge", "powerups/charge", BatteryAt, 0.6f);
            p.SetActive(false);
            p.transform.position = BatteryAt;
            float side = w.Random.Range(-2f, 2f);
            var s = DOTween.Sequence();
            s.AppendInterval(start);
            s.AppendCallback(() => p.SetActive(true));
            s.Append(p.transform.DOMoveX(target.X + side, 0.5f - 0.5f * d).SetEase(Ease.InOutQuad));
            s.Append(p.transform.DOMoveX(target.X, 0.5f - 0.5f * d).SetEase(Ease.InOutQuad));
            s.Insert(start, p.transform.DOMoveY(target.Y, 1f - d).SetEase(Ease.InOutQuad));
            s.OnComplete(() =>
            {
                EngineObject.Destroy(p);
                callback();
            });
            s.SetTarget(p.transform);
        }
        if (amount > 0)
        {
            var charges = DOTween.Sequence();
            charges.AppendInterval(1f);
            // One every 1/amount s after the first second, the last at 2 s.
            for (int i = 0; i < amount; i++)
            {
                charges.AppendInterval(1f / amount);
                charges.AppendCallback(callback);
            }
        }
        piecesMovementManager?.Lock(BATTERY_LOCK);
    }
}
