/*
 * Builds the object trees of two popups, which CoreTemplates registers as templates under the
 * paths below. Each build method gets a canvas and panel from Frame, puts the popup's component on
 * the root, then fills the panel with labels and buttons that call that component. The close
 * button also supplies the Back key's action.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>Builds the two popup templates of the core: the quit confirmation and the simple popup.</summary>
internal static class PopupBuilder
{
    public const string ExitPopupPath = "Popup Prefabs/ExitPopup";
    public const string SimplePopupPath = "Popup Prefabs/SimplePopup";
    /// <summary>
    /// Both popups share this order, so when they are open together PopupBackKey falls back on the
    /// latest opened.
    /// </summary>
    public const int SortingOrder = 500;

    /// <summary>Root canvas, a dimming background (child 0) and the panel layout (child 1).</summary>
    private static (GameObject root, GameObject layout) Frame(string name)
    {
        var root = UiBuilder.Canvas(name, SortingOrder);
        // Background first, layout second: PopupTransitions.InitPopup picks them up by child
        // index.
        var bg = UiBuilder.Stretch(root.transform, "Background");
        UiBuilder.Picture(bg, "core/white", new Color(0.02f, 0.03f, 0.1f, 0.72f)).raycastTarget = true;
        var layout = UiBuilder.Box(root.transform, "Layout", Vector2.Zero, new Vector2(900, 900));
        UiBuilder.Picture(layout, "core/popup_panel");
        return (root, layout);
    }

    public static GameObject BuildExitPopup()
    {
        var (root, layout) = Frame("Exit Popup");
        // The component must exist before the buttons, since its methods are their click handlers.
        var popup = root.AddComponent<ExitPopup>();
        var titleBox = UiBuilder.Box(layout.transform, "Level Label", new Vector2(0, 345), new Vector2(760, 130));
        UiBuilder.Label(UiBuilder.Stretch(titleBox.transform, "Level Text"), "", 58, Color.white);
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Text", new Vector2(0, 60), new Vector2(760, 380)), "", 46, Color.white, bold: false);
        UiBuilder.Button(layout.transform, "Exit Button", "core/button_green", new Vector2(0, -300), new Vector2(480, 150),
            UiBuilder.Text("popups", "quitpopup.button.exit"), popup.OnExitButton);
        // With the 900-unit panel reaching 450 from its centre, a 120-unit button at 410 overhangs
        // the edge by 20. ForButton puts the key on the root, and Back then invokes this button's
        // click only while it is pressable.
        PopupBackKey.ForButton(UiBuilder.Button(layout.transform, "Close Button", "core/close_button", new Vector2(410, 410), new Vector2(120, 120), null, popup.OnCloseButton));
        return root;
    }

    public static GameObject BuildSimplePopup()
    {
        var (root, layout) = Frame("Simple Popup");
        // SimplePopup binds the layout and fades in from its own Start, so nothing is started
        // here.
        var popup = root.AddComponent<SimplePopup>();
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Text", new Vector2(0, 60), new Vector2(760, 500)), "", 46, Color.white, bold: false);
        UiBuilder.Button(layout.transform, "Button", "core/button_green", new Vector2(0, -300), new Vector2(480, 150), UiBuilder.Text("popups", "simplepopup.button.ok"), popup.OnButton);
        PopupBackKey.ForButton(UiBuilder.Button(layout.transform, "Close Button", "core/close_button", new Vector2(410, 410), new Vector2(120, 120), null, popup.OnCloseButton));
        return root;
    }
}
