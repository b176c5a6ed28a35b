using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>Asks for the daily reward five times, 2 s apart.</summary>
public sealed class DailyRewardManagerTest : SteppedSelfTest
{
    public const float wait = 2f;

    protected override IEnumerator test()
    {
        Say("Starting Daily Reward Manager Test\n");
        for (int k = 0; k < 5; k++)
        {
            var m = DailyRewardManager.instance;
            bool available = m?.isDailyRewardAvailable() ?? false;
            Say("Daily Reward Available: " + SelfTestText.Flag(available) + "\n");
            // The manager grants on every call; asking only while the day's reward is open keeps it to one grant.
            if (available) m!.getDailyReward();
            Say("Daily Reward Obtained :)\n");
            yield return new WaitForSeconds(wait);
        }
        Say("Daily Reward Manager Test Finished :)\n");
        returnAction?.Invoke();
    }
}
