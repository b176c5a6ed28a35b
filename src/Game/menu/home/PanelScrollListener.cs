using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

/// <summary>Shows a banner while its list is scrolled up from the bottom (above <see cref="THRESHOLD"/> of its range) and hides it near the end.</summary>
public sealed class PanelScrollListener : MonoBehaviour
{
    public const float THRESHOLD = 0.2f;
    public const float FADE_TIME = 0.1f;

    public int status;
    public Image? bannerImage;
    public ScrollRect? scrollView;

    protected override void Start() => scrollView?.onValueChanged.AddListener(OnScrolled);

    public void OnScrolled(System.Numerics.Vector2 position)
    {
        if (bannerImage is null) return;
        if (position.Y > THRESHOLD && status == 0)
        {
            bannerImage.DOKill();
            bannerImage.DOFade(1f, FADE_TIME);
            status = 1;
        }
        else if (position.Y <= THRESHOLD && status == 1)
        {
            bannerImage.DOKill();
            bannerImage.DOFade(0f, FADE_TIME);
            status = 0;
        }
    }
}
