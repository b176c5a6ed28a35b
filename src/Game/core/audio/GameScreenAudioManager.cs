/*
 * Turns events of the level scene into sounds, mostly one method per cue. Awake must run first: it
 * registers the instance, fills the source fields by reflection and builds the superpower list
 * from them. Update advances the timers that the throttled explosion and soul cues compare and
 * reset. The level intro cues share the breakingLevelIntro flag: breakLevelIntro sets it and fades
 * the intro sources, some cues then stay silent, and others clear it and play.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Core;

/// <summary>
/// The level scene's sound cues: one source per cue, the delays some cues take, the throttles that
/// keep chains of explosions from stacking voices, and the break-off of the level intro. The
/// newest one created is the instance; it goes with its scene.
/// </summary>
public sealed class GameScreenAudioManager : MonoBehaviour
{
    public static GameScreenAudioManager? instance => Singletons.Get<GameScreenAudioManager>();

    /// <summary>Seconds a throttled explosion waits after the last one of its kind.</summary>
    public const float EXPLOSION_THROTTLE = 0.1f;

    /// <summary>Seconds a throttled soul cue waits after the last one of its kind.</summary>
    public const float SOUL_THROTTLE = 0.2f;

    /// <summary>
    /// Length of the fade in breakLevelIntro, in seconds. A source keeps sounding, ever more
    /// quietly, for this long after the break.
    /// </summary>
    public const float INTRO_FADE_TIME = 0.5f;

    // Float sums of frame times drift by a few ulps; a cue exactly on its threshold still plays.
    private const float ThrottleTolerance = 1e-4f;

    /// <summary>
    /// AudioCueSources finds these public fields by reflection and derives the sound from the name:
    /// wrongMoveSound plays "game/wrong_move" and cageHit1Sound plays "game/cage_hit_1". Renaming a
    /// field therefore changes its sound, and a field made private is no longer filled. One already
    /// set in the scene keeps its source.
    /// </summary>
    public SoundSource? wrongMoveSound;
    public SoundSource? powerCreatedSound;
    public SoundSource? powerCreatedAppearSound;
    public SoundSource? normalPieceExplodeSound;
    public SoundSource? crystalExplodeSound;
    public SoundSource? blockExplodeSound;
    public SoundSource? bubbleExplodeSound;
    public SoundSource? tvExplodeSound;
    public SoundSource? pizzaExplodeSound;
    public SoundSource? cageDestroySound;
    public SoundSource? toxicityExplodeSound;
    public SoundSource? tvBreaksUpSound;
    public SoundSource? pizzaHitSound;
    public SoundSource? cageHit1Sound;
    public SoundSource? cageHit2Sound;
    public SoundSource? toxicityExpandsSound;
    public SoundSource? bombExplodeSound;
    public SoundSource? rocketExplodeSound;
    public SoundSource? ballExplodeSound;
    public SoundSource? rocketRocketMixSound;
    public SoundSource? rocketRocketExplodeSound;
    public SoundSource? rocketBombMixSound;
    public SoundSource? rocketBombExplodeSound;
    public SoundSource? rocketBallExplodeSound;
    public SoundSource? bombBombExplodeSound;
    public SoundSource? bombBallExplodeSound;
    public SoundSource? ballBallExplodeSound;
    public SoundSource? moneybagGrabbedSound;
    public SoundSource? hammerPowerUpSound;
    public SoundSource? powerUpActivatedSound;
    public SoundSource? powerUpUsedSound;
    public SoundSource? hammerPowerUpPreSound;
    public SoundSource? batteryPowerUpSound;
    public SoundSource? shurikenPowerUpSound;
    public SoundSource? anvilPowerUpSound;
    public SoundSource? superPower0Sound;
    public SoundSource? superPower1Sound;
    public SoundSource? superPower2Sound;
    public SoundSource? superPower3Sound;
    public SoundSource? superPower4Sound;
    public SoundSource? superPower5Sound;
    public SoundSource? superPower6Sound;
    public SoundSource? shuffleSound;
    public SoundSource? levelIntroSound;
    public SoundSource? bossLevelStartSound;
    public SoundSource? levelStartSound;
    public SoundSource? levelStartCubesSound;
    public SoundSource? levelStartBossSound;
    public SoundSource? levelStartBoss1Sound;
    public SoundSource? levelStartBoss2Sound;
    public SoundSource? levelStartBoss3Sound;
    public SoundSource? levelStartBoss4Sound;
    public SoundSource? levelStartBoss5Sound;
    public SoundSource? levelStartBoss6Sound;
    public SoundSource? superHeroLogo1Sound;
    public SoundSource? superHeroLogo2Sound;
    public SoundSource? superHeroLogo3Sound;
    public SoundSource? levelCompletedSound;
    public SoundSource? levelStar1Sound;
    public SoundSource? levelStar2Sound;
    public SoundSource? levelStar3Sound;
    public SoundSource? objectiveSoulBeginSound;
    public SoundSource? objectiveSoulEndSound;
    public SoundSource? superpowerSoulEndSound;
    /// <summary>
    /// The suffix "AudioSource" is stripped just as "Sound" is, so this one plays
    /// "game/exit_popup".
    /// </summary>
    public SoundSource? exitPopupAudioSource;

    /// <summary>The superpower sources in hero id order (0 Max … 6 Mary).</summary>
    public List<SoundSource?> superPowers = new();

    /// <summary>
    /// Set by breakLevelIntro and cleared only by PlayClearingBreak. While it is true, the cues
    /// that go through PlayUnlessBreaking, and levelStartBoss6, play nothing.
    /// </summary>
    public bool breakingLevelIntro;

    /// <summary>
    /// Seconds since each throttled cue last played, one timer per kind so that a bomb never holds
    /// back a rocket. They start at 0, so a cue is also dropped until its threshold has passed
    /// after creation.
    /// </summary>
    public float bombExplodeTime;
    public float rocketExplodeTime;
    public float ballExplodeTime;
    public float objectiveSoulStartTime;
    public float objectiveSoulEndTime;

    protected override void Awake()
    {
        Singletons.Set(this);
        AudioCueSources.Fill(this, "game");
        // Built after Fill because the list copies the references: taken earlier, it would hold
        // null for each field the scene left empty. A source assigned to a field later does not
        // reach the list.
        superPowers = new List<SoundSource?>
        {
            superPower0Sound, superPower1Sound, superPower2Sound, superPower3Sound,
            superPower4Sound, superPower5Sound, superPower6Sound,
        };
    }

    protected override void Update()
    {
        // The timers only grow here and only Throttled sets them back, so between two frames they
        // stand still and a second cue of the same kind in one frame is dropped.
        float dt = world.Time.deltaTime;
        bombExplodeTime += dt;
        rocketExplodeTime += dt;
        ballExplodeTime += dt;
        objectiveSoulStartTime += dt;
        objectiveSoulEndTime += dt;
    }

    /// <summary>
    /// Restarts the source's main voice, so a cue repeated while it sounds cuts itself off rather
    /// than stacking. A null source is skipped.
    /// </summary>
    private static void Play(SoundSource? s) => s?.Play();

    /// <summary>
    /// The source holds one pending delayed play, so a second call before the first has sounded
    /// replaces it. The delay runs in unscaled seconds.
    /// </summary>
    private static void PlayDelayed(SoundSource? s, float delay) => s?.PlayDelayed(delay);

    /// <summary>An extra voice when the cue's timer has reached its threshold; an earlier cue is dropped.</summary>
    private static void Throttled(SoundSource? s, ref float timer, float threshold)
    {
        // With a threshold of 0.1 the cue plays from 0.0999 on. A dropped cue leaves the timer
        // alone, so it doesn't lengthen the wait: bombs at 0, 0.06 and 0.12 seconds after a ready
        // timer give sound, silence, sound.
        if (timer < threshold - ThrottleTolerance) return;
        timer = 0f;
        // A one-shot adds a voice, so the tail of the previous explosion isn't cut.
        s?.PlayOneShot();
    }

    // ---- board cues -----------------------------------------------------------------------

    public void wrongMove() => Play(wrongMoveSound);
    public void powerCreated() => Play(powerCreatedSound);
    public void powerCreatedAppeared(float delay) => PlayDelayed(powerCreatedAppearSound, delay);
    public void normalPieceExplode() => Play(normalPieceExplodeSound);
    public void crystalExplode() => Play(crystalExplodeSound);
    public void blockExplode() => Play(blockExplodeSound);
    public void bubbleExplode() => Play(bubbleExplodeSound);
    public void tvExplode() => Play(tvExplodeSound);
    public void pizzaExplode() => Play(pizzaExplodeSound);
    public void cageDestroy() => Play(cageDestroySound);
    public void toxicityExplode() => Play(toxicityExplodeSound);
    public void tvBreaksUp() => Play(tvBreaksUpSound);
    public void pizzaHit() => Play(pizzaHitSound);
    public void cageHit1() => Play(cageHit1Sound);
    public void cageHit2() => Play(cageHit2Sound);
    public void toxicityExpands() => Play(toxicityExpandsSound);

    public void bombExplode() => Throttled(bombExplodeSound, ref bombExplodeTime, EXPLOSION_THROTTLE);
    public void rocketExplode() => Throttled(rocketExplodeSound, ref rocketExplodeTime, EXPLOSION_THROTTLE);
    public void ballExplode() => Throttled(ballExplodeSound, ref ballExplodeTime, EXPLOSION_THROTTLE);

    public void rocketRocketExplode()
    {
        Play(rocketRocketMixSound);
        // Mix and explosion have separate sources, so the explosion doesn't cut the mix off. Both
        // times count from this call.
        PlayDelayed(rocketRocketExplodeSound, 0.5f);
    }

    public void rocketBombExplode()
    {
        Play(rocketBombMixSound);
        // Two of these mixes one second apart give a single explosion, 2.85 seconds after the
        // first call, because the second delayed play cancels the first.
        PlayDelayed(rocketBombExplodeSound, 1.85f);
    }

    public void rocketBallExplode() => Play(rocketBallExplodeSound);
    public void bombBombExplode() => Play(bombBombExplodeSound);
    public void bombBallExplode() => Play(bombBallExplodeSound);
    public void ballBallExplode() => Play(ballBallExplodeSound);
    /// <summary>
    /// Bags grabbed less than 0.25 seconds apart share one sound, a quarter second after the last
    /// of them.
    /// </summary>
    public void moneybagGrabbed() => PlayDelayed(moneybagGrabbedSound, 0.25f);

    // ---- powerups and superpowers -------------------------------------------------------------

    public void hammerPowerUp() => PlayDelayed(hammerPowerUpSound, 1.4f);
    public void powerUpActivated() => Play(powerUpActivatedSound);
    public void powerUpUsed() => Play(powerUpUsedSound);
    public void hammerPowerUpPre() => Play(hammerPowerUpPreSound);
    public void batteryPowerUp() => Play(batteryPowerUpSound);
    public void shurikenPowerUp() => Play(shurikenPowerUpSound);
    public void anvilPowerUp() => Play(anvilPowerUpSound);

    public void superPower(int index)
    {
        // Valid indices are 0 to 6 once Awake has run; before that the list is empty and every
        // index ends in the warning. An index outside the range plays nothing and doesn't throw.
        if (index < 0 || index >= superPowers.Count)
        {
            world.Log.Warning($"GameScreenAudioManager: no superpower sound {index}");
            return;
        }
        Play(superPowers[index]);
    }

    public void shuffle() => Play(shuffleSound);

    // ---- level intro ------------------------------------------------------------------------

    public void levelIntro() => PlayClearingBreak(levelIntroSound);
    public void bossLevelStart() => PlayClearingBreak(bossLevelStartSound);
    public void levelStartBoss1() => PlayClearingBreak(levelStartBoss1Sound);

    /// <summary>
    /// These cues leave the flag as it is: after a break they stay silent until levelIntro,
    /// bossLevelStart or levelStartBoss1 clears it.
    /// </summary>
    public void levelStart() => PlayUnlessBreaking(levelStartSound);
    public void levelStartCubes() => PlayUnlessBreaking(levelStartCubesSound);
    public void levelStartBoss2() => PlayUnlessBreaking(levelStartBoss2Sound);
    public void levelStartBoss3() => PlayUnlessBreaking(levelStartBoss3Sound);
    public void levelStartBoss4() => PlayUnlessBreaking(levelStartBoss4Sound);
    public void levelStartBoss5() => PlayUnlessBreaking(levelStartBoss5Sound);

    public void levelStartBoss6()
    {
        // The flag is read at the call, not 0.85 seconds later. A play still pending when the
        // intro is broken off is cancelled by the Stop that ends the fade, or, if it comes due
        // before that, starts at the faded volume and is stopped with it.
        if (!breakingLevelIntro) PlayDelayed(levelStartBoss6Sound, 0.85f);
    }

    private void PlayUnlessBreaking(SoundSource? s)
    {
        if (!breakingLevelIntro) Play(s);
    }

    /// <summary>A cue that starts an intro again: the break-off ends, and a source still fading is brought back first.</summary>
    private void PlayClearingBreak(SoundSource? s)
    {
        breakingLevelIntro = false;
        // Completing a running fade stops the source and restores its volume, so this has to come
        // before Play. Left running, the fade would turn the new sound down and stop it. Only this
        // source's fade is ended; the others go on to their end.
        if (s is not null) s.DOKill(complete: true);
        Play(s);
    }

    /// <summary>
    /// The intro was skipped: its sources fade out over half a second and stop. Each gets its volume
    /// back once stopped, so an intro started again later is heard.
    /// </summary>
    public void breakLevelIntro()
    {
        // Set before the fades so that intro cues called from now on are held back while the old
        // ones die away.
        breakingLevelIntro = true;
        foreach (var s in new[]
        {
            levelStartSound, levelStartBossSound, levelStartBoss1Sound, levelStartBoss2Sound, levelStartBoss3Sound,
            levelStartBoss4Sound, levelStartBoss5Sound, levelStartBoss6Sound, levelIntroSound, bossLevelStartSound,
        })
        {
            if (s is null) continue;
            var source = s;
            // Finishes a fade left from an earlier break before the volume is read. With a volume
            // of 0.8 faded halfway to 0.4, a second break would otherwise take 0.4 as the volume
            // to restore.
            source.DOKill(complete: true);
            float rest = source.volume;
            // SetTarget ties the tween to the source, which is how DOKill on that source finds it.
            // OnKill restores the volume too, covering a fade that is killed without completing.
            DOTween.To(() => source.volume, v => source.volume = v, 0f, INTRO_FADE_TIME)
                .SetTarget(source)
                .OnComplete(() =>
                {
                    // Stop comes before the volume is restored, or the sound would jump back to
                    // full for a moment.
                    source.Stop();
                    source.volume = rest;
                })
                .OnKill(() => source.volume = rest);
        }
    }

    // ---- level end ---------------------------------------------------------------------------

    public void superHeroLogo()
    {
        // The three delays all count from this call, so the logos sound 0.4 and then 0.6 seconds
        // apart. Each has its own source and none cuts another off.
        PlayDelayed(superHeroLogo1Sound, 0.8f);
        PlayDelayed(superHeroLogo2Sound, 1.2f);
        PlayDelayed(superHeroLogo3Sound, 1.8f);
    }

    public void levelCompleted() => Play(levelCompletedSound);
    public void levelStar1() => Play(levelStar1Sound);
    public void levelStar2() => Play(levelStar2Sound);
    public void levelStar3() => Play(levelStar3Sound);
    public void starAchieved() { }
    public void levelFailed() { }

    /// <summary>
    /// Beginning and end have separate timers, so a soul setting off doesn't silence one arriving.
    /// Within each kind, souls less than 0.2 seconds after the last one heard are silent.
    /// </summary>
    public void objectiveSoulBegin() => Throttled(objectiveSoulBeginSound, ref objectiveSoulStartTime, SOUL_THROTTLE);
    public void objectiveSoulEnd() => Throttled(objectiveSoulEndSound, ref objectiveSoulEndTime, SOUL_THROTTLE);
    public void superpowerSoulEnd() => Play(superpowerSoulEndSound);
    public void exitPopup() => Play(exitPopupAudioSource);
}
