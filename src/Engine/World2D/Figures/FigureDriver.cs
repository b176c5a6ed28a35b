using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// What plays a figure, wherever it is drawn: the figure, its skeleton, its tracks of clips, the
/// time scale and skins. <see cref="FigurePlayer"/> (a renderer in the world) and
/// <see cref="UI.SkeletonGraphic"/> (images in a canvas) each hold one and only draw its pose.
/// </summary>
public sealed class FigureDriver
{
    public Figure? figure { get; private set; }

    public FigureSkeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>Multiplies the frame time; negative plays every track backwards.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Takes a figure: a fresh skeleton in its set-up pose and empty tracks; <paramref name="log"/> hears of unknown clips.</summary>
    public void Load(Figure data, Log log)
    {
        figure = data;
        Skeleton = new FigureSkeleton(data);
        AnimationState = new AnimationState(data, m => log.Warning(m));
    }

    /// <summary>A driver of its own for a copied component: the same figure, skeleton, tracks and time scale until it loads another.</summary>
    public FigureDriver Copy() => (FigureDriver)MemberwiseClone();

    public bool HasAnimation(string clipName) => figure?.HasClip(clipName) ?? false;

    /// <summary>Switches skin; null or "default" for none. An unknown name is logged and the skin stays.</summary>
    public void SetSkin(string? skinName, Log log)
    {
        if (Skeleton is null) return;
        if (!Skeleton.SetSkin(skinName)) log.Warning($"figure '{figure!.name}' has no skin '{skinName}'; keeping '{Skeleton.skin?.name ?? "default"}'");
    }

    public void SetToSetupPose() => Skeleton?.SetToSetupPose();

    /// <summary>Advances the tracks by <paramref name="delta"/> times <see cref="timeScale"/> and applies them to the skeleton; false before a figure is loaded.</summary>
    public bool Advance(float delta)
    {
        if (AnimationState is null || Skeleton is null) return false;
        AnimationState.Update(delta * timeScale);
        AnimationState.Apply(Skeleton);
        return true;
    }
}
