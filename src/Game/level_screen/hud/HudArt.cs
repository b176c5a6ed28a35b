/*
 * Names the pictures the level bars draw, as paths relative to the art folder, so that
 * HudTemplates and the bars' components can pass plain strings instead of loaded sprites. The
 * constants hold no state and need no set-up. The two methods at the end build a powerup's names
 * from LowerHUD.Names, clamping the id to 0..3 first: an id of 7 gives the picture of id 3, and -1
 * that of id 0, instead of an index failure.
 */
namespace Caprivolt.Game.LevelScreen;

/// <summary>The pictures of the level bars (names under data/art without the extension).</summary>
public static class HudArt
{
    public const string TopBar = "ui/top_bar";
    public const string Panel = "ui/hud_panel";
    public const string TitlePill = "ui/title_pill";
    public const string StarsBarTrack = "ui/stars_bar_bg";
    public const string StarsBarFill = "ui/stars_bar_fill";
    public const string StarSlot = "ui/star_slot";
    public const string HeroBackground = "ui/hero_bg";
    public const string SuperpowerRing = "ui/superpower_ring";
    public const string SuperpowerRingTrack = "ui/superpower_ring_bg";
    public const string SuperpowerButton = "ui/superpower_button";
    public const string RedLine = "ui/red_line";
    public const string Sparkle = "ui/sparkle";
    public const string Soul = "ui/soul_white";
    public const string Glow = "ui/glow";
    public const string Check = "ui/check";
    /// <summary>
    /// Shares its name with the ArrivalFlash component, but inside this class it means the string.
    /// The villain's hit burst in HudTemplates uses the same path written out as a literal, so a
    /// renamed picture has to be changed in both places.
    /// </summary>
    public const string ArrivalFlash = "ui/flash";
    public const string EdgeGlow = "ui/edge_glow";

    public const string BottomBar = "ui/bottom_bar";
    public const string Settings = "ui/settings";
    public const string PowerupButton = "powerups/button";
    public const string PowerupLocked = "powerups/button_locked";
    public const string Badge = "powerups/badge";
    public const string BuyBadge = "powerups/buy_badge";
    public const string Border = "powerups/border";
    public const string Overlay = "ui/overlay_dim";
    public const string SpinLights = "ui/spin_lights";
    public const string PowerupPanel = "core/popup_panel";
    public const string FanButton = "ui/fan_button";
    public const string FanQuit = "ui/fan_quit";
    /// <summary>
    /// These come in on/off pairs: the fan-out is built showing the on picture, and SettingsPopup
    /// is handed both names.
    /// </summary>
    public const string SoundOn = "ui/fan_sound_on";
    public const string SoundOff = "ui/fan_sound_off";
    public const string MusicOn = "ui/fan_music_on";
    public const string MusicOff = "ui/fan_music_off";

    /// <summary>A powerup's picture by item id (0 hammer, 1 shuriken, 2 battery, 3 anvil).</summary>
    public static string PowerupIcon(int id) => "powerups/" + LowerHUD.Names[Math.Clamp(id, 0, 3)];

    /// <summary>The picture while its button is held.</summary>
    public static string PowerupPressedIcon(int id) => "powerups/" + LowerHUD.Names[Math.Clamp(id, 0, 3)] + "_pressed";
}
