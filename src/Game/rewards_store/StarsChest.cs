using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>
/// The stars chest on the home page, in its least form: the chest and its "&lt;stars&gt;/20" label,
/// and the flight of won stars into it. Opening it (the chests screen) is not there yet: the tap
/// and unlocked callbacks are kept for it.
/// </summary>
public sealed class StarsChest : BaseBehaviour
{
    public const float STAR_FLIGHT_TIME = 0.6f;
    public const float STAR_STAGGER = 0.15f;

    public Text? starsLabel;
    public RectTransform? chest;
    public RectTransform? starTemplate;
    public Action? buttonCallback;
    public Action? unlockedCallback;

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    public void SetUnlockedCallback(Action? callback) => unlockedCallback = callback;

    protected override void Start()
    {
        StarsUpdated();
        if (Stars() >= GameParams.STARS_CHEST_AMOUNT) unlockedCallback?.Invoke();
    }

    public void StarsUpdated()
    {
        if (starsLabel is null) return;
        long s = Math.Min(Stars(), GameParams.STARS_CHEST_AMOUNT);
        starsLabel.text = s.ToString(CultureInfo.InvariantCulture) + "/" + GameParams.STARS_CHEST_AMOUNT.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Flies 1 to 3 stars into the chest, then refreshes the label and calls <paramref name="finished"/>.</summary>
    public void AddStars(int stars, Action? finished)
    {
        int n = Math.Clamp(stars, 1, 3);
        float end = 0f;
        for (int i = 0; i < n; i++)
        {
            float delay = i * STAR_STAGGER;
            end = delay + STAR_FLIGHT_TIME;
            if (starTemplate is null) continue;
            var star = Instantiate(starTemplate.gameObject, starTemplate.parent!).transform as RectTransform;
            star!.gameObject.SetActive(true);
            var target = chest?.anchoredPosition ?? Vector2.Zero;
            star.DOAnchorPos(target, STAR_FLIGHT_TIME).SetDelay(delay).SetEase(Ease.InBack);
            star.DOScale(0.5f, STAR_FLIGHT_TIME).SetDelay(delay);
            Destroy(star.gameObject, end + 0.05f);
        }
        bool done = false;
        world.Scheduler.Delay(end, () =>
        {
            if (done) return;
            done = true;
            StarsUpdated();
            if (chest is not null)
            {
                chest.DOKill();
                chest.localScale = new Vector3(1.15f, 1.15f, 1f);
                chest.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
            }
            if (Stars() >= GameParams.STARS_CHEST_AMOUNT) unlockedCallback?.Invoke();
            finished?.Invoke();
        }, this);
    }

    public void OpenChest() => StarsUpdated();

    public void IdleAnimation() { }

    public void ChestTutorial(bool active) { }

    private static long Stars() => PlayerDataManager.instance?.getStarChestStars() ?? 0;
}
