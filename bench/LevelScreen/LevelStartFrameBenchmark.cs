using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Bench.LevelScreen;

/// <summary>
/// Cost and allocation of a frame of the level's start, without drawing: the level intro (level 7,
/// two objective cards) and the battle intro (level 25) over their first four seconds, the two entry
/// transitions closing and opening over the level, and a frame with the first tutorial's step up
/// (level 1: dimming, popup, hand, lifted pieces). Compare with the steady play frame of the board
/// benchmarks.
/// </summary>
[MemoryDiagnoser]
public class LevelStartFrameBenchmark
{
    private const int IntroFrames = 240;
    private const int TransitionFrames = 150;
    private const int TutorialFrames = 300;

    private LevelAutoplay game = null!;
    private int seed;

    [Params(7, 25)]
    public int Level;

    [IterationSetup(Target = nameof(IntroFrame))]
    public void OpenIntro() => game = LevelAutoplay.Start(Level, ++seed);

    [Benchmark(OperationsPerInvoke = IntroFrames)]
    public void IntroFrame() => game.Step(IntroFrames);

    [IterationSetup(Target = nameof(TransitionFrame))]
    public void OpenTransition()
    {
        game = LevelAutoplay.Open(Level, ++seed);
        IntroTemplates.RegisterTransitions(game.world.Templates);
    }

    /// <summary>The transition of the level's kind closes (1 s) and opens again (1.5 s) over the board.</summary>
    [Benchmark(OperationsPerInvoke = TransitionFrames)]
    public void TransitionFrame()
    {
        game.world.MakeCurrent();
        bool battle = Level == 25;
        var go = game.world.Templates.Instantiate(battle ? IntroTemplates.BATTLE_TRANSITION : IntroTemplates.NORMAL_TRANSITION, null);
        if (battle) go.GetComponent<BattleScreenTransition>()!.EnterTransition();
        else go.GetComponent<GameScreenTransitions>()!.EnterTransition();
        game.Step(60);
        if (battle) go.GetComponent<BattleScreenTransition>()!.ExitTransition(() => { });
        else go.GetComponent<GameScreenTransitions>()!.ExitTransition(() => { });
        game.Step(TransitionFrames - 60);
        EngineObject.Destroy(go);
    }

    [IterationSetup(Target = nameof(TutorialFrame))]
    public void OpenTutorial()
    {
        game = LevelAutoplay.Start(1, ++seed, tutorials: true);
        while (!game.script.tutorialActive) game.Step();
        game.Step(60);
    }

    [Benchmark(OperationsPerInvoke = TutorialFrames)]
    public void TutorialFrame() => game.Step(TutorialFrames);

    [IterationCleanup]
    public void Close() => game.Dispose();
}
