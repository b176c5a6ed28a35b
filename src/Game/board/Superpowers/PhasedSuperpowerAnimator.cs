namespace Caprivolt.Game.Board;

/// <summary>
/// A clock-driven superpower: a start delay, one frame to skip, the hero's animation with its
/// particles, then one explosion every <see cref="delayBetweenExplosions"/> seconds until none are
/// left. The heroes differ only in what happens at each phase.
/// </summary>
public abstract class PhasedSuperpowerAnimator : SuperpowerAnimator
{
    public float startDelay = 0f;
    public float particlesDelay;
    public float totalDuration;
    public float delayBetweenExplosions = 0.2f;

    public float delta;
    public bool delayed, skipping, animating, exploding, triggerParticles;
    public int explosionCounter;

    protected PhasedSuperpowerAnimator(float particlesDelay, float totalDuration)
    {
        this.particlesDelay = particlesDelay;
        this.totalDuration = totalDuration;
    }

    /// <summary>Back to the start delay; called by each hero's <c>Init</c>.</summary>
    protected void ResetPhases()
    {
        delayed = true;
        skipping = animating = exploding = triggerParticles = false;
        delta = 0f;
        explosionCounter = 0;
    }

    /// <summary>Explosions still to come.</summary>
    protected abstract int RemainingExplosions { get; }

    /// <summary>The start delay is over: the hero starts moving.</summary>
    protected virtual void OnDelayOver() { }

    /// <summary>The frame after the start delay.</summary>
    protected virtual void OnSkipped() { }

    /// <summary>The hero has left; the explosions start next.</summary>
    protected virtual void OnHeroGone() { }

    /// <summary>The explosion numbered <paramref name="index"/>, from 0.</summary>
    protected abstract void Explode(int index);

    protected sealed override void OnFrame(float dt)
    {
        if (!running) return;
        delta += dt;
        if (delayed)
        {
            if (delta < startDelay) return;
            OnDelayOver();
            delayed = false;
            skipping = true;
            return;
        }
        if (skipping)
        {
            skipping = false;
            animating = true;
            OnSkipped();
            return;
        }
        if (animating)
        {
            if (!triggerParticles && delta >= startDelay + particlesDelay)
            {
                triggerParticles = true;
                particles?.SetActive(true);
            }
            if (delta >= startDelay + totalDuration)
            {
                HeroDisappear();
                animating = false;
                exploding = true;
                OnHeroGone();
            }
            return;
        }
        if (!exploding) return;
        if (RemainingExplosions == 0)
        {
            exploding = false;
            Finish();
            return;
        }
        while (exploding && delta >= startDelay + totalDuration + delayBetweenExplosions * explosionCounter)
        {
            Explode(explosionCounter);
            explosionCounter++;
            if (RemainingExplosions == 0)
            {
                exploding = false;
                Finish();
            }
        }
    }
}
