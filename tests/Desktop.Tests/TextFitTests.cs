using Caprivolt.Engine.RaylibBackend.Text;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// Every text of the menu (its pages, the store among them) and of every popup template (settings
/// and the rest), laid out in each language with the metrics of the fonts the window draws with,
/// fits its box: no line wider than the box, none cut off, no word broken across two lines.
/// </summary>
public class TextFitTests
{
    public static TheoryData<string> Languages => new() { "English", "Spanish", "French", "German" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_menu_the_store_the_settings_and_the_popups_fits_its_box(string language)
    {
        var measurer = DejaVuTextMeasurer.TryLoad(FontSet.FontFolder, out var problem);
        Assert.True(measurer is not null, $"the window's fonts: {problem}");
        using var game = new TestGame(new TestGame.Setup
        {
            Player = p =>
            {
                (p.levelChestTutorialComplete, p.starChestTutorialComplete, p.rated) = (true, true, true);
                (p.currLevel, p.name) = (20, "Tester");
            },
            Before = g =>
            {
                g.Store.SetString(LocaleManager.key_language, language);
                g.World.SetService<ITextMeasurer>(measurer!);
            },
        });
        game.UntilScene(GameScenes.MenuScreen);
        game.Seconds(2f);
        var world = game.World;
        var problems = new List<string>();
        foreach (var root in world.Scenes.AllRoots().ToList()) problems.AddRange(TextFit.Problems(root));

        int popups = 0;
        foreach (var path in world.Templates.Paths.Where(p => p.StartsWith("Popup Prefabs/", StringComparison.Ordinal)).Order().ToList())
        {
            world.MakeCurrent();
            var popup = world.Templates.Instantiate(path);
            game.Frames(2);
            foreach (var p in TextFit.Problems(popup)) problems.Add(path + " | " + p);
            EngineObject.Destroy(popup);
            game.Frames(1);
            popups++;
        }
        Assert.True(popups >= 20, $"only {popups} popup templates");
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit in {language}:\n" + string.Join("\n", problems));
    }
}
