using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>On a tutorial's root: the step indexes (positions in the ordered list) at which an extra arrow points at the superpower button.</summary>
public sealed class SuperpowerButtonTutorial : MonoBehaviour
{
    public int[] triggerAtSteps = Array.Empty<int>();
}
