/*
 * Builds the superpower objects on demand. Ensure registers one builder per hero under the path
 * PathOf gives, and Build assembles the children and picks the animator. The hero number is the
 * thread through it all: it indexes Names and Figures and selects the cases in Build, so a new or
 * moved hero must change in each of them together. The order of children is a contract too, as the
 * animators find the figure and the particles by child index.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Board;

/// <summary>
/// The seven heroes' superpower objects ("Superpower Prefabs/…"): the hero's figure as the first
/// child (Noah's three: front, back, and back mirrored), the effect particles as the second, and
/// the hero's animator on the root. Registered on first use in each world.
/// </summary>
public static class SuperpowerTemplates
{
    public const string ROOT = "Superpower Prefabs/";
    public static readonly string[] Names = { "MaxSuperPower", "ZudiSuperPower", "AmandaSuperPower", "NoahSuperPower", "MikeSuperPower", "ZuredSuperPower", "MarySuperPower" };
    public static readonly string[] Figures = { "heroes/max", "heroes/zudi", "heroes/amanda", "heroes/noah", "heroes/mike", "heroes/zured", "heroes/mary" };

    /// <summary>Where the hero stands while the power plays (the camera looks at 0, 0).</summary>
    public static readonly Vector3 HeroAt = new(0f, -4.2f, SuperpowerAnimator.Z);

    /// <summary>
    /// Out-of-range numbers fall to the nearest hero: -1 gives the first name, 9 the last.
    /// </summary>
    public static string PathOf(int heroId) => ROOT + Names[Math.Clamp(heroId, 0, Names.Length - 1)];

    public static void Ensure(Templates t)
    {
        // The first path stands for the whole set, since the loop below registers them together; a
        // second registration in the same world is avoided.
        if (t.Has(PathOf(0))) return;
        for (int i = 0; i < Names.Length; i++)
        {
            // The builder runs later, so it needs its own copy; the shared loop variable would by
            // then be 7, past the end of Names.
            int hero = i;
            t.Register(PathOf(hero), () => Build(hero));
        }
    }

    private static GameObject Build(int hero)
    {
        var root = new GameObject(Names[hero]);
        // Created before the particles, because SuperpowerAnimator takes child 0 as the hero and
        // child 1 as the particles.
        var holder = new GameObject("Hero", root.transform);
        holder.transform.localPosition = HeroAt;
        if (hero == 3)
        {
            Figure(holder.transform, "Front", Figures[hero], null, 1f);
            Figure(holder.transform, "Back", Figures[hero], "back", 1f);
            Figure(holder.transform, "Back Inverted", Figures[hero], "back", -1f);
            // The holder starts at zero because NoahSuperPower.Init places it off screen itself
            // and moves it from there.
            holder.transform.localPosition = Vector3.Zero;
        }
        else Figure(holder.transform, "Figure", Figures[hero], null, 1f);

        var particles = new GameObject("Particles", root.transform);
        var glowSprite = hero == 2 ? "superpowers/tornado" : "ui/glow";
        // One sorting step below the figure, 59 against 60, so the glow is drawn behind the hero.
        var r = BoardSprites.Add(particles, BoardSprites.Art(glowSprite, hero == 2 ? 6f : 9f, hero == 2 ? 9f : 9f), SuperpowerAnimator.SORTING_ORDER - 1);
        r.sortingOrder = SuperpowerAnimator.SORTING_ORDER - 1;
        r.color = hero switch
        {
            1 => new Color(1f, 0.95f, 0.4f, 0.55f),
            4 => new Color(0.95f, 0.3f, 0.3f, 0.55f),
            5 => new Color(0.8f, 0.4f, 1f, 0.55f),
            _ => new Color(1f, 1f, 1f, 0.6f),
        };
        particles.transform.localPosition = new Vector3(0f, hero == 2 ? 0f : -1f, SuperpowerAnimator.Z + 0.5f);
        // Starts inactive; animators that use the particles turn them on at their own moment.
        particles.SetActive(false);

        switch (hero)
        {
            case 0: root.AddComponent<MaxSuperpowerAnimator>(); break;
            case 1: root.AddComponent<ZudiSuperpowerAnimator>(); break;
            case 2: root.AddComponent<AmandaSuperpowerAnimator>(); break;
            case 3: root.AddComponent<NoahSuperPower>(); break;
            case 4: root.AddComponent<MikeSuperpowerAnimator>(); break;
            case 5: root.AddComponent<ZuredSuperpowerAnimator>(); break;
            // Hero 6 lands here; PathOf and the loop in Ensure never produce a higher number.
            default: root.AddComponent<MarySuperpowerAnimator>(); break;
        }
        return root;
    }

    /// <summary>
    /// An xScale of -1 mirrors the figure, giving a scale of (-2.2, 2.2). A null skin leaves what
    /// Initialize set, and the set-up pose comes last so that it is taken with the chosen skin.
    /// </summary>
    private static void Figure(Transform parent, string name, string figure, string? skin, float xScale)
    {
        var go = new GameObject(name, parent);
        go.transform.localScale = new Vector3(SuperpowerAnimator.HERO_SCALE * xScale, SuperpowerAnimator.HERO_SCALE, 1f);
        var f = go.AddComponent<FigurePlayer>();
        f.sortingOrder = SuperpowerAnimator.SORTING_ORDER;
        f.Initialize(figure);
        if (skin is not null) f.SetSkin(skin);
        f.SetToSetupPose();
    }
}
