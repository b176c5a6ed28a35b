/*
 * Fills and adjusts the parts of one speech bubble, which it finds by name under the "Layout"
 * child on each call. Nearly every lookup tolerates a missing child or component, so a bubble
 * lacking a part skips that step, but "Layout" itself must exist. Start sizes the shadow a frame
 * later from the bubble's size, while the other methods are called from outside to set text,
 * avatar and colour.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>One speech bubble of the level dialog: the speaker's name, the line, the avatar and the speaker's bubble colour.</summary>
public sealed class DialogChat : BaseBehaviour
{
    public enum ChatType { Villain = 0, Hero = 1 }

    public const float SHADOW_EXTRA_WIDTH = 13f;
    public const float SHADOW_EXTRA_HEIGHT = 18f;

    public float chatBubbleDuration;
    public ChatType type;

    private Transform Layout => transform.Find("Layout")!;

    private GameObject? Child(string name) => Layout.Find(name)?.gameObject;

    protected override void Start() => StartCoroutine(SizeShadow());

    private IEnumerator SizeShadow()
    {
        // Waits one frame, so the shadow copies the bubble's size after the frame in which Start
        // ran.
        yield return null;
        if (Child("Shadow") is { } shadow && Child("Bubble") is { } bubble)
            ((RectTransform)shadow.transform).sizeDelta = ((RectTransform)bubble.transform).sizeDelta + new Vector2(SHADOW_EXTRA_WIDTH, SHADOW_EXTRA_HEIGHT);
    }

    public void Init(string name, string? message, Color color)
    {
        message ??= "";
        if (Child("Username")?.GetComponent<Text>() is { } user)
        {
            user.text = name;
            user.color = color;
        }
        if (Layout.Find("Bubble/Message")?.GetComponent<Text>() is { } line)
        {
            line.text = message;
            line.color = color;
        }
        // Grows with the text: 20 characters give 0.8 + 0.05 * 20 = 1.8, and a null or empty
        // message gives 0.8.
        chatBubbleDuration = 0.8f + 0.05f * message.Length;
        Child("Username")?.SetActive(false);
    }

    public void SetAvatar(Sprite? avatar)
    {
        if (Child("Avatar")?.GetComponent<Image>() is { } img)
        {
            img.sprite = avatar;
            // With no sprite the image is switched off, so no blank picture is drawn.
            img.enabled = avatar is not null;
        }
    }

    /// <summary>The speaker's bubble colour, our stand-in for a bubble material.</summary>
    public void SetMaterial(Color material)
    {
        if (Child("Bubble")?.GetComponent<Image>() is { } bubble) bubble.color = material;
        if (Child("Border")?.GetComponent<Image>() is { } border) border.color = material;
    }

    public void SetDefaultAvatarLabel()
    {
        if (!GameParams.RELEASE_MODE) Child("Default Avatar")?.SetActive(true);
    }

    public void DeactivateAvatar()
    {
        if (Child("Bubble") is { } bubble)
        {
            ((RectTransform)bubble.transform).anchoredPosition = Vector2.Zero;
            if (bubble.GetComponent<HorizontalLayoutGroup>() is { } row)
            {
                row.padding.right = 50;
                row.padding.top = 0;
            }
        }
        // Adds to the current limit, so a second call on the same bubble would widen it by another
        // 160.
        if (GetComponent<ContentSizeController>() is { } size) size.MaxWidth += 160f;
        foreach (var n in new[] { "Username", "Image", "Border", "Avatar" }) Child(n)?.SetActive(false);
    }
}
