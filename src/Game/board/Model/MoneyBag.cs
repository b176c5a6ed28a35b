using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>The money bag's own sounds, for its template's animation: grabbed, on the stele, at the objective.</summary>
public sealed class MoneyBag : BaseBehaviour
{
    public const float OBJECTIVE_LINGER = 0.75f;

    public SoundSource? grabSound;
    public SoundSource? steleSound;
    public SoundSource? objectiveSound;
    public GameObject? particle;

    public void playGrabSound() => grabSound?.Play();

    public void playSteleSound() => steleSound?.Play();

    /// <summary>The bag reached its objective: the sound, its sparkle off, and the bag gone once the sparkle has faded.</summary>
    public void playObjectiveSound()
    {
        objectiveSound?.Play();
        if (particle is not null && particle) particle.SetActive(false);
        Destroy(gameObject, OBJECTIVE_LINGER);
    }
}
