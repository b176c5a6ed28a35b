/*
 * Feeds the shared CharacterGallery with what is particular to heroes: banner names, ids, the
 * popup template and the side the banners come from. The base class works through the overrides,
 * and LockBanners greys those heroes the player data does not report as unlocked. TabletLayout
 * moves the off-screen position, which both SlideFrom and the slide-out in TabUnfocusCallback
 * read.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>The hero gallery (inner tab 1): banners slide in from the left; heroes not unlocked are greyed with their level.</summary>
public sealed class HeroesView : CharacterGallery
{
    /// <summary>
    /// Parallel to HeroIds: the same index is the same hero, so the two must be reordered together.
    /// Hero 4 sits at index 1, which gives "Mike".
    /// </summary>
    public static readonly string[] BannerNames = { "Zudi", "Mike", "Noah", "Amanda", "Zured", "Max" };
    public static readonly int[] HeroIds = { 1, 4, 3, 2, 5, 0 };

    /// <summary>The level named on a locked hero's banner, by hero id (Zudi is never locked).</summary>
    public static readonly Dictionary<int, int> UnlockLevels = new()
    {
        [0] = GameParams.MAX_UNLOCK_LEVEL, [2] = GameParams.AMANDA_UNLOCK_LEVEL, [3] = GameParams.NOAH_UNLOCK_LEVEL,
        [4] = GameParams.MIKE_UNLOCK_LEVEL, [5] = GameParams.ZURED_UNLOCK_LEVEL,
    };

    public Color lockedAvatarColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float leftPosition = -1080f;

    protected override string[] Banners => BannerNames;

    protected override int[] Ids => HeroIds;

    protected override float SlideFrom => leftPosition;

    protected override string PopupTemplate => CharactersTemplates.HERO_DESCRIPTION_POPUP;

    protected override void LockBanners()
    {
        var pdm = PlayerDataManager.instance;
        foreach (int hero in new[] { 0, 2, 3, 4, 5 })
        {
            // Without player data the comparison is not true, so all five banners are locked.
            if (pdm?.isHeroUnlocked(hero) == true) continue;
            if (Banner(BannerNames[Array.IndexOf(HeroIds, hero)]) is { } banner) DisableHeroBanner(banner, UnlockLevels[hero]);
        }
    }

    protected override void TabletLayout()
    {
        // Set before the base call, so a read of SlideFrom in there already gets the tablet value.
        leftPosition = -1543f;
        base.TabletLayout();
    }

    public void DisableHeroBanner(RectTransform banner, int level)
    {
        LockBanner(banner, "hero.locked", level);
        if (banner.Find("avatar")?.gameObject.GetComponent<Image>() is { } avatar) avatar.color = lockedAvatarColor;
    }

    public void HeroBannerClicked(int heroId) => BannerClicked(heroId);

    /// <summary>Slides the hero banners out to the left.</summary>
    public void TabUnfocusCallback()
    {
        foreach (var t in _transforms)
        {
            // Stops a slide still running, which would otherwise pull the same banner the other
            // way.
            t.DOKill();
            t.DOAnchorPosX(leftPosition, SLIDE_TIME);
        }
    }

    protected override void InitPopup(PopupTransitions popup, int id) => ((HeroDescriptionPopup)popup).Init(id);
}
