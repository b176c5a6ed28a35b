using Caprivolt.Game.Core;

namespace Caprivolt.Game.DevTools;

/// <summary>Stands where a loading screen would be asked for in developer scenes; it shows nothing.</summary>
public sealed class LoadingScreenTester : BaseBehaviour
{
    public void ShowScreen(int id) { }
}
