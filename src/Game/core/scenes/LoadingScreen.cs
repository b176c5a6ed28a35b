using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Core;

/// <summary>The component on every loading-screen template: what it shows, and its figure's start pose.</summary>
public sealed class LoadingScreen : BaseBehaviour
{
    public enum Content
    {
        Static = 0,
        Hero_Zudi = 1,
        Hero_Noah = 2,
        Hero_Amanda = 3,
        Hero_Mike = 4,
        Hero_Zured = 5,
        Villain_Adam_Ite = 6,
        Villain_Don_Aldo = 7,
        Villain_Claire_Queen = 8,
        Villain_Ray_Fartmer = 9,
        Villain_Bad_Bob = 10,
        Villain_Chef = 11,
        Villain_Hayley_Pnosis = 12,
    }

    public Content content;
    public bool hasHero;
    public bool hasVillain;

    /// <summary>The screen's figure, when its artwork has one.</summary>
    public FigurePlayer? skeletonGraphic;
    public TrackEntry? trackEntry;

    /// <summary>Time the figure's track 0 starts at, by content; null leaves it unchanged.</summary>
    public static float? StartTimeFor(Content c) => c switch
    {
        Content.Hero_Zudi or Content.Hero_Amanda => 2.04f,
        Content.Hero_Noah => 1.04f,
        Content.Hero_Mike => 1.325f,
        Content.Hero_Zured => 2.29f,
        _ => null,
    };

    protected override void Start()
    {
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        hasHero = content is >= Content.Hero_Zudi and <= Content.Hero_Zured;
        hasVillain = content >= Content.Villain_Adam_Ite;
        if (!hasHero && !hasVillain) return;
        skeletonGraphic = transform.Find("Layout")?.gameObject.GetComponentInChildren<FigurePlayer>(true);
        trackEntry = skeletonGraphic?.AnimationState?.GetCurrent(0);
        if (trackEntry is not null && StartTimeFor(content) is { } t) trackEntry.TrackTime = t;
    }

    /// <summary>Fades the figure to transparent white in 0.2 s.</summary>
    public void HeroFadeOut()
    {
        if (skeletonGraphic is null) return;
        skeletonGraphic.color = Color.white.WithAlpha(skeletonGraphic.color.a);
        skeletonGraphic.FadeTo(0f, 0.2f);
    }

    public void HeroFadeIn() { }

    public void FadeOutSkeleton() { }
}
