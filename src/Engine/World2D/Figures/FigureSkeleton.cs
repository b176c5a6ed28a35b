using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// One figure's live pose: a pose per part, the active skin, and each part's matrix relative to the
/// figure's root (row vectors, as the engine's transforms).
/// </summary>
public sealed class FigureSkeleton
{
    private readonly FigurePartPose[] setupPoses;
    private readonly Matrix4x4[] matrices;

    public FigureSkeleton(Figure figure)
    {
        this.figure = figure;
        setupPoses = new FigurePartPose[figure.parts.Length];
        for (int i = 0; i < setupPoses.Length; i++) setupPoses[i] = figure.parts[i].setup;
        poses = new FigurePartPose[setupPoses.Length];
        matrices = new Matrix4x4[setupPoses.Length];
        SetToSetupPose();
    }

    public Figure figure { get; }

    public FigureSkin? skin { get; private set; }

    /// <summary>The current pose of each part, indexed like <see cref="Figure.parts"/>.</summary>
    public FigurePartPose[] poses { get; }

    internal FigurePartPose[] setup => setupPoses;

    public int partCount => poses.Length;

    public void SetToSetupPose() => Array.Copy(setupPoses, poses, poses.Length);

    /// <summary>Switches skin by name; null or "default" for none. An unknown name keeps the current skin.</summary>
    public bool SetSkin(string? skinName)
    {
        if (skinName is null || skinName == "default")
        {
            skin = null;
            return true;
        }
        var s = figure.FindSkin(skinName);
        if (s is null) return false;
        skin = s;
        return true;
    }

    public ref FigurePartPose PoseOf(int part) => ref poses[part];

    /// <summary>The sprite name a part shows now, after the skin; null when hidden.</summary>
    public string? ResolveSprite(int part)
    {
        var p = figure.parts[part];
        var name = poses[part].sprite;
        var s = skin;
        if (s is not null)
        {
            // A part set replaces the set-up sprite; a sprite keyed by a clip is left to the swaps.
            if (name == setupPoses[part].sprite && s.partSprites.TryGetValue(p.name, out var partSprite)) name = partSprite;
            if (name is not null && s.spriteSwaps.TryGetValue(name, out var swapped)) name = swapped;
        }
        return string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>Recomputes every part's matrix relative to the root from the current poses.</summary>
    public void UpdateMatrices()
    {
        var parts = figure.parts;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref poses[i];
            float rad = p.rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            var local = new Matrix4x4(
                c * p.scale.X, s * p.scale.X, 0, 0,
                -s * p.scale.Y, c * p.scale.Y, 0, 0,
                0, 0, 1, 0,
                p.position.X, p.position.Y, 0, 1);
            int parent = parts[i].parentIndex;
            matrices[i] = parent >= 0 ? local * matrices[parent] : local;
        }
    }

    /// <summary>A part's matrix relative to the root, as of the last <see cref="UpdateMatrices"/>.</summary>
    public ref readonly Matrix4x4 MatrixOf(int part) => ref matrices[part];
}
