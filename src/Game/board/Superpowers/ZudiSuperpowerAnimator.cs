/*
 * Strikes cells one after another with lightning, using the phases of the base class. Init copies
 * the targets and holds the figure on the start of its clip; when the hero is gone, OnHeroGone
 * makes one inactive ray per target, and each Explode shows the ray at its index and has the
 * destroy manager clear the matching cell. The rays outlive Finish and stay until DestroyParticles
 * is called.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Zudi's superpower, clock-driven: the hero's ultimate, then one lightning ray per target, made
/// together when the hero leaves and shown one by one, each striking its cell.
/// </summary>
public sealed class ZudiSuperpowerAnimator : PhasedSuperpowerAnimator
{
    public const string CLIP = "ultimate";

    public string explosionParticles = "superpowers/ray";

    private List<Cell> targets = new();
    private PiecesDestroyManager? destroyManager;
    public readonly List<GameObject> rays = new();

    /// <summary>Cells struck so far, in order (tests).</summary>
    public readonly List<Cell> struck = new();

    public ZudiSuperpowerAnimator() : base(particlesDelay: 0.9f, totalDuration: 3.2f) { }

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
            // The clip is already set but held until OnDelayOver releases it, so animation and
            // phase clock start together.
            f.freeze = true;
        }
        ResetPhases();
        Sound("whoosh", 0.35f);
        Sound("game/block_explode", 0.8f);
        Sound("explosion", 0.9f);
        Sound("game/super_power_1", 1.0f);
        Sound("whoosh", 3.0f);
    }

    /// <summary>
    /// Rays stay in the list after use, so the count comes from the base class's counter: 3 rays
    /// after 2 strikes leave 1. It is 0 until OnHeroGone fills the list, which happens before the
    /// base class first asks.
    /// </summary>
    protected override int RemainingExplosions => Math.Max(0, rays.Count - explosionCounter);

    protected override void OnDelayOver()
    {
        if (figure is { } f) f.freeze = false;
    }

    protected override void OnHeroGone()
    {
        particles?.SetActive(false);
        // Adds rays in target order, so Explode can use one index for both lists.
        foreach (var cell in targets) rays.Add(MakeRay(cell));
    }

    /// <summary>The next ray shows and strikes its cell.</summary>
    protected override void Explode(int index)
    {
        var ray = rays[index];
        if (ray) ray.SetActive(true);
        ray.GetComponent<ZudiSuperpowerRay>()?.playSound();
        var cell = targets[index];
        struck.Add(cell);
        // Called anew for each strike. Without a manager the ray still shows and the cell is still
        // listed in struck, but nothing is destroyed.
        destroyManager?.Begin();
        destroyManager?.DestroyCell(cell, 0f, PiecesDestroyManager.MULTICOLOR_ADJACENT_DESTROY);
    }

    private GameObject MakeRay(Cell cell)
    {
        // Aims at the normal piece, else the special one, else the cell's own screen position, so
        // an empty cell gets a ray too.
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
        // Emptied at once although the objects live 0.3 s longer, so a second call finds nothing
        // to destroy. It also brings RemainingExplosions to 0, so call it only once the strikes
        // are over.
        rays.Clear();
    }
}
