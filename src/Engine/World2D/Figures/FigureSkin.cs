namespace Caprivolt.Engine.World2D;

/// <summary>
/// A variant of a figure: part sets (a part gets another set-up sprite, "" hides it) and palette
/// swaps (a sprite name is replaced by another wherever it appears, clips included).
/// </summary>
public sealed class FigureSkin
{
    public FigureSkin(string name, IDictionary<string, string>? partSprites = null, IDictionary<string, string>? spriteSwaps = null)
    {
        this.name = name;
        this.partSprites = new Dictionary<string, string>(partSprites ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        this.spriteSwaps = new Dictionary<string, string>(spriteSwaps ?? new Dictionary<string, string>(), StringComparer.Ordinal);
    }

    public string name { get; }

    /// <summary>Part name to the sprite it shows in its set-up pose under this skin.</summary>
    public IReadOnlyDictionary<string, string> partSprites { get; }

    /// <summary>Sprite name to the sprite drawn instead.</summary>
    public IReadOnlyDictionary<string, string> spriteSwaps { get; }

    public override string ToString() => name;
}
