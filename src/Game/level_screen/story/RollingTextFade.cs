/*
 * Reveals a label's text character by character and can complete it early. The text must be set
 * before Begin, which hides the characters through Kill(true) and starts the Reveal coroutine;
 * Reveal calls Step for each character as it falls due, then the callback. Kill(false) shows the
 * whole line and sets killed, which makes Reveal end without calling back.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// Types a label's text in: one more character every <see cref="CHARACTER_STEP"/>, each fading in
/// over <see cref="CHARACTER_FADE"/>, the callback as long after the last;
/// optionally the label's layout height follows the typed lines.
/// </summary>
public sealed class RollingTextFade : BaseBehaviour
{
    public const float CHARACTER_STEP = 0.04f;
    public const float CHARACTER_FADE = 0.1f;
    public const float SIZE_TWEEN = 0.2f;
    public const float MIN_HEIGHT = 60f;

    public bool killed;
    public bool listenHeight;
    public LayoutElement? layoutElement;
    public float lastHeight, preferredWidth;
    public Action? finishedCallback;

    private Text? label;
    private Coroutine? reveal;

    private Text Label => label ??= GetComponent<Text>()!;

    private string CharFadeId => "char_fade" + GetHashCode();

    public void Begin(Action? finished, bool listenHeight)
    {
        killed = false;
        finishedCallback = finished;
        this.listenHeight = listenHeight;
        if (listenHeight && layoutElement is null)
        {
            layoutElement = GetComponent<LayoutElement>();
            if (layoutElement is not null) preferredWidth = layoutElement.preferredWidth;
        }
        Kill(true);
        // A reveal still running for the previous text would step through the new one alongside
        // its own.
        if (reveal is not null) StopCoroutine(reveal);
        reveal = StartCoroutine(Reveal());
    }

    public void Kill(bool restart)
    {
        var text = Label;
        text.ForceMeshUpdate();
        // Fades left running would go on changing the colours set below.
        DOTween.Kill(CharFadeId);
        int n = text.characterCount;
        if (restart)
        {
            for (int i = 0; i < n; i++) text.SetCharacterColor(i, new Color(1, 1, 1, 0));
            return;
        }
        killed = true;
        for (int i = 0; i < n; i++) text.SetCharacterColor(i, Color.white);
        text.ForceMeshUpdate();
        if (!listenHeight) return;
        text.maxVisibleCharacters = 9999;
        layoutElement?.DOPreferredSize(new Vector2(preferredWidth, text.preferredHeight), SIZE_TWEEN);
    }

    // Steps are due on the clock, not per frame: at 60 frames a second a 0.04 s step would
    // otherwise round up to three frames and the line would type a quarter slower.
    private IEnumerator Reveal()
    {
        var text = Label;
        text.maxVisibleCharacters = 0;
        if (listenHeight && layoutElement is not null) layoutElement.preferredHeight = 0;
        int i = 0;
        int count = text.characterCount;
        float elapsed = 0f;
        while (i < count)
        {
            yield return null;
            elapsed += Time.deltaTime;
            // Character i is due at (i + 1) * 0.04 s, and a slow frame may owe several: after 0.1
            // s the first two, due at 0.04 and 0.08, are stepped together. The small tolerance
            // absorbs float rounding.
            while (i < count && elapsed + 1e-4f >= (i + 1) * CHARACTER_STEP)
            {
                if (killed) yield break;
                Step(text, i);
                i++;
            }
        }
        text.maxVisibleCharacters = 999;
        // Leaves the last character time to fade in: 50 characters finish at 50 * 0.04 + 0.1 = 2.1
        // s.
        float end = count * CHARACTER_STEP + CHARACTER_FADE;
        while (elapsed + 1e-4f < end)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (!killed) finishedCallback?.Invoke();
    }

    private void Step(Text text, int i)
    {
        text.maxVisibleCharacters = i;
        // The height tween starts when the rendered height changes, such as at a new line, rather
        // than at every character.
        if (listenHeight && layoutElement is not null && text.renderedHeight != lastHeight)
        {
            lastHeight = text.renderedHeight;
            layoutElement.DOPreferredSize(new Vector2(preferredWidth, MathF.Max(MIN_HEIGHT, lastHeight)), SIZE_TWEEN);
        }
        text.DOFadeCharacter(i, 1f, CHARACTER_FADE).SetId(CharFadeId);
    }

    protected override void OnDestroy()
    {
        DOTween.Kill(CharFadeId);
        base.OnDestroy();
    }
}
