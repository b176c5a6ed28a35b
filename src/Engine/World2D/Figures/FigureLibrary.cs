using Caprivolt.Engine.Diagnostics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Figures by name from the figures folder ("hero" is &lt;figures&gt;/hero.json), loaded once and
/// shared. A missing or broken file is logged once and gives an empty figure, which plays nothing.
/// </summary>
public sealed class FigureLibrary
{
    private readonly Dictionary<string, Figure> cache = new(StringComparer.Ordinal);
    private readonly Log? log;

    public FigureLibrary(string figuresDirectory, Log? log = null)
    {
        this.figuresDirectory = Path.GetFullPath(figuresDirectory);
        this.log = log;
    }

    public string figuresDirectory { get; }

    /// <summary>
    /// The world's library, made on first use over the figures folder of the world's packaged
    /// resources (the data folder the game reads), or (a world without them) the data/figures
    /// folder found from the app's folder.
    /// </summary>
    public static FigureLibrary Of(World world)
    {
        var lib = world.GetService<FigureLibrary>();
        if (lib is null)
        {
            var root = world.GetService<GameResources>()?.Root
                ?? Path.GetDirectoryName(SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory))!;
            lib = new FigureLibrary(Path.Combine(root, "figures"), world.Log);
            world.SetService(lib);
        }
        return lib;
    }

    /// <summary>Adds a figure built in code under its name (replacing a loaded one).</summary>
    public void Register(Figure figure) => cache[figure.name] = figure;

    public Figure Get(string name)
    {
        if (cache.TryGetValue(name, out var f)) return f;
        f = Load(name);
        cache[name] = f;
        return f;
    }

    private Figure Load(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\\') || name.Split('/').Any(p => p is "" or "." or ".."))
        {
            log?.Warning($"figure name '{name}' is not a plain path under the figures folder; using an empty figure");
            return Figure.EmptyNamed(name);
        }
        var path = Path.Combine(figuresDirectory, name + ".json");
        if (!File.Exists(path))
        {
            log?.Warning($"figure '{name}' not found ({path}); using an empty figure");
            return Figure.EmptyNamed(name);
        }
        try
        {
            return FigureLoader.Parse(File.ReadAllText(path), name, m => log?.Warning(m));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"figure '{name}': cannot read {path}: {e.Message}; using an empty figure");
            return Figure.EmptyNamed(name);
        }
    }
}
