using System.Numerics;

namespace Caprivolt.Game.Menu;

// The reward flights over the menu (MenuRewardFlights, beside it): the calls other screens make on the menu.
public sealed partial class MainMenuScreen
{
    private MenuRewardFlights? rewardFlights;

    public MenuRewardFlights flights => rewardFlights ??= GetComponent<MenuRewardFlights>() ?? throw new InvalidOperationException("the menu has no reward flights beside it");

    public void CoinRewardAnimation(float x) => flights.CoinRewardAnimation(x);

    public void LivesRewardAnimation(float x, float y) => flights.LivesRewardAnimation(x, y);

    public void ItemsRewardAnimation(int first, int second, int third) => flights.ItemsRewardAnimation(first, second, third);

    public void LifeFromTeamAnimation(Vector3 from, Action? finished) => flights.LifeFromTeamAnimation(from, finished);

    public static string MenuText(string key) => Text(key);
}
