using Caprivolt.Engine;

namespace Caprivolt.Game;

/// <summary>
/// The teams page in its least form: the page itself and the menu's reward hooks, which the teams
/// screen calls when it pays a first team's coins or a team mate's life.
/// </summary>
public sealed class TeamTab : MonoBehaviour
{
    public Action<float>? coinRewardCallback;
    public Action<System.Numerics.Vector3, Action?>? lifesRewardCallback;

    public void SetCoinsRewardCallback(Action<float>? callback) => coinRewardCallback = callback;

    public void SetLifesRewardCallback(Action<System.Numerics.Vector3, Action?>? callback) => lifesRewardCallback = callback;
}
