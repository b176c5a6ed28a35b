/*
 * Creates a clipping window under the given root, a strip inside it and three slots, then attaches
 * FacebookFriendsPanel and hands it the slots. The panel later finds a slot's children by name, so
 * "Score", "Icon" and "Profile/mask/photo" must match the paths it searches.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>Builds the friends panel of the pre-level screen: three slots in a strip that slides up from under its window.</summary>
internal static class FriendsPanelBuilder
{
    public const string WINDOW = "Facebook Friends Window";
    public const string PANEL = "Facebook Friends Panel";

    public static FacebookFriendsPanel Build(Transform root)
    {
        var window = UiBuilder.Box(root, WINDOW, new Vector2(0, 640), new Vector2(960, 300));
        // Clips the strip: at y -350 with a height of 300, its top edge lies 50 below the window's
        // bottom edge, so it is out of sight until ShowPanel raises it.
        window.AddComponent<RectMask2D>();
        var go = GameObject.CreateUI(PANEL, window.transform);
        var rt = UiBuilder.Rect(go);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(960, 300);
        rt.anchoredPosition = new Vector2(0, FacebookFriendsPanel.HIDDEN_Y);
        var back = UiBuilder.Stretch(go.transform, "Back");
        UiBuilder.Picture(back, "menu/friends_panel").type = Image.Type.Sliced;
        var panel = go.AddComponent<FacebookFriendsPanel>();
        var slots = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The three centres lie at x -300, 0 and 300.
            var slot = UiBuilder.Box(go.transform, "player" + (i + 1), new Vector2(-300 + 300 * i, 10), new Vector2(200, 250));
            UiBuilder.Picture(slot, "social/friend_slot");
            var profile = UiBuilder.Box(slot.transform, "Profile", new Vector2(0, 28), new Vector2(128, 128));
            var mask = UiBuilder.Stretch(profile.transform, "mask");
            UiBuilder.Picture(mask, "social/silhouette");
            var photo = UiBuilder.Picture(UiBuilder.Stretch(mask.transform, "photo"), "social/silhouette");
            // Zero alpha lets the silhouette behind show until the panel fades a picture in.
            photo.color = new Color(1f, 1f, 1f, 0f);
            SocialTemplates.Label(slot.transform, "Score", new Vector2(0, -80), new Vector2(180, 60), 42, UiBuilder.Gold);
            var icon = UiBuilder.Picture(UiBuilder.Box(slot.transform, "Icon", new Vector2(70, 90), new Vector2(64, 64)), "social/facebook_badge");
            // Hidden until BuildPanel has a row for this slot.
            icon.gameObject.SetActive(false);
            slots[i] = slot;
        }
        (panel.player1, panel.player2, panel.player3) = (slots[0], slots[1], slots[2]);
        return panel;
    }
}
