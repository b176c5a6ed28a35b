/*
 * Holds one friend's row and picture, which arrive separately and in either order. Init stores the
 * row and draws it at once on an active card; otherwise Start draws it. A picture reaching an
 * active card is shown at the end of the frame, while one reaching an inactive card is kept in
 * picture for Start.
 */
using System.Collections;
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>One card of the friends leaderboard: place, picture, name, team and stars.</summary>
public sealed class FriendLeaderboardItem : BaseBehaviour
{
    public const float PICTURE_FADE_SECONDS = 0.2f;

    public Sprite? meBackground;
    public Sprite? firstPlaceIcon, secondPlaceIcon, thirdPlaceIcon;
    public Text? playerName, teamName, starsLabel;
    public Image? profileImage, teamIcon, placeIcon;
    public Text? placeText;
    public int place, score;
    public string? id, username, team, icon;
    public bool dataReady, pictureReady;
    public Sprite? picture;

    public void Init(int place, string? username, int score, string? id, string? teamName, string? teamIcon)
    {
        this.place = place;
        this.score = score;
        this.id = id;
        this.username = username;
        team = teamName;
        icon = teamIcon;
        dataReady = true;
        if (gameObject.activeInHierarchy) SetData();
    }

    protected override void Start()
    {
        // Without a row the layout is hidden, so the card's template texts do not show.
        if (!dataReady)
        {
            transform.Find("Layout")?.gameObject.SetActive(false);
            return;
        }
        SetData();
        if (pictureReady && picture is not null) ShowPicture(picture);
    }

    public void SetData()
    {
        if (playerName is not null) playerName.text = (username ?? "").ToUpperInvariant();
        // Name and icon are both needed to count as a team. With both set but an icon such as
        // "icon_3" when only two sprites exist, the name still shows and ShowTeamIcon hides the
        // holder.
        if (string.IsNullOrEmpty(team) || string.IsNullOrEmpty(icon))
        {
            if (teamName is not null) teamName.text = LeaderboardCards.NoTeam();
            teamIcon?.transform.parent?.gameObject.SetActive(false);
        }
        else
        {
            if (teamName is not null) teamName.text = team.Trim();
            LeaderboardCards.ShowTeamIcon(teamIcon, icon);
        }
        if (starsLabel is not null) starsLabel.text = score.ToString(CultureInfo.InvariantCulture);
        LeaderboardCards.ShowPlace(place, placeIcon, placeText, firstPlaceIcon, secondPlaceIcon, thirdPlaceIcon);
    }

    public void setPlayerCard() => LeaderboardCards.MarkOwnCard(transform, meBackground);

    public void PictureReceivedCallback(Sprite? sprite)
    {
        // The answer may come after the card is gone, or without a picture; the image then stays
        // as it is.
        if (sprite is null || this == null) return;
        if (gameObject.activeInHierarchy)
        {
            StartCoroutine(SetItemPicture(sprite));
            return;
        }
        picture = sprite;
        pictureReady = true;
    }

    private IEnumerator SetItemPicture(Sprite sprite)
    {
        yield return WaitForEndOfFrame.Instance;
        ShowPicture(sprite);
    }

    private void ShowPicture(Sprite sprite)
    {
        if (profileImage is null) return;
        profileImage.sprite = sprite;
        var c = profileImage.color;
        // Alpha must drop to 0 first, or an image that is already opaque would swap without a
        // visible fade. The tint is kept.
        profileImage.color = new Color(c.r, c.g, c.b, 0f);
        profileImage.DOFade(1f, PICTURE_FADE_SECONDS);
    }
}
