/*
 * Holds settable text, empty at first, as a component and ITextSource.
 */
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

public sealed class TestLabel : MonoBehaviour, ITextSource
{
    public string text { get; set; } = "";
}
