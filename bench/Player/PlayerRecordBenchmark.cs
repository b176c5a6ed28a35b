using BenchmarkDotNet.Attributes;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Bench;

/// <summary>
/// The player record's local form, which every change writes whole, for a player 300 levels in:
/// writing it, reading it back, and one change taking all four steps (in-memory store).
/// Target: a change well under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class PlayerRecordBenchmark
{
    private World world = null!;
    private PlayerDataManager manager = null!;
    private PlayerDataGO record = null!;
    private string json = "";

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 1);
        GameClock.For(world).SetServerTime(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        manager = new GameObject("Player Data").AddComponent<PlayerDataManager>();
        world.Step(1f / 60f);
        record = manager.getPlayerData();
        for (int i = 0; i < 300; i++) record.levels.Add((long)(1000 + i * 37));
        record.lastLevelsAttempts.AddRange(new object[] { 1, 3, 2, 1, 4 });
        json = record.ToJson();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public string WriteLocalForm() => record.ToJson();

    [Benchmark]
    public PlayerDataGO? ReadLocalForm() => PlayerDataGO.FromJson(json);

    [Benchmark]
    public void ChangeWithAllFourSteps() => manager.addPowerUps(0, 1);
}
