using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The villain gallery (inner tab 2): banners slide in from the right; a villain is locked until the
/// player's current episode passes its own (the level named is where its episode begins).
/// </summary>
public sealed class VillainsView : CharacterGallery
{
    public static readonly string[] BannerNames = { "AdamIte", "DonAldo", "ClaireQueen", "BadBob", "RayFartmer", "NastyChef", "HayleyPnosis", "Maga", "SirCharles" };
    public static readonly int[] VillainIds = { 0, 1, 2, 3, 4, 5, 7, 6, 8 };

    /// <summary>The level named on a locked villain's banner, by villain id 1 to 8.</summary>
    public static readonly int[] UnlockLevels = { 0, 11, 26, 51, 76, 101, 126, 151, 176 };

    public float rightPosition = 1080f;

    protected override string[] Banners => BannerNames;

    protected override int[] Ids => VillainIds;

    protected override float SlideFrom => rightPosition;

    protected override string PopupTemplate => CharactersTemplates.VILLAIN_DESCRIPTION_POPUP;

    protected override void LockBanners()
    {
        // The player's own episode, not the level selection, which may be unset or a replayed level.
        int episode = LevelLoadParams.Ensure().GetCurrentEpisodeID();
        for (int v = 1; v <= 8; v++)
        {
            if (episode > v) continue;
            if (Banner(BannerNames[Array.IndexOf(VillainIds, v)]) is { } banner) DisableVillainBanner(banner, UnlockLevels[v]);
        }
    }

    protected override void TabletLayout()
    {
        rightPosition = 1543f;
        base.TabletLayout();
    }

    public void DisableVillainBanner(RectTransform banner, int level)
    {
        LockBanner(banner, "villain.locked", level);
        banner.Find("avatar")?.gameObject.SetActive(false);
        banner.Find("locked_avatar")?.gameObject.SetActive(true);
    }

    public void VillainBannerClicked(int villainId) => BannerClicked(villainId);

    protected override void InitPopup(PopupTransitions popup, int id) => ((VillainsDescriptionPopup)popup).Init(id);
}
