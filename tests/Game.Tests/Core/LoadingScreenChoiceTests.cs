/*
 * Checks how LoadingScreensManager picks a loading screen: from the records for the player's
 * level, from the general list, or from the villain list. SceneRig puts the player on a level and
 * creates the manager, and a test then replaces predefinedScreensForLevels and asks for screens.
 * Random choices are drawn hundreds of times from a seeded world, so the set of names seen is
 * repeatable and shows the whole pool.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;

namespace Caprivolt.Game.Tests.Core;

public class LoadingScreenChoiceTests
{
    [Fact]
    public void Only_the_first_run_of_records_for_the_level_is_drawn_from()
    {
        using var rig = new SceneRig(7, seed: 5);
        var m = LoadingScreensManager.instance!;
        // The first two records form the run for level 7. The level 8 record ends it, so the later
        // level 7 record with hero_zured is never drawn.
        m.predefinedScreensForLevels = new()
        {
            new(7, "hero_zudi_loadingscreen"), new(7, "hero_mike_loadingscreen"),
            new(8, "heroes_loadingscreen"), new(7, "hero_zured_loadingscreen"),
        };
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var s = m.GetLoadingScreen();
            Assert.False(s.activeSelf);
            seen.Add(s.name);
            // Each screen is a new object that the caller owns, so it is removed at once instead
            // of piling up over 300 draws.
            EngineObject.DestroyImmediate(s);
        }
        Assert.Equal(new[] { "hero_mike_loadingscreen", "hero_zudi_loadingscreen" }, seen.Order());
    }

    /// <summary>
    /// On level 9 the level 7 record does not match and the matching record has a null id, so the
    /// draw falls back to the general list. 400 draws are enough here to meet each general id.
    /// </summary>
    [Fact]
    public void Without_a_record_for_the_level_or_with_an_empty_id_the_general_list_is_used()
    {
        using var rig = new SceneRig(9, seed: 3);
        var m = LoadingScreensManager.instance!;
        m.predefinedScreensForLevels = new() { new(7, "hero_zudi_loadingscreen"), new(9, null) };
        var seen = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            var s = m.GetLoadingScreen();
            seen.Add(s.name);
            EngineObject.DestroyImmediate(s);
        }
        Assert.Equal(LoadingScreensManager.GeneralLoadingScreenIds.Order(), seen.Order());
    }

    /// <summary>
    /// Levels 230, 280 and 330 share one screen, while 400 and the out-of-range 0 give the same one
    /// as level 1. The second call replaces the first screen, with no frame needed in between, and
    /// the new one comes back inactive.
    /// </summary>
    [Theory]
    [InlineData(1, "villain_adam_ite_loadingscreen")]
    [InlineData(60, "villain_bad_bob_loadingscreen")]
    [InlineData(230, "villain_bad_bob_2_loadingscreen")]
    [InlineData(280, "villain_bad_bob_2_loadingscreen")]
    [InlineData(330, "villain_bad_bob_2_loadingscreen")]
    [InlineData(400, "villain_adam_ite_loadingscreen")]
    [InlineData(0, "villain_adam_ite_loadingscreen")]
    public void The_villain_screen_follows_the_episode_of_the_player_level_clamped_to_the_list(int level, string id)
    {
        using var rig = new SceneRig(level);
        var m = LoadingScreensManager.instance!;
        var first = m.GetVillainLoadingScreen();
        var second = m.GetVillainLoadingScreen();
        Assert.Equal(id, second.name);
        Assert.True(first.IsDestroyed);
        Assert.False(second.activeSelf);
        Assert.Same(second, m.currentVillainLoadingScreen);
    }

    [Fact]
    public void A_missing_template_is_logged_and_a_general_screen_shown_instead()
    {
        using var rig = new SceneRig(7);
        // The rig rethrows errors by default; here the missing template has to end in the log so
        // that the fallback can run.
        rig.w.RethrowErrors = false;
        var m = LoadingScreensManager.instance!;
        m.predefinedScreensForLevels = new() { new(7, "no_such_loadingscreen") };
        var s = m.GetLoadingScreen();
        Assert.Contains(s.name, LoadingScreensManager.GeneralLoadingScreenIds);
        Assert.True(rig.w.Log.Contains("'Loading Screen Prefabs/no_such_loadingscreen' is missing"));
    }

    [Fact]
    public void Every_shipped_id_names_a_registered_template()
    {
        using var w = new World();
        GameSceneRegistry.RegisterAll(w);
        // The id is passed as the assertion message, so a failure names the missing template.
        foreach (var id in LoadingScreensManager.GeneralLoadingScreenIds.Concat(LoadingScreensManager.VillainLoadingScreenIds).Append("refreshing_loadingscreen"))
            Assert.True(w.Templates.Has(LoadingScreensManager.TemplateFolder + id), id);
    }
}
