/*
 * Drives a five-tab bar from stored layouts. A press, or any outside caller, goes through
 * setBottomActive, which resets the pictures and labels, moves the parts to the layout stored for
 * that index and then reports the index. LateUpdate shifts the highlight artwork against its
 * moving window. The tab order store, characters, home, team, leaderboard (0 to 4) is shared by
 * the press handlers, the arrays in setBottomActive and the bottomPositions list, so it must be
 * changed in all of them together.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's bottom bar: five tab buttons, a highlight window that slides under the chosen one
/// (its artwork held still while the window moves over it), the chosen button's label, and the
/// chosen index reported to the menu after every selection.
/// </summary>
public sealed class HUDBottom : BaseBehaviour
{
    public const float bottom_transition_time = 0.25f;

    public GameObject? HudSelectedMask;
    public GameObject? HudSelectedPanel;
    /// <summary>
    /// Indexed by tab, one full layout of the bar for each choice.
    /// </summary>
    public List<HUDBottomPositions> bottomPositions = new();
    public GameObject? storeButton, charactersButton, homeButton, teamButton, leaderboardButton;
    public GameObject? glassReflection;
    public GameObject? line1, line2, line3, line4;
    public GameObject? storeText, charactersText, homeText, teamText, leaderboardText;
    public Sprite? storeButtonSprite, storeButtonActiveSprite, charactersButtonSprite, charactersButtonActiveSprite;
    public Sprite? homeButtonSprite, homeButtonActiveSprite, teamButtonSprite, teamButtonActiveSprite;
    public Sprite? leaderboardButtonSprite, leaderboardButtonActiveSprite;

    public Vector3 vec;
    public RectTransform? maskTransform, panelTransform, storeButtonTransform, charactersButtonTransform, homeButtonTransform;
    public RectTransform? teamButtonTransform, leaderboardButtonTransform, glassReflectionTransform;
    public RectTransform? line1Transform, line2Transform, line3Transform, line4Transform;
    public Action<int>? onTabChangedCallback;

    /// <summary>The tab last highlighted.</summary>
    public int selected { get; private set; } = -1;

    private bool cached;

    protected override void Start()
    {
        Cache();
        // Home is placed without a slide, whatever was selected before Start. The callback is told
        // too if it is already set.
        setBottomActive(2, false);
        if (ScreenAreaManager.instance is { } area && area.HasNotch())
        {
            var rt = (RectTransform)transform;
            // On a notched screen the bar grows by the bottom margin; the stored positions are not
            // changed.
            rt.sizeDelta += new Vector2(0, area.GetBottomMargin());
        }
    }

    private void Cache()
    {
        // Runs once, from Start or from an earlier setBottomActive. Objects assigned to the fields
        // after that are not picked up.
        if (cached) return;
        cached = true;
        maskTransform = Rect(HudSelectedMask);
        panelTransform = Rect(HudSelectedPanel);
        storeButtonTransform = Rect(storeButton);
        charactersButtonTransform = Rect(charactersButton);
        homeButtonTransform = Rect(homeButton);
        teamButtonTransform = Rect(teamButton);
        leaderboardButtonTransform = Rect(leaderboardButton);
        glassReflectionTransform = Rect(glassReflection);
        line1Transform = Rect(line1);
        line2Transform = Rect(line2);
        line3Transform = Rect(line3);
        line4Transform = Rect(line4);
    }

    /// <summary>
    /// A missing object gives null, which Move and LateUpdate skip, so a bar lacking some parts
    /// still works.
    /// </summary>
    private static RectTransform? Rect(GameObject? go) => go ? go!.transform as RectTransform : null;

    // The highlight artwork stays where it is while its window slides over it.
    protected override void LateUpdate()
    {
        if (maskTransform is null || panelTransform is null) return;
        var p = maskTransform.localPosition;
        // Only x is negated. With the window at x 200 the artwork gets -200, and inside the window
        // the two cancel out. It runs late in the frame so that it follows the window's newest
        // position.
        panelTransform.localPosition = new Vector3(-p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Holds a single callback: a new one replaces the last, and null switches reporting off.
    /// </summary>
    public void SetOnTabChangedCallback(Action<int>? callback) => onTabChangedCallback = callback;

    public void storeButtonPressed() => setBottomActive(0, true);

    public void charactersButtonPressed() => setBottomActive(1, true);

    public void homeButtonPressed() => setBottomActive(2, true);

    public void teamButtonPressed() => setBottomActive(3, true);

    public void leaderboardButtonPressed() => setBottomActive(4, true);

    /// <summary>
    /// The index needs an entry in bottomPositions. Choosing the current tab again is not filtered
    /// out: it redoes the layout and reports once more.
    /// </summary>
    public void setBottomActive(int index, bool withTransition)
    {
        Cache();
        selected = index;
        var buttons = new[] { storeButton, charactersButton, homeButton, teamButton, leaderboardButton };
        var labels = new[] { storeText, charactersText, homeText, teamText, leaderboardText };
        var normal = new[] { storeButtonSprite, charactersButtonSprite, homeButtonSprite, teamButtonSprite, leaderboardButtonSprite };
        var active = new[] { storeButtonActiveSprite, charactersButtonActiveSprite, homeButtonActiveSprite, teamButtonActiveSprite, leaderboardButtonActiveSprite };
        // All five go back to normal first, so the previously chosen tab need not be known.
        for (int i = 0; i < 5; i++)
        {
            labels[i]?.SetActive(false);
            SetSprite(buttons[i], normal[i]);
        }
        if (index >= 0 && index < 5)
        {
            labels[index]?.SetActive(true);
            SetSprite(buttons[index], active[index]);
        }

        var p = bottomPositions[index];
        float d = withTransition ? bottom_transition_time : 0f;
        Move(maskTransform, p.mask, d);
        // The reflection has no position of its own and travels with the highlight window.
        Move(glassReflectionTransform, p.mask, d);
        Move(storeButtonTransform, p.storeButton, d);
        Move(line1Transform, p.line1, d);
        Move(charactersButtonTransform, p.charactersButton, d);
        Move(line2Transform, p.line2, d);
        Move(homeButtonTransform, p.homeButton, d);
        Move(line3Transform, p.line3, d);
        Move(teamButtonTransform, p.teamButton, d);
        Move(line4Transform, p.line4, d);
        Move(leaderboardButtonTransform, p.leaderboardsButton, d);

        // Called at once, while a slide of 0.25 seconds may still be running.
        onTabChangedCallback?.Invoke(index);
    }

    private static void SetSprite(GameObject? button, Sprite? sprite)
    {
        var img = button?.GetComponent<Image>();
        // Without a picture to set, the button keeps the one it has.
        if (img is null || sprite is null) return;
        img.sprite = sprite;
        // The picture's own size is applied because the normal and active art may differ in size.
        img.SetNativeSize();
    }

    private static void Move(RectTransform? rt, Vector3 to, float duration)
    {
        if (rt is null) return;
        // Stops a slide still running from an earlier choice, which would otherwise keep pulling
        // the part towards its old place.
        rt.DOKill();
        var target = new Vector2(to.X, to.Y);
        if (duration <= 0f) rt.anchoredPosition = target;
        else rt.DOAnchorPos(target, duration);
    }
}
