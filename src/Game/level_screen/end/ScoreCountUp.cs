using System.Collections;
using System.Globalization;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The stars and the score of a won level's popup: once started, the stars light one after the
/// other (the next frame, 0.25 s, 0.5 s) and the score counts up linearly from 0 over 2 s with
/// its looping sound, in single precision as the shown value always was.
/// </summary>
public sealed class ScoreCountUp : MonoBehaviour
{
    public const int STATE_IDLE = 0;
    public const int STATE_SCORE = 1;
    public const float SCORE_TIME = 2f;
    public const float STAR_2_DELAY = 0.25f;
    public const float STAR_3_DELAY = 0.5f;

    public Text? scoreText;
    public Text? scoreReflectionText;
    public GameObject? animatedStar1;
    public GameObject? animatedStar2;
    public GameObject? animatedStar3;
    public SoundSource? scoreAudio;

    public int stars;
    public long score;
    public float scoreTime;
    public int state = STATE_IDLE;

    private long shown = -1;

    /// <summary>The run's result; the labels stay empty until the count starts.</summary>
    public void Setup(int stars, long score)
    {
        this.stars = stars;
        this.score = score;
        scoreTime = 0f;
        state = STATE_IDLE;
        shown = -1;
        Write("");
    }

    /// <summary>The value shown after <paramref name="time"/> seconds of counting.</summary>
    public static long Shown(float time, long score) => (long)(time / SCORE_TIME * score);

    /// <summary>Starts the stars and the count (the popup's fade-in callback).</summary>
    public void Begin()
    {
        state = STATE_SCORE;
        scoreAudio?.Play();
        if (stars >= 1) StartCoroutine(Light(animatedStar1, 0f, 1));
        if (stars >= 2) StartCoroutine(Light(animatedStar2, STAR_2_DELAY, 2));
        if (stars >= 3) StartCoroutine(Light(animatedStar3, STAR_3_DELAY, 3));
    }

    private static IEnumerator Light(GameObject? star, float delay, int which)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        star?.SetActive(true);
        var audio = GameScreenAudioManager.instance;
        if (which == 1) audio?.levelStar1();
        else if (which == 2) audio?.levelStar2();
        else audio?.levelStar3();
    }

    protected override void Update()
    {
        if (state != STATE_SCORE) return;
        scoreTime = Math.Min(scoreTime + world.Time.deltaTime, SCORE_TIME);
        long value = Shown(scoreTime, score);
        if (value != shown)
        {
            shown = value;
            Write(value.ToString(CultureInfo.InvariantCulture));
        }
        if (scoreTime < SCORE_TIME) return;
        state = STATE_IDLE;
        scoreAudio?.Stop();
    }

    private void Write(string text)
    {
        if (scoreText is not null) scoreText.text = text;
        if (scoreReflectionText is not null) scoreReflectionText.text = text;
    }

    protected override void OnDestroy() => scoreAudio?.Stop();
}
