/*
 * Prints offer state into a small canvas that Build creates with its panel hidden. StartUp
 * restores the stored switch and waits for the player data and offer managers; Update adds up
 * frame time and refreshes the text, and SetDebuggerEnabled switches it from outside. Printing
 * goes through UpdateInfo, which puts the string made by the static InfoText into the label.
 * Release mode is tested in StartUp, Update and UpdateInfo, so each of them stays idle there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// A developer overlay in the top-left corner, over every scene, that prints the smart offers' state:
/// the running offer, the queue, the offer's end and when the next one may start. Refreshed every
/// <see cref="refresh_seconds"/> while on; does nothing in a shipped build.
/// </summary>
public sealed class SmartIAPDebugger : ServiceManager<SmartIAPDebugger>
{
    public const string OBJECT_NAME = "Smart IAP Debugger";
    /// <summary>
    /// Stored as 1 for on and 0 for off; a renamed key would lose the saved choice.
    /// </summary>
    public const string enabled_setting = "smart_iap_debugger_enabled";
    public const float refresh_seconds = 5f;
    public const int SORTING_ORDER = 950;

    public Text? debuggerText;
    public bool debuggerEnabled;
    public float timer;

    /// <summary>Builds the overlay (panel hidden until switched on); a second one destroys itself.</summary>
    public static GameObject Build()
    {
        var root = UiBuilder.Canvas(OBJECT_NAME, SORTING_ORDER);
        var group = root.GetComponent<CanvasGroup>()!;
        // The overlay lies over the game's own screens, so it must let touches through.
        group.blocksRaycasts = false;
        group.interactable = false;
        var panel = UiBuilder.Anchored(root.transform, "Panel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(760, 250));
        var back = UiBuilder.Picture(panel, "ui/panel", new Color(1f, 1f, 1f, 0.85f));
        back.type = Image.Type.Sliced;
        var text = UiBuilder.Label(MenuInset(panel.transform), "", 26, UiBuilder.Ink, TextAnchor.UpperLeft, bold: false);
        text.supportRichText = true;
        panel.SetActive(false);
        var debugger = root.AddComponent<SmartIAPDebugger>();
        // A duplicate gets no text reference; the root is returned either way.
        if (debugger.IsDestroyed) return root;
        debugger.debuggerText = text;
        return root;
    }

    private static GameObject MenuInset(Transform parent)
    {
        var go = UiBuilder.Stretch(parent, "Text");
        var rt = UiBuilder.Rect(go);
        // The upper corner's offsets are negative to move inwards, which leaves 712 by 214 of the
        // 760 by 250 panel.
        rt.offsetMin = new Vector2(24, 18);
        rt.offsetMax = new Vector2(-24, -18);
        return go;
    }

    /// <summary>
    /// Null once the label is missing or destroyed, so callers use a null-conditional call.
    /// </summary>
    private GameObject? Panel => debuggerText is { IsDestroyed: false } t ? t.transform.parent?.gameObject : null;

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        if (GameParams.RELEASE_MODE) yield break;
        // With nothing stored, debuggerEnabled keeps the value it has.
        if (Prefs.HasKey(enabled_setting))
        {
            debuggerEnabled = Prefs.GetInt(enabled_setting) == 1;
            Panel?.SetActive(debuggerEnabled);
        }
        while (PlayerDataManager.instance is not { isReady: true }) yield return null;
        while (SmartIAPManager.instance is not { isReady: true }) yield return null;
        // Tested again after the waits, as the switch may have changed in the meantime.
        if (debuggerEnabled) UpdateInfo();
    }

    protected override void Update()
    {
        if (!debuggerEnabled || GameParams.RELEASE_MODE) return;
        timer += Time.deltaTime;
        if (timer < refresh_seconds) return;
        // Subtracting keeps the remainder: at 5.02 the timer goes on from 0.02, so the refreshes
        // do not drift later.
        timer -= refresh_seconds;
        UpdateInfo();
    }

    public void SetDebuggerEnabled(bool on)
    {
        debuggerEnabled = on;
        Prefs.SetInt(enabled_setting, on ? 1 : 0);
        Prefs.Save();
        Panel?.SetActive(on);
        // Prints at once instead of waiting for the timer.
        if (on) UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (GameParams.RELEASE_MODE || debuggerText is null) return;
        debuggerText.text = InfoText();
    }

    /// <summary>The overlay's rich text for the offers as they stand.</summary>
    public static string InfoText()
    {
        var smart = SmartIAPManager.instance;
        var pdm = PlayerDataManager.instance;
        if (smart is null || pdm is null || !smart.IsAvailable()) return "(module not loaded)";
        var clock = GameClock.For(World.Current);
        var items = pdm.getSmartIapItems();
        var sb = new StringBuilder();
        if (smart.HasActiveSmartIapOffer())
        {
            // While an offer runs, the first item is printed as that offer and the pending list
            // starts at index 1: of three items, one is current and two are pending. Without a
            // running offer all of them are pending.
            sb.Append("<b>Current offer: </b>").Append(OfferName(items.Count > 0 ? items[0] : null)).Append('\n');
            if (items.Count >= 2)
            {
                sb.Append("<b>Pending offers:</b> ");
                for (int i = 1; i < items.Count; i++) sb.Append(OfferName(items[i])).Append(", ");
            }
        }
        else if (items.Count == 0) sb.Append("<b>(0 Pending offers)</b>\n");
        else
        {
            sb.Append("<b>Pending offers:</b> ");
            foreach (var item in items) sb.Append(OfferName(item)).Append(", ");
        }
        if (smart.HasActiveSmartIapOffer())
            sb.Append("\n<b>Timeout</b> at ").Append(clock.ToLocal(smart.GetTimeout()).ToString(CultureInfo.CurrentCulture));
        // Counted from the last offer's date, and printed whether or not an offer is running.
        var next = clock.ToLocal(pdm.getLastSmartIapOfferDate()).AddMinutes(SmartIAPManager.OFFER_DELAY_MINUTES);
        sb.Append("\n<b>Next offer</b> available at ").Append(next.ToString(CultureInfo.CurrentCulture));
        return sb.ToString();
    }

    /// <summary>The printed name of an offer item; items without one print nothing.</summary>
    public static string OfferName(object? item) => PlayerDataLists.TryLong(item, out var id) ? id switch
    {
        SmartIAPManager.HAMMER_PACK => "HAMMER_PACK",
        SmartIAPManager.SHURIKEN_PACK => "SHURIKEN_PACK",
        SmartIAPManager.BATTERY_PACK => "BATTERY_PACK",
        SmartIAPManager.ANVIL_PACK => "ANVIL_PACK",
        SmartIAPManager.COINS_PACK => "COINS_PACK",
        _ => "",
    } : "";
}
