/*
 * Plays through the settings popup and what opens from it: language, username, debug console, web
 * pages and rating. Tests open the menu, press buttons by their scene path and let game time pass
 * so that popups can open or close. Results are read from the popup component, the key-value store
 * or the player data manager. Most paths start in OpenSettings, because the other popups are
 * reached through buttons of the settings popup.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Menu;

public class SettingsPopupsTests
{
    private const string Settings = "Main Settings Popup/Layout/";
    private const string Language = "Language Settings Popup/Layout/";
    private const string Username = "Username Menu Popup/Layout/";

    /// <summary>
    /// The wait of 0.8 s lets the popup open before it is looked up; the lookup skips inactive
    /// objects, so a popup that is not showing gives null.
    /// </summary>
    private static MainSettingsPopup OpenSettings(TestGame game)
    {
        game.Press("Main Menu/Top HUD/Settings Button");
        game.Seconds(0.8f);
        return game.World.FindObjectOfType<MainSettingsPopup>(false)!;
    }

    [Fact]
    public void Music_switched_on_restarts_the_menu_music_and_switched_off_only_stores_it()
    {
        // The setting is stored before the menu starts, so that the popup first shows the disabled
        // sprite and the first press switches music on.
        using var game = MenuGame.Open(before: g => g.Store.SetInt(AudioManager.key_music_enabled, 0));
        var music = MenuGame.Menu.menuScreenAudio!;
        // Stopping the source first means that isPlaying can only become true again through the
        // button.
        music.Stop();
        var popup = OpenSettings(game);
        Assert.True(MenuGame.Menu.popupActive);
        Assert.Same(popup.musicDisabledSprite, popup.musicButtonImage!.sprite);

        game.Press(Settings + "Toggle Buttons/music_panel/music_button");
        // The default of -1 differs from both stored values, so a key that was never written fails
        // the check.
        Assert.Equal(1, game.Store.GetInt(AudioManager.key_music_enabled, -1));
        Assert.True(music.isPlaying);
        Assert.Same(popup.musicButtonSprite, popup.musicButtonImage.sprite);

        game.Press(Settings + "Toggle Buttons/music_panel/music_button");
        Assert.Equal(0, game.Store.GetInt(AudioManager.key_music_enabled, -1));
        game.Press(Settings + "Toggle Buttons/sound_panel/sound_button");
        Assert.Equal(0, game.Store.GetInt(AudioManager.key_sound_enabled, -1));
        Assert.Same(popup.soundDisabledSprite, popup.soundButtonImage!.sprite);

        game.Press(Settings + "Close Button");
        game.Seconds(0.5f);
        // Inactive objects are included here, so the popup must be destroyed and not just hidden.
        Assert.Null(game.World.FindObjectOfType<MainSettingsPopup>(true));
        Assert.False(MenuGame.Menu.popupActive);
    }

    [Fact]
    public void The_language_popup_shows_the_current_language_and_reloads_only_on_a_change()
    {
        using var game = MenuGame.Open(before: g => g.Store.SetString(LocaleManager.key_language, "German"));
        var menu = MenuGame.Menu;
        OpenSettings(game);
        game.Press(Settings + "Language Button");
        game.Seconds(0.8f);
        var popup = game.World.FindObjectOfType<LanguageSettingsPopup>(false)!;
        // The expected flags follow the order of LanguageSettingsPopup.Languages, in which German
        // is the fourth entry.
        Assert.Equal(new[] { false, false, false, true }, LanguageSettingsPopup.Languages.Select(l => popup.ToggleOf(l)!.isOn));
        // Confirming the unchanged language only closes the popup: the menu instance stays the
        // same object, which shows that no reload took place.
        game.Press(Language + "Button");
        game.Seconds(0.6f);
        Assert.Null(game.World.FindObjectOfType<LanguageSettingsPopup>(true));
        Assert.Same(menu, MainMenuScreen.instance);

        game.Press(Settings + "Language Button");
        game.Seconds(0.8f);
        game.Press(Language + "Toggle Group/Container/French Lang/Toggle");
        game.Press(Language + "Button");
        Assert.Equal("French", game.Store.GetString(LocaleManager.key_language, ""));
        // The old menu is started as well, so without the reference comparison this wait would end
        // at once, before the reload.
        game.Until(() => MainMenuScreen.instance is { started: true } m && !ReferenceEquals(m, menu), 10f, "the menu reloaded");
        Assert.Equal("Boutique", LocaleManager.instance!.get("main_menu_tab", "tab.store"));
    }

    [Fact]
    public void A_player_without_a_name_gets_a_hero_suggestion_and_an_emptied_field_cannot_be_confirmed()
    {
        // Nameless after the start: with no name at the start the menu opens its own name tutorial.
        using var game = MenuGame.Open();
        PlayerDataManager.instance!.playerData.name = "";
        OpenSettings(game);
        game.Press(Settings + "Username Button");
        game.Seconds(0.8f);
        var popup = game.World.FindObjectOfType<UsernameSettingsPopup>(false)!;
        var field = popup.inputField!;
        // The suggestion is "Hero" followed by one to seven digits.
        Assert.Matches("^Hero[0-9]{1,7}$", field.text);
        Assert.True(popup.button!.interactable);

        // Pressing the field clears the suggestion, and the empty text in turn disables the
        // button.
        game.Press(Username + "Input Field");
        Assert.Equal("", field.text);
        Assert.False(popup.button.interactable);
        // A press on the disabled button must have no effect: the popup stays and no name is
        // stored.
        game.Press(Username + "Button");
        game.Seconds(0.5f);
        Assert.False(popup.IsDestroyed);
        Assert.True(string.IsNullOrEmpty(PlayerDataManager.instance!.getName()));

        // Setting the text filters it at once: the exclamation mark is dropped while the space is
        // kept, and the button becomes usable again.
        field.text = "Captain Volt!";
        Assert.Equal("Captain Volt", field.text);
        Assert.True(popup.button.interactable);
        game.Press(Username + "Button");
        game.Seconds(0.5f);
        Assert.Equal("Captain Volt", PlayerDataManager.instance.getName());
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_listed_word_is_refused_with_the_validation_message_and_the_popup_stays()
    {
        using var game = MenuGame.Open();
        OpenSettings(game);
        game.Press(Settings + "Username Button");
        game.Seconds(0.8f);
        var popup = game.World.FindObjectOfType<UsernameSettingsPopup>(false)!;
        Assert.Equal("Tester", popup.currentUserName);
        popup.inputField!.text = "big shit";
        game.Press(Username + "Button");
        game.Seconds(0.3f);
        // The message is searched among the active texts of the whole world, so its place in the
        // scene does not matter.
        Assert.Contains(game.World.FindObjectsOfType<Text>(false), t => t.text == "That name is not allowed. Please pick another one.");
        Assert.False(popup.IsDestroyed);
        Assert.Equal("Tester", PlayerDataManager.instance!.getName());
    }

    /// <summary>
    /// Six taps are one too few, and in release mode even seven leave the player in the menu.
    /// </summary>
    [Theory]
    [InlineData(7, false, true)]
    [InlineData(6, false, false)]
    [InlineData(7, true, false)]
    public void Seven_taps_on_the_hidden_button_open_the_debug_console_in_developer_builds(int taps, bool release, bool console)
    {
        using var game = MenuGame.Open();
        var popup = OpenSettings(game);
        // The flag is set after the popup has opened, so it has to be read later than that, not
        // cached on opening.
        GameParams.RELEASE_MODE = release;
        for (int i = 0; i < taps; i++) game.Press(Settings + "Debug Button");
        game.Press(Settings + "Close Button");
        game.Seconds(0.6f);
        Assert.Equal(console ? GameScenes.DebugConsole : GameScenes.MenuScreen, game.ActiveScene);
        // When the console opens, the menu scene is left, so the popup is checked only in the
        // other cases.
        if (!console) Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_pages_and_the_rate_us_popup_open_from_the_settings()
    {
        using var game = MenuGame.Open();
        OpenSettings(game);
        game.Press(Settings + "Privacy Button");
        game.Press(Settings + "Terms Button");
        // Only the last two requests are compared, in the order of the presses, so earlier entries
        // in the shared list do no harm.
        Assert.Equal(new[] { AppAddresses.PRIVACY_POLICY, AppAddresses.TERMS_OF_SERVICE }, AppAddresses.Requested.TakeLast(2));
        game.Press(Settings + "Rate Us Button");
        game.Seconds(0.8f);
        // The rating popup replaces the settings popup, which is destroyed rather than left
        // underneath.
        Assert.Null(game.World.FindObjectOfType<MainSettingsPopup>(true));
        Assert.True(game.IsActive("Rate Us Popup/Layout/Button"));
        game.Press("Rate Us Popup/Layout/Button");
        game.Seconds(0.6f);
        Assert.True(PlayerDataManager.instance!.IsGameRated());
        Assert.Null(game.World.FindObjectOfType<RateUsPopup>(true));
    }
}
