using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Zudi's superpower, clock-driven: the hero's ultimate, then one lightning ray per target, made
/// together when the hero leaves and shown one by one, each striking its cell.
/// </summary>
public sealed class ZudiSuperpowerAnimator : SuperpowerAnimator
{
    public const string CLIP = "ultimate";

    public float startDelay = 0f;
    public float particlesDelay = 0.9f;
    public float totalDuration = 3.2f;
    public float delayBetweenExplosions = 0.2f;
    public string explosionParticles = "superpowers/ray";

    public float delta;
    public bool delayed, skipping, animating, exploding, triggerParticles;
    public int explosionCounter;

    private List<Cell> targets = new();
    private PiecesDestroyManager? destroyManager;
    public readonly List<GameObject> rays = new();

    /// <summary>Cells struck so far, in order (tests).</summary>
    public readonly List<Cell> struck = new();

    public void Init(Action? heroDisappear, Action? finishedCallback, List<Cell> targets, PiecesDestroyManager? piecesDestroyManager)
    {
        Begin(heroDisappear, finishedCallback);
        this.targets = new List<Cell>(targets);
        destroyManager = piecesDestroyManager;
        rays.Clear();
        struck.Clear();
        if (figure is { } f)
        {
            PlayClip(CLIP);
            f.UpdateOnce(0f);
            f.freeze = true;
        }
        delayed = true;
        skipping = animating = exploding = triggerParticles = false;
        delta = 0f;
        explosionCounter = 0;
        Sound("whoosh", 0.35f);
        Sound("game/block_explode", 0.8f);
        Sound("explosion", 0.9f);
        Sound("game/super_power_1", 1.0f);
        Sound("whoosh", 3.0f);
    }

    protected override void OnFrame(float dt)
    {
        if (!running) return;
        delta += dt;
        if (delayed)
        {
            if (delta < startDelay) return;
            if (figure is { } f) f.freeze = false;
            delayed = false;
            skipping = true;
            return;
        }
        if (skipping)
        {
            skipping = false;
            animating = true;
            return;
        }
        if (animating)
        {
            if (!triggerParticles && delta >= startDelay + particlesDelay)
            {
                triggerParticles = true;
                particles?.SetActive(true);
            }
            if (delta >= startDelay + totalDuration)
            {
                HeroDisappear();
                animating = false;
                exploding = true;
                particles?.SetActive(false);
                foreach (var cell in targets) rays.Add(MakeRay(cell));
            }
            return;
        }
        if (!exploding) return;
        if (rays.Count == 0)
        {
            exploding = false;
            Finish();
            return;
        }
        while (exploding && delta >= startDelay + totalDuration + delayBetweenExplosions * explosionCounter)
        {
            var ray = rays[explosionCounter];
            if (ray) ray.SetActive(true);
            ray.GetComponent<ZudiSuperpowerRay>()?.playSound();
            var cell = targets[explosionCounter];
            struck.Add(cell);
            destroyManager?.Begin();
            destroyManager?.DestroyCell(cell, 0f, PiecesDestroyManager.MULTICOLOR_ADJACENT_DESTROY);
            explosionCounter++;
            if (explosionCounter == rays.Count)
            {
                exploding = false;
                Finish();
            }
        }
    }

    private GameObject MakeRay(Cell cell)
    {
        var piece = cell.normalPieceGO ?? cell.specialPieceGO;
        var at = piece is not null ? piece.transform.position : new Vector3(cell.screenPosX, cell.screenPosY, 0f);
        var go = new GameObject("Zudi Ray");
        var r = BoardSprites.Add(go, BoardSprites.Art(explosionParticles, 0.9f, 3.6f), SORTING_ORDER + 1);
        r.sortingOrder = SORTING_ORDER + 1;
        go.transform.position = new Vector3(at.X, at.Y + 1.6f, Z);
        var ray = go.AddComponent<ZudiSuperpowerRay>();
        ray.playSound();
        go.SetActive(false);
        return go;
    }

    /// <summary>Each ray goes 0.3 s later (the controller removes the superpower).</summary>
    public void DestroyParticles()
    {
        foreach (var ray in rays)
            if (ray) Destroy(ray, 0.3f);
        rays.Clear();
    }
}
