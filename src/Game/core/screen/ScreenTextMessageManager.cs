/*
 * Show and ShowStatic both start ShowMessage, which clears any message still present, makes a new
 * one from the template and switches on the part for its style. The three current fields describe
 * the latest message; StopTweens and DestroyText act through them, so the old tweens must be
 * stopped before the fields are overwritten. A message normally destroys itself when its delayed
 * fade-out ends.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// One short message at a time over everything: floating (grows in, drifts up and fades after 2 s)
/// or static (fades in, stays 4 s, fades out). A new message replaces the shown one at once.
/// </summary>
public sealed class ScreenTextMessageManager : ServiceManager<ScreenTextMessageManager>
{
    public const string TemplatePath = "Message Prefabs/ScreenTextMessage";

    /// <summary>The message template (a scene setting).</summary>
    public string messageTemplate = TemplatePath;

    /// <summary>
    /// Not cleared when a message ends; the checks on it count a destroyed object as none.
    /// </summary>
    public GameObject? currentText;
    public RectTransform? currentRect;
    public CanvasGroup? currentGroup;

    public void Show(string text) => StartCoroutine(ShowMessage(text, floating: true));

    public void ShowStatic(string text) => StartCoroutine(ShowMessage(text, floating: false));

    /// <summary>Takes the shown message away early, with a short fade.</summary>
    public void DestroyText()
    {
        StopTweens();
        if (!currentText) return;
        // The local keeps the callback on this message, even if a new one has taken over
        // currentText by the time the fade ends.
        var go = currentText!;
        UiFx.Fade(currentGroup!, 0f, 0.3f, () => Destroy(go));
    }

    private IEnumerator ShowMessage(string text, bool floating)
    {
        // Messages asked for in the same frame all wait here, then replace one another as they
        // resume.
        yield return null;
        if (currentText)
        {
            StopTweens();
            DestroyImmediate(currentText);
        }
        var go = world.Templates.Instantiate(messageTemplate, transform);
        currentText = go;
        currentGroup = UiFx.Group(go);
        // These names must match the parts made by BuildTemplate, which leaves both inactive.
        var part = go.transform.Find(floating ? "Floating Text" : "Static Text");
        part?.gameObject.SetActive(true);
        currentRect = part as RectTransform;
        var label = part?.gameObject.GetComponentInChildren<Text>(true) ?? go.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = text;

        currentGroup.alpha = 0f;
        UiFx.Fade(currentGroup, 1f, 0.2f);
        if (floating)
        {
            if (currentRect is not null)
            {
                currentRect.localScale = Vector3.Zero;
                currentRect.DOScale(1f, 0.2f);
                // The rise takes 2.5 s but the message is gone at 2.3 s (2 s delay plus 0.3 s
                // fade), so it ends just short of 50.
                currentRect.DOAnchorPosY(50f, 2.5f).SetEase(Ease.OutSine);
            }
            UiFx.Fade(currentGroup, 0f, 0.3f, () => Destroy(go), delay: 2f);
        }
        else UiFx.Fade(currentGroup, 0f, 0.3f, () => Destroy(go), delay: 4f);
    }

    private void StopTweens()
    {
        // Killing a tween does not run its completion, so a pending fade-out no longer destroys
        // its message; callers must remove it themselves. Both fields are null before the first
        // message.
        currentRect?.DOKill();
        currentGroup?.DOKill();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Canvas("Screen Text Message", 1000);
        foreach (var name in new[] { "Static Text", "Floating Text" })
        {
            var part = UiBuilder.Box(root.transform, name, Vector2.Zero, new Vector2(800, 160));
            UiBuilder.Picture(part, "core/message_panel");
            UiBuilder.Label(UiBuilder.Stretch(part.transform, "Label"), "", 46, Color.white);
            part.SetActive(false);
        }
        return root;
    }
}
