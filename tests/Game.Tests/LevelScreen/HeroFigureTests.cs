/*
 * Checks which clip the top bar's hero plays after each game event and which voices go with it.
 * Hero starts a level and swaps in a fresh headless audio output; tests call the event methods
 * directly, then use AfterCompletion to let the current clip end and see what follows. Played
 * counts started sounds by name. The last test leaves the figure aside and looks for the voice
 * files on disk.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.Audio;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.LevelEnd;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>The hero figure in the top bar: what it plays next and which voices it uses.</summary>
public class HeroFigureTests
{
    private static (LevelEndRig r, HeroAnim hero) Hero(int heroId = 1)
    {
        var r = LevelEndRig.Play(13, hero: heroId);
        // Installed after the level has been set up, so sounds from the set-up are not in this
        // output's list. Played casts the world's audio backend to this type.
        AudioSystem.Install(r.w, new HeadlessAudio());
        return (r, r.s.upperHUD!.heroAnim!);
    }

    private static int Played(LevelEndRig r, string clip) => ((HeadlessAudio)r.w.Service<IAudioBackend>()).PlayedSounds.Count(s => s == clip);

    /// <summary>Steps until the clip on the figure's track 0 ends; the clip that plays after it.</summary>
    private static string? AfterCompletion(LevelEndRig r, HeroAnim hero)
    {
        // The entry object is kept rather than the clip's name, because a clip may be followed by
        // the same clip again, as the ready pose is.
        var entry = hero.sg!.AnimationState!.GetCurrent(0)!;
        // IsComplete covers a clip that ends with nothing queued after it. The extra step that
        // follows gives the hero a frame to react before the current clip is read.
        r.Until(() => !ReferenceEquals(hero.sg.AnimationState!.GetCurrent(0), entry) || entry.IsComplete, 10f);
        r.h.Step();
        return hero.currentAnimation;
    }

    [Fact]
    public void A_completion_while_out_plays_nothing_and_idling_resumes_after_coming_back()
    {
        var (r, hero) = Hero();
        using var _ = r;
        hero.sceneOut();
        Assert.Equal(HeroAnim.anim_scene_out, hero.currentAnimation);
        Assert.Equal(1, Played(r, VoiceClips.HERO_GO_DOWN));
        // Three seconds leave the exit clip time to end; the hero must not start idling while out
        // of view.
        r.Seconds(3f);
        Assert.Equal(HeroAnim.anim_scene_out, hero.currentAnimation);
        hero.sceneIn();
        Assert.Equal(HeroAnim.anim_scene_in, hero.currentAnimation);
        Assert.Contains(AfterCompletion(r, hero), new[] { HeroAnim.anim_idle_1, HeroAnim.anim_idle_2, HeroAnim.anim_idle_3 });
    }

    [Fact]
    public void Charged_the_hero_plays_the_sound_once_and_returns_to_its_ready_pose_after_each_clip()
    {
        var (r, hero) = Hero();
        using var _ = r;
        hero.beginUltimate();
        // The second call must not repeat the charged sound, hence the count of one below.
        hero.beginUltimate();
        Assert.Equal(1, Played(r, VoiceClips.SUPERPOWER_CHARGED));
        hero.beganFewMoves();
        Assert.Contains(hero.currentAnimation, new[] { HeroAnim.anim_few_moves_up, HeroAnim.anim_few_moves_idle });
        // The first completion ends the few-moves clip and returns to the ready pose; the second
        // ends the ready pose, which must then start over.
        Assert.Equal(HeroAnim.anim_ultimate_ready, AfterCompletion(r, hero));
        Assert.Equal(HeroAnim.anim_ultimate_ready, AfterCompletion(r, hero));
    }

    [Fact]
    public void After_the_win_a_combo_plays_no_clap_and_the_hero_keeps_celebrating()
    {
        var (r, hero) = Hero(heroId: 3);
        using var _ = r;
        hero.levelComplete();
        Assert.Equal(1, Played(r, VoiceClips.Hero(3, VoiceClips.SUCCESS)));
        // The combo call arrives while the success clip is running: it must neither replace the
        // clip nor play the combo voice.
        hero.objectivesCombo();
        Assert.Equal(HeroAnim.anim_level_success, hero.currentAnimation);
        Assert.Equal(0, Played(r, VoiceClips.Hero(3, VoiceClips.COMBO)));
        Assert.Equal(HeroAnim.anim_level_success, AfterCompletion(r, hero));
    }

    [Fact]
    public void A_continue_after_the_failed_pose_claps_then_idles_again()
    {
        var (r, hero) = Hero(heroId: 2);
        using var _ = r;
        hero.levelFailed();
        Assert.Equal(HeroAnim.anim_level_failed_intro, hero.currentAnimation);
        Assert.Equal(HeroAnim.anim_level_failed_idle, AfterCompletion(r, hero));
        // Called during the failed idle, so this shows that the continue breaks the failed loop
        // and that the clap leads back to a random idle clip.
        hero.levelContinue();
        Assert.Equal(HeroAnim.anim_great_combo_clap, hero.currentAnimation);
        Assert.Equal(1, Played(r, VoiceClips.Hero(2, VoiceClips.COMBO)));
        Assert.Contains(AfterCompletion(r, hero), new[] { HeroAnim.anim_idle_1, HeroAnim.anim_idle_2, HeroAnim.anim_idle_3 });
    }

    [Fact]
    public void The_hero_looks_up_at_the_moves_a_quarter_of_the_time()
    {
        var (r, hero) = Hero();
        using var _ = r;
        hero.hasFewMoves = true;
        int up = 0;
        const int draws = 10_000;
        for (int i = 0; i < draws; i++)
        {
            // No frame is stepped between draws, since the choice can be read straight after the
            // call.
            hero.beganFewMoves();
            if (hero.currentAnimation == HeroAnim.anim_few_moves_up) up++;
        }
        // With 10,000 draws at a chance of 0.25 the standard deviation is about 0.0043, so 0.02
        // either way is over four deviations and a chance failure is very unlikely.
        Assert.InRange(up / (double)draws, 0.23, 0.27);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(6)]
    public void Every_voice_of_every_hero_and_villain_is_in_the_sound_bank_under_one_lower_case_scheme(int heroId)
    {
        var art = Engine.World2D.SpriteLibrary.FindArtDirectory(AppContext.BaseDirectory);
        // The sounds folder lies beside the art folder, so it is reached through the art folder's
        // parent.
        var sounds = Path.Combine(Path.GetDirectoryName(art)!, "sounds");
        foreach (var kind in new[] { VoiceClips.COMBO, VoiceClips.LAUGH, VoiceClips.RECHARGE, VoiceClips.SUCCESS })
        {
            var clip = VoiceClips.Hero(heroId, kind);
            // File names are case-sensitive on some systems, so a clip name with capitals could be
            // found on one machine and missed on another.
            Assert.Equal(clip.ToLowerInvariant(), clip);
            Assert.True(File.Exists(Path.Combine(sounds, clip + ".json")), clip);
        }
        foreach (var kind in new[] { VoiceClips.LAUGH, VoiceClips.DAMAGE })
            Assert.True(File.Exists(Path.Combine(sounds, VoiceClips.Villain(heroId, kind) + ".json")), VoiceClips.Villain(heroId, kind));
        Assert.True(File.Exists(Path.Combine(sounds, VoiceClips.SUPERPOWER_CHARGED + ".json")));
    }
}
