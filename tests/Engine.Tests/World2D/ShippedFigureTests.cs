/*
 * Loads each JSON figure in the shipped figures folder and fails if loading logs anything, if the
 * figure has no parts, or if a sprite it names has no art.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Audio;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

public class ShippedFigureTests
{
    /// <summary>
    /// Library names are relative paths without the extension and with forward slashes, so a\b.json
    /// becomes a/b.
    /// </summary>
    public static IEnumerable<object[]> Figures() =>
        Directory.EnumerateFiles(ShippedData.Folder("figures"), "*.json", SearchOption.AllDirectories)
            .Select(f => new object[] { Path.GetRelativePath(ShippedData.Folder("figures"), f)[..^".json".Length].Replace('\\', '/') });

    [Theory]
    [MemberData(nameof(Figures))]
    public void Every_shipped_figure_loads_cleanly_and_draws_only_shipped_art(string name)
    {
        var log = new Log();
        var figure = new FigureLibrary(ShippedData.Folder("figures"), log).Get(name);
        Assert.Empty(log.Entries);
        Assert.NotEmpty(figure.parts);

        var art = new SpriteLibrary(ShippedData.Folder("art"), log);
        // A figure can name sprites in part setups, sprite timelines and skins; null or empty
        // names show nothing and are dropped before the check.
        var names = figure.parts.Select(p => p.setup.sprite)
            .Concat(figure.clips.Values.SelectMany(c => c.timelines).Where(t => t.property == FigureTimelineProperty.Sprite).SelectMany(t => t.keys).Select(k => k.sprite))
            .Concat(figure.skins.Values.SelectMany(s => s.partSprites.Values.Concat(s.spriteSwaps.Values)))
            .Where(s => !string.IsNullOrEmpty(s)).Distinct();
        foreach (var sprite in names) Assert.True(art.Exists(sprite!), $"{name}: sprite '{sprite}' has no SVG");
    }
}
