using System.Collections;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>The purchase result popups, cancelled and failed: a title, a line and an OK button. Registered on first use in each world.</summary>
public static class StoreTemplates
{
    public const string PURCHASE_CANCELLED_POPUP = "Popup Prefabs/Purchase Canceled";
    public const string PURCHASE_ERROR_POPUP = "Popup Prefabs/Purchase Error";

    /// <summary>Above the store popup and the menu's store tab.</summary>
    public const int RESULT_SORTING_ORDER = 50;

    private static readonly Vector2 Size = new(860, 760);

    public static void Ensure(Templates t)
    {
        if (t.Has(PURCHASE_CANCELLED_POPUP)) return;
        t.Register(PURCHASE_CANCELLED_POPUP, () => Result("Purchase Canceled", "store.cancelled", "store/coins_5"));
        t.Register(PURCHASE_ERROR_POPUP, () => Result("Purchase Error", "store.error", "store/warning"));
    }

    /// <summary>Shows a result popup a frame later, in world <paramref name="w"/>; it is destroyed once it has faded out.</summary>
    public static IEnumerator ShowResult(World w, string template)
    {
        yield return null;
        Ensure(w.Templates);
        var go = w.Templates.Instantiate(template, null, active: false);
        go.SetActive(true);
        var popup = go.GetComponent<PopupTransitions>();
        if (popup is null) yield break;
        popup.fadeOutCallback = () =>
        {
            go.SetActive(false);
            EngineObject.Destroy(go);
        };
    }

    private static GameObject Result(string name, string texts, string art)
    {
        var (root, layout) = LevelPopupParts.Frame(name, Size, RESULT_SORTING_ORDER);
        var p = root.AddComponent<SimplePopup>();
        LevelPopupParts.Title(layout.transform, 265, 760, 60).text = UiBuilder.Text("popups", texts + ".title");
        var picture = UiBuilder.Picture(UiBuilder.Box(layout.transform, "Picture", new Vector2(0, 75), new Vector2(230, 230)), art);
        picture.preserveAspect = true;
        LevelPopupParts.Line(layout.transform, "Text", -90, 40, 170, 740).text = UiBuilder.Text("popups", texts + ".message");
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -270), new Vector2(440, 150),
            UiBuilder.Text("popups", "simplepopup.button.ok"), p.OnButton);
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }
}
