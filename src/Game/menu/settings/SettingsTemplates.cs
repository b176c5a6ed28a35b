/*
 * Builds the object trees of the settings popups in code and registers a builder for each under
 * its template name. Each builder makes a frame, adds the popup's component, then lays out the
 * children and wires their clicks to that component. The components later find many of these
 * children by path, so object names here are part of the contract with the popup classes. Text
 * comes from the string tables at build time, except where a popup fills it in later.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>The settings, user-name and language popups, and the Facebook state popups they open.</summary>
public static class SettingsTemplates
{
    public const string LANGUAGE_POPUP = "Popup Prefabs/Language Settings Popup";
    public const string FACEBOOK_LOGIN_POPUP = "Popup Prefabs/Settings Facebook Login Popup";
    public const string FACEBOOK_LOGOUT_POPUP = "Popup Prefabs/Settings Facebook Logout Popup";
    private const string TABLE = "popups";

    public static void Register(World w)
    {
        var t = w.Templates;
        // The language popup stands for the whole set: the five templates are registered together,
        // so finding this one means that the others are there. A template added to this method is
        // covered by the same test.
        if (t.Has(LANGUAGE_POPUP)) return;
        t.Register(MenuTemplates.SETTINGS_POPUP, Settings);
        t.Register(MenuTemplates.USERNAME_POPUP, Username);
        t.Register(LANGUAGE_POPUP, Language);
        t.Register(FACEBOOK_LOGIN_POPUP, FacebookLogin);
        t.Register(FACEBOOK_LOGOUT_POPUP, FacebookLogout);
    }

    private static string Text(string key) => MenuUi.Text(TABLE, key);

    // ---- settings ----------------------------------------------------------------------------------

    private static GameObject Settings()
    {
        var size = new Vector2(880, 1420);
        var (root, layout) = LevelPopupParts.Frame("Main Settings Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<MainSettingsPopup>();
        var l = layout.transform;
        var w = root.world;
        // Only the "off" pictures are assigned here. MainSettingsPopup.Init takes the "on"
        // pictures from the switch images built below, so it must be called on the finished popup
        // before the switches are used.
        popup.soundDisabledSprite = UiBuilder.Art(w, "ui/fan_sound_off");
        popup.musicDisabledSprite = UiBuilder.Art(w, "ui/fan_music_off");
        LevelPopupParts.Title(l, 610, 760, 66).text = Text("settings.title");

        var toggles = UiBuilder.Box(l, "Toggle Buttons", new Vector2(0, 420), new Vector2(760, 240));
        // The name "sound" yields "sound_panel" and "sound_button", the path that
        // MainSettingsPopup.Init looks up; "music" works the same way.
        Switch(toggles.transform, "sound", -180, "ui/fan_sound_on", Text("settings.sound"), popup.OnSoundButtonClicked);
        Switch(toggles.transform, "music", 180, "ui/fan_music_on", Text("settings.music"), popup.OnMusicButtonClicked);

        var fb = LevelPopupParts.Button(l, "Facebook Button", LevelPopupParts.BlueButton, new Vector2(0, 190), new Vector2(640, 140), "", popup.OnFacebookButtonClicked);
        // Init looks for "Facebook Button/Text" and writes the connected or disconnected wording
        // there, so the label is created empty and renamed to match.
        fb.transform.Find("Label")!.gameObject.name = "Text";
        // The four large buttons sit 160 apart, at 190, 30, -130 and -290; with a height of 140
        // that leaves gaps of 20.
        LevelPopupParts.Button(l, "Username Button", LevelPopupParts.YellowButton, new Vector2(0, 30), new Vector2(640, 140), Text("settings.username"), popup.OnUsernameButtonClicked);
        LevelPopupParts.Button(l, "Language Button", LevelPopupParts.YellowButton, new Vector2(0, -130), new Vector2(640, 140), Text("settings.language"), popup.OnLanguageButtonClicked);
        LevelPopupParts.Button(l, "Rate Us Button", LevelPopupParts.GreenButton, new Vector2(0, -290), new Vector2(640, 140), Text("settings.rateus"), popup.OnRateUsButtonClicked);
        // The two links share one line: centred on -180 and 180 and 340 wide, they stop 10 short
        // of the middle on either side.
        LinkButton(l, "Privacy Button", -180, Text("settings.privacy"), popup.OnPrivacyPolicyButtonClicked);
        LinkButton(l, "Terms Button", 180, Text("settings.terms"), popup.OnTermsOfServiceButtonClicked);

        // The developer button: the emblem at the foot of the panel, which gives nothing away.
        MenuUi.Button(l, "Debug Button", "loading/logo_emblem", new Vector2(0, -590), new Vector2(120, 120), null, popup.OnDebugButtonClicked);
        var state = LevelPopupParts.Line(l, "Debug State", -660, 30, 50, 600);
        state.text = Text("settings.debug");
        state.color = Color.FromHex("#b3122a");
        // Starts hidden; MainSettingsPopup.Init shows it in builds that are not in release mode.
        state.gameObject.SetActive(false);
        LevelPopupParts.Close(l, size, popup.OnCloseButtonClicked);
        return root;
    }

    private static void Switch(Transform parent, string name, float x, string sprite, string label, Action onClick)
    {
        var panel = UiBuilder.Box(parent, name + "_panel", new Vector2(x, 0), new Vector2(300, 240));
        MenuUi.Picture(panel.transform, "Back", "ui/fan_button", new Vector2(0, 30), new Vector2(190, 190));
        var b = UiBuilder.Button(panel.transform, name + "_button", sprite, new Vector2(0, 30), new Vector2(150, 150), null, onClick);
        // The popup reaches this button's image by path, so the object has to carry exactly this
        // name.
        b.gameObject.name = name + "_button";
        LevelPopupParts.Line(panel.transform, "Label", -95, 40, 60, 300).text = label;
    }

    private static void LinkButton(Transform parent, string name, float x, string label, Action onClick)
    {
        var go = UiBuilder.Box(parent, name, new Vector2(x, -450), new Vector2(340, 90));
        // A text link has no picture of its own, so the hit area gives the button a graphic that
        // covers the whole box and not just the letters.
        var img = MenuUi.HitArea(go);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        var t = UiBuilder.FitToBox(UiBuilder.Label(UiBuilder.Stretch(go.transform, "Label"), "<b>" + label + "</b>", 36, MenuUi.Sky, bold: false), oneLine: true);
        // The bold style comes from markup inside the string, with the label's own bold switched
        // off, so rich text has to be on for the markup to take effect.
        t.supportRichText = true;
    }

    // ---- user name ---------------------------------------------------------------------------------

    private static GameObject Username()
    {
        var size = new Vector2(880, 860);
        var (root, layout) = LevelPopupParts.Frame("Username Menu Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<UsernameSettingsPopup>();
        LevelPopupParts.Title(layout.transform, 310, 760, 58).text = MenuUi.Text(MainMenuScreen.TABLE, "username.title");
        LevelPopupParts.Line(layout.transform, "Message", 170, 40, 120, 760).text = MenuUi.Text(MainMenuScreen.TABLE, "username.message");

        // UsernameSettingsPopup.Start finds "Input Field", its "Text" child and "Button" by these
        // names, and sets the character limit and the suggested name itself.
        var field = UiBuilder.Box(layout.transform, "Input Field", new Vector2(0, 10), new Vector2(680, 130));
        var bg = MenuUi.Sliced(field, "menu/input_field");
        // The background receives the taps for the field, since it is also the input's target
        // graphic.
        bg.raycastTarget = true;
        var input = field.AddComponent<InputField>();
        input.targetGraphic = bg;
        var text = UiBuilder.Label(MenuUi.Inset(field.transform, "Text", 40, 10, 40, 10), "", 52, LevelPopupParts.InkColor);
        var hint = UiBuilder.Label(MenuUi.Inset(field.transform, "Placeholder", 40, 10, 40, 10), MenuUi.Text(MainMenuScreen.TABLE, "username.placeholder"), 40,
            new Color(0.3f, 0.32f, 0.5f, 0.7f), bold: false);
        input.textComponent = text;
        input.placeholder = hint;
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -250), new Vector2(420, 150),
            MenuUi.Text(MainMenuScreen.TABLE, "username.button"), popup.OnButtonClicked);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButtonClicked);
        return root;
    }

    // ---- language ----------------------------------------------------------------------------------

    private static readonly string[] languageKeys = { "language.english", "language.spanish", "language.french", "language.german" };

    private static GameObject Language()
    {
        var size = new Vector2(860, 1100);
        var (root, layout) = LevelPopupParts.Frame("Language Settings Popup", size, MenuTemplates.POPUP_SORTING_ORDER);
        var popup = root.AddComponent<LanguageSettingsPopup>();
        LevelPopupParts.Title(layout.transform, 450, 760, 64).text = Text("language.title");
        // "Toggle Group", "Container", the row name and "Toggle" together form the path that
        // LanguageSettingsPopup.ToggleOf searches; renaming one of them makes its lookup return
        // null.
        var groupGo = UiBuilder.Box(layout.transform, "Toggle Group", new Vector2(0, 40), new Vector2(700, 640));
        var group = groupGo.AddComponent<ToggleGroup>();
        var container = UiBuilder.Stretch(groupGo.transform, "Container");
        // The same index picks the language name and its text key, so Languages and languageKeys
        // must keep the same order and length.
        for (int i = 0; i < LanguageSettingsPopup.Languages.Length; i++)
        {
            // Rows are centred at 240, 80, -80 and -240 for indexes 0 to 3. The last one ends at
            // -305, just inside the 640-high group, so a fifth row at -400 would fall outside it.
            var row = UiBuilder.Box(container.transform, LanguageSettingsPopup.Languages[i] + " Lang", new Vector2(0, 240 - 160 * i), new Vector2(640, 130));
            var face = MenuUi.Sliced(row, "menu/counter_pill", MenuUi.Navy);
            face.raycastTarget = true;
            var toggleGo = UiBuilder.Box(row.transform, "Toggle", new Vector2(-250, 0), new Vector2(96, 96));
            var box = UiBuilder.Picture(toggleGo, "menu/booster_slot");
            box.raycastTarget = true;
            var check = UiBuilder.Picture(UiBuilder.Box(toggleGo.transform, "Check", Vector2.Zero, new Vector2(84, 84)), "menu/booster_check");
            var toggle = toggleGo.AddComponent<Toggle>();
            // The row's face, not the small box, is the target graphic, so the toggle's press
            // feedback covers the whole row.
            toggle.targetGraphic = face;
            toggle.graphic = check;
            // Sharing one group keeps the languages exclusive: turning one toggle on turns the
            // previous one off.
            toggle.group = group;
            toggle.onValueChanged.AddListener(_ => popup.checkPressed());
            UiBuilder.Label(UiBuilder.Box(row.transform, "Label", new Vector2(50, 0), new Vector2(460, 110)), Text(languageKeys[i]), 54, Color.white);
            // A tap anywhere on the row picks its language.
            var rowButton = row.AddComponent<Button>();
            rowButton.targetGraphic = face;
            // Sets the toggle instead of flipping it, so a tap on the row already chosen leaves it
            // chosen. The variable is declared inside the loop, so each row's handler keeps its
            // own toggle.
            rowButton.onClick.AddListener(() => toggle.isOn = true);
        }
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -420), new Vector2(420, 150),
            Text("simplepopup.button.ok"), popup.OnButtonClicked);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButtonClicked);
        return root;
    }

    // ---- Facebook ----------------------------------------------------------------------------------

    private static GameObject FacebookLogin()
    {
        // Sorted one step above the logout popup, because continueFacebookLogout opens this one as
        // the result of a confirmed logout and it has to appear on top. It gets no close button,
        // unlike the other popups built here.
        var (root, layout) = LevelPopupParts.Frame("Facebook Login Popup", new Vector2(900, 820), MenuTemplates.POPUP_SORTING_ORDER + 2);
        var popup = root.AddComponent<FacebookLoginPopup>();
        var title = UiBuilder.Box(layout.transform, "Label", new Vector2(0, 320), new Vector2(760, 120));
        // The title and the message below are left empty, as the same popup serves the connecting,
        // connected and disconnected states.
        UiBuilder.Label(UiBuilder.Stretch(title.transform, "Text"), "", 64, LevelPopupParts.TitleColor);
        LevelPopupParts.Line(layout.transform, "Text", -20, 44, 260, 760);
        // Both icons occupy the same spot, so they start hidden and at most one should be shown at
        // a time.
        MenuUi.Picture(layout.transform, "connected icon", "ui/check", new Vector2(0, 180), new Vector2(150, 150)).gameObject.SetActive(false);
        MenuUi.Picture(layout.transform, "disconnected icon", "powerups/lock", new Vector2(0, 180), new Vector2(150, 150)).gameObject.SetActive(false);
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -280), new Vector2(440, 140),
            Text("simplepopup.button.ok"), popup.OnButtonClicked);
        return root;
    }

    private static GameObject FacebookLogout()
    {
        var size = new Vector2(900, 820);
        // One step above the settings popup that opens it, and one below the login result that may
        // follow.
        var (root, layout) = LevelPopupParts.Frame("Facebook Logout Popup", size, MenuTemplates.POPUP_SORTING_ORDER + 1);
        var popup = root.AddComponent<FacebookLogoutPopup>();
        LevelPopupParts.Title(layout.transform, 320).text = Text("facebook.login.title");
        LevelPopupParts.Line(layout.transform, "Text", 40, 44, 260, 760).text = Text("facebook.logout.confirmation.text");
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.RedButton, new Vector2(0, -280), new Vector2(440, 140),
            Text("facebook.logout.confirmation.button"), popup.OnButtonClicked);
        LevelPopupParts.Close(layout.transform, size, popup.OnCloseButtonClicked);
        return root;
    }
}
