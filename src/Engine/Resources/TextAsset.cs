namespace Caprivolt.Engine;

/// <summary>A packaged text file as loaded by <see cref="Resources.Load"/>.</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The file name without its extension.</summary>
    public string name { get; } = name;

    public string text { get; } = text;

    public override string ToString() => text;
}
