using Caprivolt.Engine;

namespace Caprivolt.Game;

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
        hasHero = content is >= Content.Hero_Zudi and <= Content.Hero_Zured;
        hasVillain = content >= Content.Villain_Adam_Ite;
    }

    public void HeroFadeOut() { }

    public void HeroFadeIn() { }

    public void FadeOutSkeleton() { }
}
