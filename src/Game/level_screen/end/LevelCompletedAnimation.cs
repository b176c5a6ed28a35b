using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The level-completed banner: the hero of the level, the level's title and a title picture in the
/// player's language. It fades in over <see cref="FADE_TIME"/> and its content fades away from
/// <see cref="LAYOUT_FADE_DELAY"/>, so it has gone
/// when the level controller removes it 2 s after creation. A tap calls <see cref="tapCallback"/>.
/// </summary>
public sealed class LevelCompletedAnimation : BaseBehaviour
{
    public const float FADE_TIME = 0.5f;
    public const float LAYOUT_FADE_DELAY = 1.75f;
    public const float LAYOUT_FADE_TIME = 0.25f;
    public const string LayoutPath = "Layout";
    public const string HeroesPath = "Layout/Heroes";

    /// <summary>Art folders of the heroes in id order (0 Max … 6 Mary).</summary>
    public static readonly string[] HeroFolders = { "max", "zudi", "amanda", "noah", "mike", "zured", "mary" };

    /// <summary>The title picture per language, indexed like <c>GameParams.LANG_ENGLISH</c>, <c>LANG_SPANISH</c>, <c>LANG_FRENCH</c>.</summary>
    public List<Sprite?> completedSprites = new();
    public Action? tapCallback;

    public int level { get; private set; }
    public int shownHero { get; private set; } = -1;
    public int pictureIndex { get; private set; }

    /// <summary>The picture index for a language: Spanish and French have their own, every other one the first.</summary>
    public static int PictureIndex(string? language) => language switch
    {
        "French" => GameParams.LANG_FRENCH,
        "Spanish" => GameParams.LANG_SPANISH,
        _ => GameParams.LANG_ENGLISH,
    };

    public void Init(int levelID, int heroID)
    {
        level = levelID;
        if (GameParams.TABLET_LAYOUT) UiFx.MatchCanvasHeight(gameObject);
        var heroes = transform.Find(HeroesPath);
        if (heroes is not null && heroID >= 0 && heroID < heroes.childCount)
        {
            heroes.GetChild(heroID).gameObject.SetActive(true);
            shownHero = heroID;
        }
        var content = transform.childCount > 1 ? transform.GetChild(1) : null;
        var title = content is { childCount: > 3 } && content.GetChild(3).childCount > 0 ? content.GetChild(3).GetChild(0) : null;
        if (title?.gameObject.GetComponent<Text>() is { } label) label.text = EndParts.Text("levelcompletepopup.title", levelID);
        pictureIndex = PictureIndex(LocaleManager.instance?.getLanguage());
        var picture = content is { childCount: > 4 } ? content.GetChild(4).gameObject.GetComponent<Image>() : null;
        if (picture is not null && pictureIndex < completedSprites.Count) picture.sprite = completedSprites[pictureIndex];
    }

    protected override void Start()
    {
        var group = UiFx.Group(gameObject);
        group.alpha = 0f;
        UiFx.Fade(group, 1f, FADE_TIME);
        if (transform.Find(LayoutPath) is { } layout) UiFx.FadeGroup(layout.gameObject, 0f, LAYOUT_FADE_TIME, delay: LAYOUT_FADE_DELAY);
    }

    public void SetOnTapCallback(Action? callback) => tapCallback = callback;

    public void ButtonClicked() => tapCallback?.Invoke();
}
