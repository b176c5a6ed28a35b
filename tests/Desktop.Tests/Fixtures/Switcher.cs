using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>Switches its target on half a second after start.</summary>
public sealed class Switcher : MonoBehaviour
{
    public GameObject? Target { get; set; }

    protected override void Start() => Invoke(nameof(SwitchOn), 0.5f);

    public void SwitchOn() => Target?.SetActive(true);
}
