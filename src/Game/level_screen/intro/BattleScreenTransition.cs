/*
 * Runs the versus screen in two calls: EnterTransition lays out and animates everything in, and
 * ExitTransition later animates it out and reports back through a callback. Entering also
 * registers the object as the shared instance, which OnDestroy clears again. The layout is
 * computed from the current screen height, with separate offsets and scales for the tablet layout.
 * Hero id and villain index are worked out during the entry, kept in shownHero and shownVillain,
 * and used to pick patterns, pictures, colours and names.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The villain level's entry transition: a hero panel from above and a villain panel from below
/// close over the menu, each with a banner (avatar, colour, icon, name) and a patterned background,
/// while the two letters of a versus sign fly in over a divider. Once the level shows, the panels
/// leave up and down and the letters fly apart.
/// </summary>
public sealed class BattleScreenTransition : MonoBehaviour
{
    /// <summary>
    /// Null until EnterTransition has registered an object, and again once that object is
    /// destroyed.
    /// </summary>
    public static BattleScreenTransition? instance => Singletons.Get<BattleScreenTransition>();

    public const string PATTERN_FOLDER = "Battle Transition Patterns/";
    /// <summary>
    /// Outlasts the exit tweens, the longest of which end after 1.25 seconds (0.25 delay plus 1).
    /// </summary>
    public const float CALLBACK_TIME = 3f;

    /// <summary>Banner name colours by hero id (heroes 3 and 4 share one).</summary>
    public static readonly Color[] HeroNameColours =
    {
        Rgb(0, 104, 55), Rgb(168, 123, 22), Rgb(5, 65, 191), Rgb(158, 33, 4), Rgb(158, 33, 4), Rgb(67, 7, 119), Rgb(102, 102, 102),
    };

    /// <summary>Banner name colours by villain index.</summary>
    public static readonly Color[] VillainNameColours =
    {
        Rgb(4, 150, 136), Rgb(91, 84, 86), Rgb(155, 5, 127), Rgb(99, 19, 18), Rgb(70, 132, 78), Rgb(115, 49, 23), Rgb(204, 132, 227),
        Rgb(132, 16, 47), Rgb(154, 79, 41),
    };

    public RectTransform? div_, versus_v, versus_s;
    /// <summary>
    /// Looked up by hero id or villain index; a missing or null entry leaves the banner's existing
    /// picture in place.
    /// </summary>
    public List<Sprite?> heroSprites = new(), heroIcons = new(), villainSprites = new(), villainIcons = new();
    public List<Color> heroMaterials = new(), villainMaterials = new();
    public RectTransform? heroBanner, villainBanner, heroPanel, villainPanel;
    public Image? heroPattern, villainPattern;
    public SoundSource? enterSfx, vsSfx, exitSfx;

    /// <summary>The hero and level shown; −1 reads the player's current hero and the selected level.</summary>
    public int heroOverride = -1, levelOverride = -1;

    /// <summary>The hero id and villain index the banners show (−1 before the entry).</summary>
    public int shownHero { get; private set; } = -1;
    public int shownVillain { get; private set; } = -1;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Falls back to 1920 when there is no RectTransform or its height is still zero, so the
    /// offsets derived from it never collapse to nothing.
    /// </summary>
    private float H => (transform as RectTransform)?.rect.height is > 0 and var h ? h : 1920f;

    /// <summary>The villain of a battle level's episode: one per episode, the tenth episode's battle is Bad Bob's return.</summary>
    public static int VillainIndexOf(int level)
    {
        int episode = LevelLoadParams.EpisodeOf(level);
        // Episode 1 gives villain 0 and episode 9 gives 8. Episode 10 would give 9, one past the
        // nine name colours, and is mapped to 3 instead.
        return episode == 10 ? 3 : episode - 1;
    }

    public void EnterTransition()
    {
        ManagerTrace.Call("BattleScreenTransition.EnterTransition()");
        float h = H;
        bool tablet = GameParams.TABLET_LAYOUT;
        Play(enterSfx);
        // Everything is hidden first; the panels come back at once, while each letter stays hidden
        // until Letter has placed it at its starting point.
        foreach (var t in new Transform?[] { heroPanel, villainPanel, versus_v, versus_s })
            t?.gameObject.SetActive(false);
        if (div_ is not null) div_.localScale = Vector3.Zero;
        heroPanel?.gameObject.SetActive(true);
        villainPanel?.gameObject.SetActive(true);
        Singletons.Set(this);

        if (heroPanel is not null)
        {
            // At a height of 1920 this gives 1344; below about 1543 the 1080 minimum takes over.
            heroPanel.sizeDelta = new Vector2(heroPanel.sizeDelta.X, Math.Max(1080f, 0.7f * h));
            // The first child gets the full screen height, not the panel's shorter one.
            if (heroPanel.childCount > 0 && heroPanel.GetChild(0) is RectTransform first) first.sizeDelta = new Vector2(1080, h);
        }
        if (heroBanner is not null) heroBanner.anchoredPosition = new Vector2(0, tablet ? -300 : -400);
        if (villainPanel is not null)
        {
            villainPanel.sizeDelta = new Vector2(villainPanel.sizeDelta.X, 0.9f * h);
            if (villainPanel.childCount > 0 && villainPanel.GetChild(0) is RectTransform first) first.sizeDelta = new Vector2(1080, h);
        }
        if (villainBanner is not null) villainBanner.anchoredPosition = new Vector2(0, 250);

        // Starting distance for panels and letters: 1468.8 at a height of 1920.
        float c = 0.765f * h;
        if (heroPanel is not null)
        {
            heroPanel.anchoredPosition = new Vector2(0, c);
            heroPanel.DOAnchorPosY(0f, 0.75f).SetEase(Ease.OutQuint);
            // The third child sweeps sideways, starting while the panel is still sliding and
            // ending half a second after it lands.
            if (heroPanel.childCount > 2 && heroPanel.GetChild(2) is RectTransform streak)
                streak.DOAnchorPosX(tablet ? 1450 : 1600, 1f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        }
        if (villainPanel is not null)
        {
            villainPanel.anchoredPosition = new Vector2(0, -c);
            villainPanel.DOAnchorPosY(0f, 0.75f).SetEase(Ease.OutQuint);
            if (villainPanel.childCount > 2 && villainPanel.GetChild(2) is RectTransform streak)
                streak.DOAnchorPosX(tablet ? -1400 : -1600, 1f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        }

        // The letters come from opposite corners, lower left and upper right, and stop on either
        // side of the divider.
        Letter(versus_v, new Vector2(-c, -c), new Vector2(-48, 128));
        Letter(versus_s, new Vector2(c, c), new Vector2(48, -128));
        PlayDelayed(vsSfx, 0.3f);

        if (div_ is not null)
        {
            // ExitTransition fades the divider to transparent, so a second entry needs its alpha
            // restored.
            if (div_.gameObject.GetComponent<Image>() is { } img) img.color = img.color.WithAlpha(1f);
            float s = tablet ? 0.7f : 1f;
            div_.DOScale(new Vector3(s, s, 1f), 0.5f).SetEase(Ease.OutQuint).SetDelay(0.3f);
        }
        if (tablet)
        {
            if (versus_s?.parent is { } vsParent) vsParent.localScale = new Vector3(0.75f, 0.75f, 1f);
            foreach (var b in new[] { heroBanner, villainBanner })
            {
                if (b is null) continue;
                b.localScale = new Vector3(0.7f, 0.7f, 1f);
                if (b.Find("Avatar") is RectTransform avatar) avatar.anchoredPosition = new Vector2(-50, 176);
            }
        }

        // Zero counts as no override here, whereas for the hero below zero is a valid id. Without
        // a LevelLoadParams instance the level is 1.
        int level = levelOverride > 0 ? levelOverride : LevelLoadParams.instance?.GetSelectedLevel() ?? 1;
        int F = heroOverride >= 0 ? heroOverride : PlayerDataManager.instance?.getCurrHero() ?? 1;
        // Keeps the id inside the seven hero name colours; anything outside 0 to 6 is shown as
        // hero 1.
        if (F is < 0 or > 6) F = 1;
        int V = VillainIndexOf(level);
        shownHero = F;
        shownVillain = V;
        var lib = SpriteLibrary.Of(world);
        if (heroPattern is not null) heroPattern.sprite = lib.Get(PATTERN_FOLDER + "battle_pattern_hero_" + F);
        if (villainPattern is not null) villainPattern.sprite = lib.Get(PATTERN_FOLDER + "battle_pattern_villain_" + V);
        Dress(heroBanner, heroSprites, heroMaterials, heroIcons, F, HeroName(F), HeroNameColours);
        Dress(villainBanner, villainSprites, villainMaterials, villainIcons, V, VillainName(V), VillainNameColours);
    }

    /// <summary>The hero's name in capitals, whole.</summary>
    public static string HeroName(int hero) => (LocaleManager.instance?.get("misc", "hero." + hero + ".name") ?? "").ToUpperInvariant();

    /// <summary>The first word of the villain's name, in capitals.</summary>
    public static string VillainName(int villain)
    {
        // An empty name results when no LocaleManager exists.
        var name = (LocaleManager.instance?.get("misc", "villain." + villain + ".name") ?? "").ToUpperInvariant();
        // "Bad Bob" becomes "BAD"; a name without a space is kept whole.
        int space = name.IndexOf(' ');
        return space >= 0 ? name[..space] : name;
    }

    /// <summary>
    /// Finds the banner's children by name and fills each one independently, so a missing child or
    /// list entry skips only that part. Expects an index of zero or more.
    /// </summary>
    private static void Dress(RectTransform? banner, List<Sprite?> avatars, List<Color> materials, List<Sprite?> icons, int i, string name, Color[] colours)
    {
        if (banner is null) return;
        if (banner.Find("Avatar")?.gameObject.GetComponent<Image>() is { } a && i < avatars.Count && avatars[i] is { } s) a.sprite = s;
        if (banner.Find("Color")?.gameObject.GetComponent<Image>() is { } c && i < materials.Count) c.color = materials[i];
        if (banner.Find("Icon")?.gameObject.GetComponent<Image>() is { } ic && i < icons.Count && icons[i] is { } si) ic.sprite = si;
        if (banner.Find("Name")?.gameObject.GetComponent<Text>() is { } n)
        {
            n.text = name;
            if (i >= 0 && i < colours.Length) n.color = colours[i];
        }
    }

    private static void Letter(RectTransform? letter, Vector2 from, Vector2 to)
    {
        if (letter is null) return;
        letter.gameObject.SetActive(true);
        // Must be set before the tween, which starts from the current position. With the delay the
        // letter arrives 1.2 seconds after the call.
        letter.anchoredPosition = from;
        letter.DOAnchorPos(to, 1f).SetEase(Ease.OutQuint).SetDelay(0.2f);
    }

    /// <summary>The panels leave and the letters fly apart; <paramref name="callback"/> runs 3 s later.</summary>
    public void ExitTransition(Action callback)
    {
        // The height is read again, so a screen resized since the entry still gets a full exit
        // distance.
        float h = H, c = 0.765f * h;
        PlayDelayed(exitSfx, 0.2f);
        heroPanel?.DOAnchorPosY(h, 0.75f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        villainPanel?.DOAnchorPosY(-h, 0.75f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        if (div_?.gameObject.GetComponent<Image>() is { } img) img.DOFade(0f, 0.3f).SetDelay(0.2f);
        // Carries on along the diagonal it came in on: from the lower left through the centre to
        // the upper right. The other letter does the reverse.
        versus_v?.DOAnchorPos(new Vector2(c, c), 1f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        versus_s?.DOAnchorPos(new Vector2(-c, -c), 1f).SetEase(Ease.OutQuint).SetDelay(0.25f);
        // Timed by the scheduler and not by a tween's completion, so the callback does not depend
        // on any panel being assigned.
        world.Scheduler.Delay(CALLBACK_TIME, callback, this);
    }

    private static void Play(SoundSource? s)
    {
        if (GameScreenTransitions.SoundOn) s?.Play();
    }

    private static void PlayDelayed(SoundSource? s, float delay)
    {
        // The sound setting is read now, when the sound is scheduled, not when the delay ends.
        if (GameScreenTransitions.SoundOn) s?.PlayDelayed(delay);
    }

    protected override void OnDestroy()
    {
        // Clears the entry only if it still points here, so destroying an older transition leaves
        // a newer one registered.
        if (ReferenceEquals(Singletons.Get<BattleScreenTransition>(), this)) Singletons.Set<BattleScreenTransition>(null);
    }
}
