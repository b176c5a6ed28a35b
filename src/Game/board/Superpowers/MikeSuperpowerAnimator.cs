/*
 * Repaints cells one by one through the phases of the base class. Init copies the targets and
 * their new pieces into two parallel lists and freezes the figure; OnFrame then releases it and,
 * when the hero's time is up, calls Explode at intervals until no target is left. Explode gives
 * the cell its new piece at once, but the visible swap follows SHOW_DELAY later.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// Mike's superpower, clock-driven: the hero paints in the drawn colour, then converts the target
/// cells one by one, in random order, to new pieces of that colour. The replaced pieces are hidden,
/// not destroyed: they score and charge nothing.
/// </summary>
public sealed class MikeSuperpowerAnimator : PhasedSuperpowerAnimator
{
    public static readonly string[] Clips = { "ult_verde", "ult_amarillo", "ult_azul", "ult_naranjo", "ult_rojo", "ult_morado" };

    public static readonly Color[] Tints =
    {
        new(0.62f, 0.92f, 0.01f, 1f), new(0.95f, 0.92f, 0.01f, 1f), new(0f, 0.6f, 0.95f, 1f),
        new(0.95f, 0.41f, 0f, 1f), new(0.89f, 0.16f, 0.13f, 1f), new(0.8f, 0.31f, 0.95f, 1f),
    };

    public const float SHOW_DELAY = 0.6f;
    public const int HERO_ID = 4;

    public string explosionParticles = "superpowers/splat";
    public string splatParticles = "superpowers/splat";

    public int colorID;

    private readonly List<Cell> targets = new();
    private readonly List<GameObject> newPieces = new();

    /// <summary>Conversions so far: the cell and whether the extra splat came with it (tests).</summary>
    public readonly List<(Cell cell, bool extraSplat)> converted = new();

    public MikeSuperpowerAnimator() : base(particlesDelay: 1.75f, totalDuration: 3.0f) { }

    public void Init(int colorID, Action? heroDisappear, Action? finishedCallback, List<Cell> targets, List<GameObject> newPieces)
    {
        Begin(heroDisappear, finishedCallback);
        // Keeps the value a valid index for both Clips and Tints: 7 becomes 5, -1 becomes 0.
        this.colorID = Math.Clamp(colorID, 0, 5);
        this.targets.Clear();
        // Copied because Explode removes entries as it goes; the caller's lists stay whole. Both
        // lists must match index by index.
        this.targets.AddRange(targets);
        this.newPieces.Clear();
        this.newPieces.AddRange(newPieces);
        converted.Clear();
        if (figure is { } f)
        {
            f.SetToSetupPose();
            f.UpdateOnce(0f);
            f.freeze = true;
        }
        ResetPhases();
        Sound("whoosh", 0.2f);
        Sound("game/block_explode", 0.85f);
        Sound("game/super_power_4", 1.75f);
        Sound("pop", 1.75f);
        Sound("pop", 1.95f);
        Sound("pop", 2.175f);
        Sound("pop", 2.4f);
        Sound("whoosh", 2.85f);
    }

    /// <summary>
    /// Shrinks by one with each Explode, which is how the base class knows when to finish.
    /// </summary>
    protected override int RemainingExplosions => targets.Count;

    protected override void OnDelayOver()
    {
        PlayClip(Clips[colorID]);
        if (figure is { } f) f.freeze = false;
    }

    protected override void OnSkipped()
    {
        // Uses W and H as set by Begin. With H at 9.6 the figure's holder moves to y of about
        // -6.86, a third of the half width left of the middle.
        if (transform.childCount > 0) transform.GetChild(0).localPosition = new Vector3(-W / 3f, -5f * H / 7f, 0f);
    }

    /// <summary>One target, drawn at random, turns into its new piece; every third one brings an extra splat.</summary>
    protected override void Explode(int index)
    {
        // One index serves both lists, and both entries are removed together so the remaining
        // pairs still match.
        int i = world.Random.Range(0, targets.Count);
        var cell = targets[i];
        var fresh = newPieces[i];
        targets.RemoveAt(i);
        newPieces.RemoveAt(i);
        var freshPiece = fresh.GetComponent<Piece>();
        // The splash takes the new piece's own colour, and the drawn one only when the object has
        // no Piece component.
        int colour = freshPiece?.normalPieceId ?? colorID;
        Effect(explosionParticles, new Vector3(fresh.transform.position.X, fresh.transform.position.Y, Z), 1.6f, Tints[Math.Clamp(colour, 0, 5)]);
        bool extra = index % 3 == 0;
        if (extra)
        {
            var r = world.Random;
            // The inner draws pick a left and a right limit, the outer one a point between them,
            // so splats gather towards the middle: no left limit lies nearer the centre than W /
            // 4.
            float x = r.Range(r.Range(-W, -W / 4f), r.Range(W / 4f, W));
            float y = r.Range(r.Range(-H, -H / 4f), r.Range(H / 4f, H));
            Effect(splatParticles, new Vector3(x, y, Z), 3f, Tints[Math.Clamp(HERO_ID, 0, 5)]);
        }
        converted.Add((cell, extra));
        // Taken before setNormalPieceGO replaces it; read later, it would be the new piece, and
        // the old one would stay on show.
        var old = cell.normalPieceGO;
        cell.setNormalPieceGO(fresh);
        // This call is not tied to the animator's transform, so the swap of the last cells still
        // happens although Finish comes straight after the last Explode.
        DOVirtual.DelayedCall(SHOW_DELAY, () =>
        {
            if (old is not null && old && !ReferenceEquals(old, fresh)) old.SetActive(false);
            PieceVisibility.Show(fresh);
            if (freshPiece is not null)
            {
                freshPiece.enabled = true;
                freshPiece.Restore();
            }
        });
    }
}
