/*
 * Each enable compares the selected level with the last one loaded; a different level sends the
 * strip back to its hidden position and asks FacebookFriendsManager for rows. The rows are sorted
 * into pendingRows and, on an active panel, wait for the end of the frame before BuildPanel fills
 * up to three slots and requests their pictures. Rows that reach an inactive panel are built at
 * once, while pictures wait in the avatar fields for the next enable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Three slots with the scores and pictures of friends for the selected level, best first; it
/// slides in when the first rows arrive. Only players signed in with Facebook see it.
/// </summary>
public sealed class FacebookFriendsPanel : BaseBehaviour
{
    public const float HIDDEN_Y = -350f;
    public const float SHOWN_Y = -40f;
    public const float SHOW_SECONDS = 0.5f;
    public const float SHOW_DELAY = 0.1f;
    public const float PICTURE_FADE_SECONDS = 0.2f;

    public GameObject? player1, player2, player3;
    public Sprite? player1Avatar, player2Avatar, player3Avatar;
    public bool available;
    /// <summary>
    /// Start lowers this by the bottom margin, so a margin of 30 gives -380. LoadData parks the
    /// panel here.
    /// </summary>
    public float initialPos = HIDDEN_Y;
    public int loadedLevel;
    public bool init;

    // Rows waiting for the end of a frame; kept when the panel is switched off meanwhile (which
    // stops the wait), so the next enable still shows them although it asks for nothing new.
    private List<FacebookFriendsManager.FriendData>? pendingRows;

    public bool IsAvailable() => available;

    /// <summary>
    /// A number other than 1 or 2 falls through to the third slot.
    /// </summary>
    private GameObject? Slot(int k) => k switch { 1 => player1, 2 => player2, _ => player3 };

    private static float BottomMargin() => ScreenAreaManager.instance is { } a && a.HasNotch() ? a.GetBottomMargin() : 0f;

    protected override void Start()
    {
        if (!(PlayerDataManager.instance?.getIsFacebook() ?? false))
        {
            available = false;
            gameObject.SetActive(false);
            return;
        }
        initialPos -= BottomMargin();
        available = true;
    }

    protected override void OnEnable()
    {
        int level = LevelLoadParams.Ensure().GetSelectedLevel();
        if (level != loadedLevel)
        {
            LoadData(level);
            loadedLevel = level;
        }
        else if (pendingRows is not null) StartCoroutine(BuildList());
        // Shows pictures that came in while the panel was inactive, and empties each field so the
        // next enable does not assign the same picture again.
        for (int k = 1; k <= 3; k++)
        {
            var stored = k switch { 1 => player1Avatar, 2 => player2Avatar, _ => player3Avatar };
            if (stored is null) continue;
            ShowPicture(k, stored);
            if (k == 1) player1Avatar = null;
            else if (k == 2) player2Avatar = null;
            else player3Avatar = null;
        }
        init = true;
    }

    public void LoadData(int level)
    {
        ((RectTransform)transform).anchoredPosition = new Vector2(0, initialPos);
        FacebookFriendsManager.instance?.GetFriendsForLevel(level, rows =>
        {
            if (this == null) return;
            // Equal scores keep the order of the answer. A second answer before the build replaces
            // the first.
            pendingRows = rows.OrderByDescending(r => r.currentLevelScore).ToList();
            if (gameObject.activeInHierarchy) StartCoroutine(BuildList());
            else BuildPending();
        });
    }

    private IEnumerator BuildList()
    {
        yield return WaitForEndOfFrame.Instance;
        BuildPending();
    }

    private void BuildPending()
    {
        var rows = pendingRows;
        // Cleared before building, so if two waits end in the same frame, the second finds null
        // and does nothing.
        pendingRows = null;
        if (rows is not null) BuildPanel(rows);
    }

    public void BuildPanel(List<FacebookFriendsManager.FriendData> rows)
    {
        if (rows.Count == 0) return;
        // init stays false until the first OnEnable ends; rows built before that fill the slots
        // without starting the slide.
        if (init) ShowPanel();
        for (int k = 1; k <= Math.Min(3, rows.Count); k++)
        {
            var row = rows[k - 1];
            var slot = Slot(k);
            // A copy for the callback: all passes share the loop variable, so with three rows a
            // late picture would see k = 4 and Slot would send it to player3.
            int index = k;
            FacebookFriendsManager.instance?.GetFriendImage(row.id, sprite => PictureArrived(index, sprite));
            if (slot?.transform.Find("Score")?.GetComponent<Text>() is { } score) score.text = row.currentLevelScore.ToString(CultureInfo.InvariantCulture);
            slot?.transform.Find("Icon")?.gameObject.SetActive(true);
        }
    }

    private void PictureArrived(int k, Sprite? sprite)
    {
        if (sprite is null || this == null) return;
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(SetSprite(k, sprite));
            return;
        }
        if (k == 1) player1Avatar = sprite;
        else if (k == 2) player2Avatar = sprite;
        else player3Avatar = sprite;
    }

    private IEnumerator SetSprite(int k, Sprite sprite)
    {
        yield return WaitForEndOfFrame.Instance;
        ShowPicture(k, sprite);
    }

    private void ShowPicture(int k, Sprite sprite)
    {
        if (Slot(k)?.transform.Find("Profile/mask/photo")?.GetComponent<Image>() is not { } photo) return;
        photo.sprite = sprite;
        photo.DOFade(1f, PICTURE_FADE_SECONDS);
    }

    /// <summary>
    /// With a bottom margin of 30 the strip stops at -70 instead of -40, the same shift that Start
    /// gives the hidden position.
    /// </summary>
    public void ShowPanel()
        => ((RectTransform)transform).DOAnchorPosY(SHOWN_Y - BottomMargin(), SHOW_SECONDS).SetEase(Ease.OutBack).SetDelay(SHOW_DELAY);
}
