using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>A Facebook banner in popups, for players who do not use Facebook; it removes itself for the others.</summary>
public sealed class FacebookPopupBanner : BaseBehaviour
{
    protected override void Start()
    {
        if (PlayerDataManager.instance?.getIsFacebook() ?? false)
        {
            gameObject.SetActive(false);
            return;
        }
        if (ScreenAreaManager.instance is { } area && area.HasNotch() && transform is RectTransform rt)
            rt.anchoredPosition += new System.Numerics.Vector2(0, area.GetBottomMargin());
    }
}
