/*
 * Reads a news dialogue aloud on screen, driving one of two animated figures, a typed label,
 * sounds and music. Init plays a whole broadcast; InitVignetteNews plays up to a checkpoint, calls
 * back and resumes with ContinueVignetteNews. Both load the lines and call BuildNextText, which
 * shows a line through ShowText or ends the broadcast through End. Skip either completes the line
 * being typed or moves on, depending on textAnimating. Set the finish callback before starting,
 * because an empty dialogue ends during the Init call itself.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// A television news broadcast of the story: a presenter reads a news dialogue line by line, each
/// typed in while the mouth moves; a tap completes the line or shows the next, the skip button
/// ends the broadcast. The intro uses it in two halves around its vignettes.
/// </summary>
public sealed class NewsPresenter : BaseBehaviour
{
    public const string TEXT_SEQUENCE = "text_sequence";
    public const float LABEL_INSET = 72f;

    public string face_angry = "face_angry";
    public string face_happy = "face_happy";
    public string face_normal = "face_normal";
    public string face_sad = "face_sad";
    public string face_scared = "face_scared";
    public string face_surprised = "face_surprised";
    public string face_uncomfortable_laught = "face_uncomfortable laugh";
    public string idle_body = "idle_body";
    public string talking = "talking";
    /// <summary>
    /// Separate tracks let the mouth be emptied after a line while the face and body clips keep
    /// playing.
    /// </summary>
    public int face_track = 0, body_track = 1, mouth_track = 2;

    public SkeletonGraphic? girlAvatar, guyAvatar;
    public Text? textLabel;
    public SoundSource? typingSfx, music;
    public GameObject? skipButton;

    public List<(string text, string? face)> texts = new();
    /// <summary>
    /// Index of the next line to show; the line on screen is currentLine - 1, because BuildNextText
    /// advances it after ShowText.
    /// </summary>
    public int currentLine;
    public bool textAnimating;
    public bool skipLock;
    public int level;
    public Action? onFinishedCallback;
    public bool INTRO_MODE;
    public Action? vignetteCheckpointCallback;
    public int vignetteCallbackPosition;
    public bool checkpointInvoked;

    /// <summary>Set once the broadcast has ended, so its end runs once however often it is asked for.</summary>
    public bool finished { get; private set; }

    private SkeletonGraphic? figure;

    private string SequenceId => TEXT_SEQUENCE + GetHashCode();

    private static bool SoundOn => AudioManager.instance?.getSoundEnabled() ?? false;

    protected override void Start()
    {
        UiFx.RenderThroughMainCamera(gameObject);
        // Width goes to both the layout element and the typer: the typer copies the element's
        // width at its first Begin, so setting both gives the same result whether that comes
        // before or after Start. A 1080 wide canvas gives 1008.
        float width = ((RectTransform)transform).rect.width - LABEL_INSET;
        if (textLabel?.GetComponent<LayoutElement>() is { } entry) entry.preferredWidth = width;
        if (textLabel?.GetComponent<RollingTextFade>() is { } typer) typer.preferredWidth = width;
        if (skipButton is not null)
        {
            skipButton.SetActive(false);
            world.Scheduler.Delay(1f, () => skipButton.SetActive(true), this);
        }
    }

    public void SetOnFinishedCallback(Action? callback) => onFinishedCallback = callback;

    public void Init(int level)
    {
        this.level = level;
        var dialog = GameDialogsManager.instance?.GetDialogForLevel(level, DialogsGO.NEWS_DIALOG);
        Load(dialog);
        figure?.AnimationState?.SetAnimation(body_track, idle_body, true);
        if (AudioManager.instance?.getMusicEnabled() ?? false) music?.Play();
        BuildNextText();
    }

    /// <summary>
    /// Starts neither the music nor the idle body clip, unlike Init, and reads the vignette
    /// dialogue of level 1.
    /// </summary>
    public void InitVignetteNews(Action? checkpoint, int position)
    {
        INTRO_MODE = true;
        vignetteCheckpointCallback = checkpoint;
        vignetteCallbackPosition = position;
        Load(GameDialogsManager.instance?.GetDialogForLevel(1, DialogsGO.VIGNETTE_DIALOG));
        BuildNextText();
    }

    /// <summary>
    /// Leaving intro mode turns the checkpoint test off, so reading goes on from currentLine.
    /// </summary>
    public void ContinueVignetteNews()
    {
        INTRO_MODE = false;
        BuildNextText();
    }

    /// <summary>Picks the figure from the first line and keeps each line's text and face; a missing dialogue is an empty broadcast.</summary>
    private void Load(DialogsGO.Level? dialog)
    {
        texts.Clear();
        var lines = dialog?.dialogs ?? new List<DialogsGO.Dialog>();
        if (lines.Count == 0) world.Log.Warning("news: no lines for level " + level);
        bool guy = lines.Count > 0 && lines[0].characterId == GameDialogsManager.CHARACTER_NEWS_PRESENTER_2;
        // Both figures start inactive in the template, so activating the chosen one leaves the
        // other hidden.
        figure = guy ? guyAvatar : girlAvatar;
        figure?.gameObject.SetActive(true);
        foreach (var line in lines) texts.Add((line.GetText(), ConvertExpression(line.expressionId)));
    }

    /// <summary>The face clip of an expression; null for the expressions the figures have no face for.</summary>
    public string? ConvertExpression(string? expression) => expression switch
    {
        GameDialogsManager.PRESENTER_EXPRESSION_NORMAL => face_normal,
        GameDialogsManager.PRESENTER_EXPRESSION_HAPPY => face_happy,
        GameDialogsManager.PRESENTER_EXPRESSION_SURPRISED => face_surprised,
        GameDialogsManager.PRESENTER_EXPRESSION_UNCOMFORTABLE_LAUGH => face_uncomfortable_laught,
        GameDialogsManager.PRESENTER_EXPRESSION_ANGRY => face_angry,
        GameDialogsManager.PRESENTER_EXPRESSION_SCARED => face_scared,
        GameDialogsManager.PRESENTER_EXPRESSION_SAD => face_sad,
        _ => null,
    };

    public void BuildNextText()
    {
        if (finished) return;
        if (INTRO_MODE && currentLine == vignetteCallbackPosition && !checkpointInvoked)
        {
            checkpointInvoked = true;
            vignetteCheckpointCallback?.Invoke();
            return;
        }
        if (currentLine < texts.Count) ShowText(texts[currentLine].text, texts[currentLine].face);
        else
        {
            End("0");
            return;
        }
        currentLine++;
    }

    private void End(string skip)
    {
        if (finished) return;
        // Set before the callback runs, so a callback that comes back into this presenter finds
        // the broadcast already over.
        finished = true;
        if (music is not null) DOTween.To(() => music.volume, v => music.volume = v, 0f, 0.5f).SetTarget(music);
        onFinishedCallback?.Invoke();
        // skip is "0" when the lines ran out and "1" when the skip button ended the broadcast.
        Analytics.LogEvent("animation_view", ("animation_id", "level_" + level + "_news"), ("skip", skip));
    }

    private void ShowText(string text, string? face)
    {
        if (textLabel is null) return;
        textLabel.text = "";
        textAnimating = true;
        // A face the figure lacks keeps the one on show rather than naming an empty clip.
        if (face is not null && figure is not null && figure.HasAnimation(face)) figure.AnimationState?.SetAnimation(face_track, face, true);
        if (SoundOn) typingSfx?.Play();
        figure?.AnimationState?.SetAnimation(mouth_track, talking, true);
        // The text must be in the label before Begin, which counts its characters and hides them
        // for typing.
        textLabel.text = text;
        textLabel.GetComponent<RollingTextFade>()?.Begin(() =>
        {
            MouthQuiet();
            textAnimating = false;
        }, true);
    }

    private void MouthQuiet()
    {
        if (SoundOn) typingSfx?.Stop();
        figure?.AnimationState?.SetEmptyAnimation(mouth_track, 0.3f);
    }

    public void OnSkipAreaClicked() => Skip();

    /// <summary>
    /// A tap during typing completes the line and then locks taps for one second, so a quick second
    /// tap does not carry the reader past text that has just appeared. A tap on a finished line
    /// moves on without a lock.
    /// </summary>
    public void Skip()
    {
        if (skipLock || finished) return;
        if (!textAnimating)
        {
            BuildNextText();
            return;
        }
        MouthQuiet();
        DOTween.Kill(SequenceId);
        skipLock = true;
        if (textLabel is not null && currentLine > 0 && currentLine - 1 < texts.Count) textLabel.text = texts[currentLine - 1].text;
        textAnimating = false;
        // Kill(false) keeps the typer from calling its finish callback, which is why the mouth and
        // textAnimating are reset here by hand.
        textLabel?.GetComponent<RollingTextFade>()?.Kill(false);
        DOTween.Sequence().AppendInterval(1f).AppendCallback(() => skipLock = false).SetId(SequenceId).SetTarget(this);
    }

    public void OnSkipButtonClicked()
    {
        if (finished) return;
        if (SoundOn) typingSfx?.Stop();
        End("1");
    }

    public void ForceStop()
    {
        DOTween.Kill(SequenceId);
        if (INTRO_MODE && currentLine < vignetteCallbackPosition) currentLine = vignetteCallbackPosition;
        if (SoundOn && typingSfx is not null)
        {
            var sfx = typingSfx;
            DOTween.To(() => sfx.volume, v => sfx.volume = v, 0f, 0.3f).SetTarget(sfx).OnComplete(() =>
            {
                // Volume goes back to 1 after the fade, or the typing of later lines would be
                // silent.
                sfx.volume = 1f;
                sfx.Stop();
            });
        }
    }

    protected override void OnDestroy()
    {
        DOTween.Kill(SequenceId);
        base.OnDestroy();
    }
}
