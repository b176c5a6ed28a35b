namespace Caprivolt.Engine;

/// <summary>A component that shows a text (labels, input fields), so tools can read what is on screen.</summary>
public interface ITextSource
{
    string text { get; }
}
