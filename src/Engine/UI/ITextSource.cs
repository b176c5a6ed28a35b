namespace Caprivolt.Engine;

/// <summary>Anything that shows a text a script or test can read back (labels, input fields).</summary>
public interface ITextSource
{
    string text { get; }
}
