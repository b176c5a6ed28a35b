/*
 * Fills in a level's title and goal icons, then runs the timed pop-up that BattleIntro also uses.
 * Init reads levelNumber and the panel, title and goals references, so these must be set before it
 * is called; a null reference just skips its part. Play then drives everything by tweens and
 * returns at once, and the callback runs when the fade completes.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The normal level's intro in its least form: the level and its goals pop up for a moment.</summary>
public sealed class GameIntro : MonoBehaviour
{
    public const float POP_TIME = 0.25f;
    public const float HOLD_TIME = 1.2f;
    public const float FADE_TIME = 0.3f;

    public int levelNumber;
    public Transform? panel;
    public Text? title;
    public Transform? goals;

    private Action? finished;

    public void Init(int heroId, List<ObjectiveGO> objectives, Action finishedCallback)
    {
        finished = finishedCallback;
        if (title is not null) title.text = UiBuilder.Text("misc", "levelscreen.level", levelNumber);
        if (goals is not null)
        {
            var shown = objectives.Where(o => o.normalPiece || o.specialPiece).ToList();
            // Centres the row on x = 0: three goals give left = -170, so slots sit at -170, 0 and
            // 170.
            float spacing = 170f, left = -(shown.Count - 1) * spacing / 2f;
            for (int i = 0; i < shown.Count; i++)
            {
                var slot = UiBuilder.Box(goals, "Goal " + i, new Vector2(left + i * spacing, 20), new Vector2(130, 130));
                UiBuilder.Picture(UiBuilder.Stretch(slot.transform, "Icon"), LevelScreenArt.ObjectiveIcon(shown[i]));
                UiBuilder.Label(UiBuilder.Box(slot.transform, "Count", new Vector2(0, -100), new Vector2(160, 64)),
                    shown[i].amount.ToString(System.Globalization.CultureInfo.InvariantCulture), 54, Color.white);
            }
        }
        // The field is read when the fade ends, so a null callback is tolerated.
        Play(gameObject, panel, () => finished?.Invoke());
    }

    /// <summary>The intro's timing, shared with the battle intro: pop in, hold, fade out, then call back.</summary>
    internal static void Play(GameObject root, Transform? panel, Action done)
    {
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        if (panel is not null)
        {
            panel.localScale = new Vector3(0.6f, 0.6f, 1f);
            panel.DOScale(Vector3.One, POP_TIME).SetEase(Ease.OutBack);
        }
        // The delay outlasts the pop-in: fading starts at 1.45 s and done runs at about 1.75 s.
        // The root is left in place, invisible.
        DOTween.ToAlpha(() => group.alpha, a => group.alpha = a, 0f, FADE_TIME).SetTarget(group)
            .SetDelay(POP_TIME + HOLD_TIME).OnComplete(done);
    }
}
