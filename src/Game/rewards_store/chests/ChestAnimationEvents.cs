using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The sounds a chest's opening clip calls by name. Each sound is a child source the scene may
/// set; those it leaves empty play the bank's "chests/…" sounds.
/// </summary>
public abstract class ChestAnimationEvents : MonoBehaviour
{
    public SoundSource? fallingSound, bounce1Sound, bounce2Sound, bounce3Sound, idleBounceSound, move1Sound, move2Sound, move3Sound, boxOpenSound;

    protected override void Awake() => AudioCueSources.Fill(this, "chests");

    /// <summary>Runs the named animation event, as the chest's clip calls it.</summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(boxFalling): boxFalling(); break;
            case nameof(bounce1Event): bounce1Event(); break;
            case nameof(bounce2Event): bounce2Event(); break;
            case nameof(bounce3Event): bounce3Event(); break;
            case nameof(idleBounceEvent): idleBounceEvent(); break;
            case nameof(move2Event): move2Event(); break;
            case nameof(move3Event): move3Event(); break;
            case nameof(boxOpenEvent): boxOpenEvent(); break;
        }
    }

    public void boxFalling() => fallingSound?.Play();

    public void bounce1Event() => bounce1Sound?.Play();

    public void bounce2Event()
    {
        bounce2Sound?.Play();
        move1Sound?.Play();
    }

    public void bounce3Event() { }

    public void idleBounceEvent()
    {
        idleBounceSound?.Play();
        if (move3Sound is not null) move3Sound.loop = false;
        move2Sound?.Play();
    }

    public void move2Event()
    {
        if (move2Sound is null) return;
        move2Sound.loop = true;
        move2Sound.Play();
    }

    public void move3Event()
    {
        move2Sound?.Stop();
        move3Sound?.Play();
    }

    public void boxOpenEvent() => boxOpenSound?.Play();
}
