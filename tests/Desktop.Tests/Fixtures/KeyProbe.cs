using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>Writes the keys that went down into a label, the way a game reads the Back key.</summary>
public sealed class KeyProbe : MonoBehaviour
{
    public TestLabel? Label { get; set; }

    protected override void Update()
    {
        foreach (var k in Enum.GetValues<Key>())
            if (Input.GetKeyDown(k) && Label is not null) Label.text += (Label.text.Length > 0 ? " " : "") + k;
    }
}
