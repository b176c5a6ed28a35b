using BenchmarkDotNet.Attributes;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Bench.Board;

/// <summary>
/// Cost and allocation of one frame of level 20 with an end screen up, beside the same level in
/// play: the failed popup at rest (carousel and boosters), the failed popup while its carousel
/// moves, and the complete popup while the score counts up and the stars light.
/// </summary>
[MemoryDiagnoser]
public class EndScreensFrameBenchmark
{
    private const int Frames = 120;

    private LevelAutoplay playing = null!;
    private LevelAutoplay failed = null!;
    private LevelAutoplay won = null!;
    private HeroCarousel carousel = null!;
    private LevelCompletePopup complete = null!;

    [GlobalSetup]
    public void Setup()
    {
        playing = EndlessGame.Open(20, 3);
        playing.Step(600);

        failed = EndlessGame.Open(20, 3);
        failed.script.GetComponent<Caprivolt.Game.LevelScreen.LevelEndPopups>()!.BuildLevelFailedPopup();
        failed.Step(300);
        carousel = failed.script.GetComponent<Caprivolt.Game.LevelScreen.LevelEndPopups>()!.levelFailedPopupGO!.GetComponentInChildren<HeroCarousel>()!;

        won = EndlessGame.Open(20, 3);
        LevelPopupTemplates.Ensure(won.world.Templates);
        complete = won.world.Templates.Instantiate(LevelPopupTemplates.LEVEL_COMPLETE_POPUP).GetComponent<LevelCompletePopup>()!;
        complete.Init(20, 3, 123_456, won.script.level.objectives);
        won.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        playing.Dispose();
        failed.Dispose();
        won.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void LevelInPlay() => playing.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FailedPopupAtRest() => failed.Step(Frames);

    /// <summary>Two carousel moves a second, each with its slides, scales and fades.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FailedPopupCarouselMoving()
    {
        for (int i = 0; i < Frames / 30; i++)
        {
            carousel.MoveRight();
            failed.Step(30);
        }
    }

    /// <summary>The two seconds of the count-up with its stars, started again each invocation.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void CompletePopupCounting()
    {
        complete.countUp!.Setup(3, 123_456);
        complete.countUp.Begin();
        won.Step(Frames);
    }
}
