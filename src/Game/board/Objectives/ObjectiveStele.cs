using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>The objective soul's sounds: one on departure, one on arrival, after which the soul fades out.</summary>
public sealed class ObjectiveStele : BaseBehaviour
{
    public const float END_LINGER = 0.75f;

    /// <summary>The soul's trail.</summary>
    public GameObject? particles;

    public void playSound1() => GameScreenAudioManager.instance?.objectiveSoulBegin();

    /// <summary>The arrival: sound, the trail hidden, the soul gone once the trail has faded.</summary>
    public void playSound2()
    {
        GameScreenAudioManager.instance?.objectiveSoulEnd();
        if (particles is not null && particles) particles.SetActive(false);
        Destroy(gameObject, END_LINGER);
    }
}
