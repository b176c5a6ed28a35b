using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>Opens the level chest five times, 2 s apart, printing its state before each opening.</summary>
public sealed class LevelChestManagerTest : SteppedSelfTest
{
    public const float wait = 2f;

    protected override IEnumerator test()
    {
        Say("Starting Level Chest Manager Test\n");
        for (int k = 0; k < 5; k++)
        {
            var m = LevelChestManager.instance;
            Say("Is Chest unlocked: " + SelfTestText.Flag(m?.isChestUnlocked() ?? false) + "\n");
            Say("Required Level: " + SelfTestText.Number(m?.getRequiredLevel() ?? 0) + "\n");
            // The opening answers at once; one that is refused (a player below the chest's level) is logged by the manager.
            m?.openChest();
            Say("Level Chest Opened :)\n");
            yield return new WaitForSeconds(wait);
        }
        Say("Level Chest Manager Test Finished\n");
        returnAction?.Invoke();
    }
}
