using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The twelve episode backgrounds, "Episodes Prefabs/ep1" … "ep12". Child 0 is the scene's
/// background, which the background scaler fits to a tablet or a tall screen: the sky and the
/// scenery, then the same two drawn for screens of 2:1 and taller. Child 1, "elements", holds
/// decorations the menu alone shows. Both are fitted to the screen's proportions, so the
/// decorations stay on the picture. The pictures are larger than a phone's view so a tablet's
/// smaller scale still covers the level's view, and a tall screen's.
/// </summary>
public static class EpisodeTemplates
{
    public const int EPISODES = 12;
    public const float WIDTH_UNITS = 16.5f;
    public const float HEIGHT_UNITS = 22f;
    public const float TALL_HEIGHT_UNITS = 24.75f;
    public const string BACKGROUND = "Background";
    public const int SORTING_ORDER = -100;

    private sealed class Registered { }

    public static void Register(World w)
    {
        if (w.GetService<Registered>() is not null) return;
        for (int n = 1; n <= EPISODES; n++)
        {
            int episode = n;
            w.Templates.Register(EpisodeBackgroundImage.TEMPLATE_PREFIX + episode.ToString(CultureInfo.InvariantCulture), () => Build(episode));
        }
        w.SetService(new Registered());
    }

    public static string Art(int episode, string part) => "episodes/ep" + episode.ToString(CultureInfo.InvariantCulture) + "_" + part;

    private static GameObject Build(int episode)
    {
        var root = new GameObject("ep" + episode.ToString(CultureInfo.InvariantCulture));
        var background = new GameObject(BACKGROUND, root.transform);
        Layer(background.transform, "Sky", Art(episode, "sky"), SORTING_ORDER);
        Layer(background.transform, "Scenery", Art(episode, "scenery"), SORTING_ORDER + 1);
        Layer(background.transform, "Tall Sky", Art(episode, "sky_tall"), SORTING_ORDER, TALL_HEIGHT_UNITS).SetActive(false);
        Layer(background.transform, "Tall Scenery", Art(episode, "scenery_tall"), SORTING_ORDER + 1, TALL_HEIGHT_UNITS).SetActive(false);
        background.AddComponent<BackgroundScaler>();
        var elements = Layer(root.transform, EpisodeBackgroundImage.ELEMENTS, Art(episode, "elements"), SORTING_ORDER + 2);
        if (episode == 9) Cages(elements);
        return root;
    }

    private static GameObject Layer(Transform parent, string name, string art, int order, float height = HEIGHT_UNITS)
    {
        var go = new GameObject(name, parent);
        BoardSprites.Add(go, BoardSprites.Art(art, WIDTH_UNITS, height), order);
        return go;
    }

    // Where the three cages hang (world units from the screen's centre, on a picture 14.4 units wide) and how many birds each holds.
    private static readonly (Vector2 at, float scale, int birds)[] cages =
    {
        (new Vector2(-3.55f, 4.3f), 1.0f, 2),
        (new Vector2(3.6f, 5.1f), 1.15f, 3),
        (new Vector2(-3.9f, -5.6f), 0.9f, 1),
    };

    private static void Cages(GameObject elements)
    {
        var animator = elements.AddComponent<Ep9CageAnimator>();
        var made = new GameObject[cages.Length];
        for (int c = 0; c < cages.Length; c++)
        {
            var (at, scale, birds) = cages[c];
            at *= WIDTH_UNITS / 14.4f;
            scale *= WIDTH_UNITS / 14.4f;
            var cage = new GameObject("cage" + (c + 1).ToString(CultureInfo.InvariantCulture), elements.transform);
            cage.transform.localPosition = new Vector3(at, 0f);
            cage.transform.localScale = new Vector3(scale, scale, 1f);
            BoardSprites.Add(new GameObject("back", cage.transform), BoardSprites.Art("episodes/ep9_cage_back", 2.4f, 3f), SORTING_ORDER + 3);
            for (int b = 0; b < birds; b++)
            {
                var bird = new GameObject("bird" + (b + 1).ToString(CultureInfo.InvariantCulture), cage.transform);
                float x = birds == 1 ? 0f : -0.5f + b * (1f / (birds - 1));
                bird.transform.localPosition = new Vector3(x * 1.3f, -0.75f + (b % 2) * 0.12f, 0f);
                bird.transform.localScale = new Vector3(b % 2 == 0 ? 1.5f : -1.5f, 1.5f, 1f);
                var figure = BoardFigures.Add(bird, BoardFigures.BIRD, SORTING_ORDER + 4);
                figure.SetSkin(birdSkins[(c + b) % birdSkins.Length]);
            }
            BoardSprites.Add(new GameObject("bars", cage.transform), BoardSprites.Art("episodes/ep9_cage_bars", 2.4f, 3f), SORTING_ORDER + 5);
            made[c] = cage;
        }
        animator.cage1 = made[0];
        animator.cage2 = made[1];
        animator.cage3 = made[2];
    }

    private static readonly string[] birdSkins = { "01", "02", "03" };
}
