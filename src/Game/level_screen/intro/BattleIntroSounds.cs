using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The battle intro's sound cues, called by its entry clip at set moments.</summary>
public sealed class BattleIntroSounds : MonoBehaviour
{
    /// <summary>Clears a break-off of an earlier intro and plays the first villain-intro sound.</summary>
    public void sound1() => GameScreenAudioManager.instance?.levelStartBoss1();

    public void sound2() => GameScreenAudioManager.instance?.levelStartBoss2();

    public void sound3() => GameScreenAudioManager.instance?.levelStartBoss3();

    public void sound4() => GameScreenAudioManager.instance?.levelStartBoss4();

    public void sound5()
    {
        GameScreenAudioManager.instance?.levelStartBoss5();
        GameScreenAudioManager.instance?.levelStartBoss6();
    }
}
