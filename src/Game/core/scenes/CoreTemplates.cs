using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>The object templates of the core: loading screens, the spinner and the two entry transitions.</summary>
internal static class CoreTemplates
{
    public static void RegisterAll(World w)
    {
        foreach (var id in LoadingScreensManager.GeneralLoadingScreenIds.Concat(LoadingScreensManager.VillainLoadingScreenIds).Append("refreshing_loadingscreen"))
        {
            var captured = id;
            w.Templates.Register(LoadingScreensManager.TemplateFolder + id, () => LoadingScreenBuilder.Build(captured));
        }
        w.Templates.Register(LoadingScreensManager.TemplateFolder + "loading_spinner", LoadingSpinner.Build);
        w.Templates.Register(ScreenTextMessageManager.TemplatePath, ScreenTextMessageManager.BuildTemplate);
        w.Templates.Register(PopupBuilder.ExitPopupPath, PopupBuilder.BuildExitPopup);
        w.Templates.Register(PopupBuilder.SimplePopupPath, PopupBuilder.BuildSimplePopup);
        w.Templates.Register("Transition Prefabs/GameScreenTransitions", () => Transition<GameScreenTransitions>("Game Screen Transition", "#3a86ff"));
        w.Templates.Register("Transition Prefabs/BattleScreenTransition", () => Transition<BattleScreenTransition>("Battle Screen Transition", "#ff3b5c"));
    }

    /// <summary>A stand-in transition: a full-screen colour with the emblem, faded over the screen.</summary>
    private static GameObject Transition<T>(string name, string colour) where T : Component, new()
    {
        var root = UiBuilder.Canvas(name, 700);
        root.AddComponent<T>();
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Cover"), "core/white", Color.FromHex(colour)).raycastTarget = true;
        UiBuilder.Picture(UiBuilder.Box(root.transform, "Emblem", Vector2.Zero, new Vector2(480, 480)), "loading/logo_emblem");
        UiFx.SetGroupAlpha(root, 0f);
        return root;
    }
}
