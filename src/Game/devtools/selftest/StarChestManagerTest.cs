/*
 * Runs as a coroutine begun by the inherited startTest and calls returnAction only after the fifth
 * wait, about 5 × 2 = 10 s in.
 */
using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>Opens the star chest five times, 2 s apart, printing the star count before each opening.</summary>
public sealed class StarChestManagerTest : SteppedSelfTest
{
    public const float wait = 2f;

    protected override IEnumerator test()
    {
        Say("Starting Star Chest Manager Test\n");
        for (int k = 0; k < 5; k++)
        {
            var m = StarChestManager.instance;
            Say("Star Chest Current Stars: " + SelfTestText.Number(m?.getStars() ?? 0) + "\n");
            // With no manager the opening is skipped, but the text and the wait still follow.
            m?.openChest();
            Say("Star Chest Openen :)\n");
            yield return new WaitForSeconds(wait);
        }
        Say("Star Chest Manager Test Ended\n");
        returnAction?.Invoke();
    }
}
