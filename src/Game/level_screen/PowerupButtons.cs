/*
 * Builds the row of powerup buttons inside the lower HUD and keeps its look in step with the HUD's
 * state. Attach is the way in: it returns the existing row or creates one, then subscribes Refresh
 * to powerupsChanged. Presses go to the HUD as an index, and Refresh reads counts and selection
 * back from it, so no powerup state is kept here. The same index runs through Names and the four
 * arrays.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The four powerup buttons of the bottom display: the tool, its count (a lock while locked, a
/// "+" badge when none is left) and a ring round the selected one. The bar sits right of the
/// settings button.
/// </summary>
public sealed class PowerupButtons : MonoBehaviour
{
    public const string PANEL = "Powerups";
    /// <summary>
    /// The position is the powerup id given to the HUD, and the text is both the icon's file name
    /// and the value compared with selectedPowerup, so order and spelling both matter.
    /// </summary>
    public static readonly string[] Names = { "hammer", "shuriken", "battery", "anvil" };

    /// <summary>Left to right as the player sees them: hammer, shuriken, battery, anvil.</summary>
    public readonly Button?[] buttons = new Button?[4];
    public readonly Text?[] counts = new Text?[4];
    public readonly Image?[] locks = new Image?[4];
    public readonly Image?[] rings = new Image?[4];
    public LowerHUD? hud;

    public static PowerupButtons Attach(LowerHUD hud)
    {
        // The true argument includes inactive objects, so a hidden row is reused instead of being
        // built and subscribed twice.
        var existing = hud.GetComponentInChildren<PowerupButtons>(true);
        if (existing is not null)
        {
            existing.Refresh();
            return existing;
        }
        var bar = hud.transform.Find("Bar") ?? hud.transform;
        var panel = UiBuilder.Box(bar, PANEL, new Vector2(110, 0), new Vector2(760, 200));
        var pb = panel.AddComponent<PowerupButtons>();
        pb.hud = hud;
        for (int i = 0; i < 4; i++)
        {
            // Each handler needs its own copy; capturing i itself would make every button send 4.
            int id = i;
            // Centres fall at -285, -95, 95 and 285, leaving 20 units between buttons 170 wide.
            var b = UiBuilder.Button(panel.transform, Capital(Names[i]) + " Button", "powerups/button", new Vector2(-285 + 190 * i, 0), new Vector2(170, 170), null,
                () => hud.PowerupButtonPressed(id));
            var ring = UiBuilder.Picture(UiBuilder.Box(b.transform, "Ring", Vector2.Zero, new Vector2(196, 196)), "ui/glow", new Color(1f, 0.9f, 0.3f, 1f));
            ring.enabled = false;
            pb.rings[i] = ring;
            UiBuilder.Picture(UiBuilder.Box(b.transform, "Icon", new Vector2(0, 4), new Vector2(118, 118)), "powerups/" + Names[i]);
            var badge = UiBuilder.Box(b.transform, "Badge", new Vector2(56, -56), new Vector2(70, 70));
            UiBuilder.Picture(badge, "powerups/badge");
            pb.counts[i] = UiBuilder.Label(UiBuilder.Stretch(badge.transform, "Count"), "", 40, Color.white);
            var lockImage = UiBuilder.Picture(UiBuilder.Box(b.transform, "Lock", Vector2.Zero, new Vector2(100, 100)), "powerups/lock");
            pb.locks[i] = lockImage;
            pb.buttons[i] = b;
        }
        hud.powerupsChanged += pb.Refresh;
        pb.Refresh();
        return pb;
    }

    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    public void Refresh()
    {
        if (hud is null) return;
        for (int i = 0; i < 4; i++)
        {
            // A negative count means locked, zero shows "+", and anything above shows the number.
            int n = hud.CountOf(i);
            bool locked = n < 0;
            if (locks[i] is { } l) l.enabled = locked;
            if (counts[i] is { } c)
            {
                c.text = locked ? "" : n == 0 ? "+" : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The badge picture is the label's parent, so switching it off hides both.
                var badge = c.transform.parent?.gameObject;
                badge?.SetActive(!locked);
            }
            if (rings[i] is { } r) r.enabled = hud.isPowerupActivated && hud.selectedPowerup == Names[i];
            // Found by the child name given in Attach; if that name changes, the tint silently
            // stops.
            var icon = buttons[i]?.transform.Find("Icon")?.gameObject.GetComponent<Image>();
            if (icon is not null) icon.color = locked ? new Color(0.4f, 0.4f, 0.5f, 0.8f) : Color.white;
        }
    }

    /// <summary>
    /// Without this the HUD's event would keep calling Refresh on a destroyed row.
    /// </summary>
    protected override void OnDestroy()
    {
        if (hud is not null) hud.powerupsChanged -= Refresh;
    }
}
