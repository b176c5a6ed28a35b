using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>What the end screens share: their texts (the "popups" table) and the won-level popups' stars and score.</summary>
internal static class EndParts
{
    public const string Table = "popups";

    public static string Text(string key, params object?[] args) => UiBuilder.Text(Table, key, args);

    public static T? Find<T>(Component root, string path) where T : Component => root.transform.Find(path)?.gameObject.GetComponent<T>();

    public static GameObject? Find(Component root, string path) => root.transform.Find(path)?.gameObject;

    /// <summary>The children of a won level's popup (the level-complete and the replay-failed one).</summary>
    public readonly record struct ScoreParts(
        Text? levelLabel, GameObject? star1, GameObject? star2, GameObject? star3,
        GameObject? animatedStar1, GameObject? animatedStar2, GameObject? animatedStar3,
        Text? scoreText, Text? scoreReflectionText, GameObject? facebookPanel);

    /// <summary>Looks up the title, stars and score labels, writes the title, hands the stars and labels to the count and hides the social panel.</summary>
    public static ScoreParts BindScore(Component popup, ScoreCountUp? countUp, int level, int stars, long score)
    {
        const string bg = "Layout/Popup Background/";
        GameObject? S(int n, string name) => Find(popup, bg + "Star " + n + " Empty/" + name);
        var p = new ScoreParts(
            Find<Text>(popup, bg + "Level Label/Level Text"), S(1, "Star 1"), S(2, "Star 2"), S(3, "Star 3"),
            S(1, "popup_star1"), S(2, "popup_star2"), S(3, "popup_star3"),
            Find<Text>(popup, bg + "Score Text"), Find<Text>(popup, bg + "Score Text Reflection"), Find(popup, "Facebook Popup Panel"));
        if (p.levelLabel is not null) p.levelLabel.text = Text("levelcompletepopup.title", level);
        if (countUp is not null)
        {
            (countUp.scoreText, countUp.scoreReflectionText) = (p.scoreText, p.scoreReflectionText);
            (countUp.animatedStar1, countUp.animatedStar2, countUp.animatedStar3) = (p.animatedStar1, p.animatedStar2, p.animatedStar3);
            countUp.Setup(Math.Clamp(stars, 0, 3), score);
        }
        p.facebookPanel?.SetActive(false);
        return p;
    }
}
