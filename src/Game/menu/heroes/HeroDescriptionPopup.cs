using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>A hero's page: the large figure on the hero's own pattern, the name, the long description and three items titled in the hero's colour.</summary>
public sealed class HeroDescriptionPopup : PopupTransitions
{
    public static readonly string[] Backgrounds = { "Max", "Zudi", "Amanda", "Noah", "Mike", "Zured", "Mary" };
    public static readonly string[] DescriptionKeys = { "hero.max.description", "hero.zudi.description", "hero.amanda.description", "hero.noah.description", "hero.mike.description", "hero.zured.description", "hero.mary.description" };

    public List<Sprite?> heroesIconSprites = new();

    /// <summary>The bottom banner's tint by hero id (the banner's material).</summary>
    public List<Color> bottomBannerMaterials = new();

    public int heroId { get; private set; } = -1;
    public Color color { get; private set; }

    public void Init(int heroId)
    {
        this.heroId = heroId;
        color = CharacterColors.Heroes[Math.Clamp(heroId, 0, CharacterColors.Heroes.Length - 1)];
        DescriptionPopupParts.Fill(this, "Hero", heroId, color, "misc", "hero." + heroId + ".name", DescriptionKeys[heroId],
            CharactersTemplates.BACKGROUNDS + Backgrounds[heroId] + " Container", heroesIconSprites, bottomBannerMaterials);
        DescriptionPopupParts.ShowChild(transform.Find("Layout/Hero Avatar")?.gameObject, heroId);
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    private bool closing;

    public void OnBackButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }
}
