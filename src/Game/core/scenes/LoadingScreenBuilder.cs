/*
 * Turns a template id into a finished loading-screen canvas. Build takes everything from the id:
 * the picture path, the Content value through ContentFor and, from the id without its suffix, the
 * texts placed in the panel. LoadingScreen.Start reads that Content later and looks for its figure
 * under the child named "Layout", so both must be in place before the component starts.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// Builds one loading-screen template by its id: a full-screen picture of that id (data/art/loading),
/// and in its panel the screen's tip, the villain's name or the refreshing note.
/// </summary>
internal static class LoadingScreenBuilder
{
    /// <summary>
    /// Lies under the spinner's canvas (950) and the text messages (1000), so both can still show
    /// over a loading screen.
    /// </summary>
    public const int SortingOrder = 800;

    public static GameObject Build(string id)
    {
        var root = UiBuilder.Canvas(id, SortingOrder);
        var screen = root.AddComponent<LoadingScreen>();
        screen.content = ContentFor(id);
        // As a raycast target the full-screen picture takes the touches that would otherwise reach
        // the scene below.
        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Background"), "loading/" + id).raycastTarget = true;
        var layout = UiBuilder.Stretch(root.transform, "Layout");
        // "hero_zudi_loadingscreen" becomes "hero_zudi", which the last branch turns into the text
        // key "loadingscreen.tip.hero_zudi"; a new general screen therefore needs a tip under its
        // own stem.
        var stem = id.Replace("_loadingscreen", "", StringComparison.Ordinal);
        if (stem.StartsWith("villain_", StringComparison.Ordinal))
        {
            UiBuilder.Label(UiBuilder.Box(layout.transform, "Caption", new Vector2(0, -460), new Vector2(840, 80)),
                UiBuilder.Text("misc", "loadingscreen.villain.caption"), 44, UiBuilder.Gold);
            UiBuilder.Label(UiBuilder.Box(layout.transform, "Name", new Vector2(0, -565), new Vector2(840, 130)),
                VillainName(stem), 84, Color.white);
        }
        else if (stem == "refreshing")
        {
            UiBuilder.Label(UiBuilder.Box(layout.transform, "Tip", new Vector2(0, -530), new Vector2(840, 260)),
                UiBuilder.Text("misc", "loadingscreen.refreshing"), 64, Color.white);
        }
        else
        {
            UiBuilder.Label(UiBuilder.Box(layout.transform, "Tip", new Vector2(0, -530), new Vector2(820, 260)),
                UiBuilder.Text("misc", "loadingscreen.tip." + stem), 50, Color.white);
        }
        UiBuilder.Label(UiBuilder.Box(layout.transform, "Loading", new Vector2(0, -800), new Vector2(840, 90)),
            UiBuilder.Text("misc", "loadingscreen.loading"), 48, UiBuilder.Gold);
        return root;
    }

    /// <summary>"villain_don_aldo" → "Don Aldo"; a numbered second appearance keeps the first's name.</summary>
    public static string VillainName(string stem)
    {
        // "villain_bad_bob_2" splits into "bad", "bob" and "2"; the all-digit word is dropped,
        // leaving "Bad Bob". The slice assumes the prefix that Build has already checked.
        var words = stem["villain_".Length..].Split('_').Where(w => !w.All(char.IsDigit));
        return string.Join(" ", words.Select(w => CultureInfo.InvariantCulture.TextInfo.ToTitleCase(w)));
    }

    /// <summary>
    /// Ids without a case, such as "heroes_loadingscreen" or "villain_maga_loadingscreen", become
    /// Static, and LoadingScreen.Start then looks for no figure. Build still gives the latter its
    /// villain caption, because it goes by the stem.
    /// </summary>
    public static LoadingScreen.Content ContentFor(string id) => id switch
    {
        "hero_zudi_loadingscreen" => LoadingScreen.Content.Hero_Zudi,
        "hero_zured_loadingscreen" => LoadingScreen.Content.Hero_Zured,
        "hero_mike_loadingscreen" => LoadingScreen.Content.Hero_Mike,
        "villain_adam_ite_loadingscreen" => LoadingScreen.Content.Villain_Adam_Ite,
        "villain_don_aldo_loadingscreen" => LoadingScreen.Content.Villain_Don_Aldo,
        "villain_claire_queen_loadingscreen" => LoadingScreen.Content.Villain_Claire_Queen,
        "villain_ray_fartmer_loadingscreen" => LoadingScreen.Content.Villain_Ray_Fartmer,
        "villain_bad_bob_loadingscreen" or "villain_bad_bob_2_loadingscreen" => LoadingScreen.Content.Villain_Bad_Bob,
        "villain_chef_loadingscreen" => LoadingScreen.Content.Villain_Chef,
        "villain_hayley_pnosis_loadingscreen" => LoadingScreen.Content.Villain_Hayley_Pnosis,
        _ => LoadingScreen.Content.Static,
    };
}
