using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The episode's background behind the menu (the player's current level) or behind a level (the
/// selected level), fitted to the screen's proportions. One background at a time.
/// </summary>
public sealed class EpisodeBackgroundImage : BaseBehaviour
{
    public const string TEMPLATE_PREFIX = "Episodes Prefabs/ep";
    public const string ELEMENTS = "elements";
    public const float TABLET_RATIO = 1.77f;
    public const float PHONE_SCALE = 1.025f;
    public const float TABLET_SCALE = 0.76825f;

    /// <summary>1 on the menu (current level), 0 in a level (selected level).</summary>
    public int currentScene = 1;

    /// <summary>The background shown; none at first.</summary>
    public GameObject? bg;

    protected override void Start() => ReloadBackground();

    public void ReloadBackground()
    {
        if (bg)
        {
            bg!.SetActive(false);
            DestroyImmediate(bg);
        }
        bg = null;
        int episode = EpisodeNumber();
        var path = TEMPLATE_PREFIX + episode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!world.Templates.Has(path))
        {
            world.Log.Warning($"no episode background '{path}'");
            return;
        }
        bg = world.Templates.Instantiate(path, transform);
        if (currentScene == 0) bg.transform.Find(ELEMENTS)?.gameObject.SetActive(false);
        float s = FitScale(world.Screen.width, world.Screen.height);
        for (int i = 0; i < 2 && i < bg.transform.childCount; i++)
            bg.transform.GetChild(i).localScale = new System.Numerics.Vector3(s, s, 1f);
        // Its background scaler decides the tablet layout before the rest of the scene starts and
        // reads it: the display may have changed shape since the last scene.
        world.StartNow(bg);
    }

    private int EpisodeNumber()
    {
        var p = LevelLoadParams.Ensure();
        return currentScene switch
        {
            1 => p.GetCurrentEpisodeID(),
            0 => p.GetLevelEpisodeID(),
            _ => 0,
        };
    }

    /// <summary>The scale of the background's first two parts on a screen of that size.</summary>
    public static float FitScale(float width, float height) => width > 0 && height / width < TABLET_RATIO ? TABLET_SCALE : PHONE_SCALE;
}
