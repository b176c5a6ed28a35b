/*
 * Builds a test bed in which an outbox keeps its queue in a key-value store and sends through a
 * fake cloud that succeeds, fails or holds its answers. Tests add wins, step the world in fixed
 * frames, then compare the queued levels with the confirmed ones. A second rig over the same
 * folder plays the part of a restart.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>A world with a key-value store (in memory, or in a folder to survive a restart), an outbox of won levels and a fake cloud.</summary>
internal sealed class OutboxRig : IDisposable
{
    public const float Step = 1 / 60f;
    public const string Key = CompletedLevelsManager.key_unsaved_list;

    public readonly World w;
    public readonly KeyValueStore store;
    public readonly OutboxOwner owner;
    public readonly FakeWrites<CompletedLevelGO> cloud;
    public readonly Outbox<CompletedLevelGO> box;

    /// <summary>The signed-in user; null for none.</summary>
    public string? user = "anon-1";

    public OutboxRig(string? folder = null, FakeWrites<CompletedLevelGO>.Mode mode = FakeWrites<CompletedLevelGO>.Mode.Succeed,
        Func<CompletedLevelGO, string>? documentId = null)
    {
        w = new World(1) { RethrowErrors = true };
        store = new KeyValueStore(folder, w.Log);
        w.SetService(store);
        owner = new GameObject("Owner").AddComponent<OutboxOwner>();
        cloud = new FakeWrites<CompletedLevelGO>(PathId, mode);
        // The user is read through a lambda, so a test can change it after the outbox is built.
        box = new Outbox<CompletedLevelGO>(Key, cloud.Send, () => user, documentId);
    }

    public static string PathId(string uid, CompletedLevelGO r) => string.Join(";", CompletedLevelsManager.DocumentPath(uid, r));

    /// <summary>
    /// The 4567 ticks below the millisecond make the fraction .1234567, so a store that rounds
    /// dates would be noticed.
    /// </summary>
    public static CompletedLevelGO Won(int level, long score = 1000, int stars = 3)
        => new(level, score, stars, freeMoves: 4, attempts: 2, date: new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc).AddTicks(4567));

    public double Now => w.Time.time;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    /// <summary>
    /// Rounding absorbs the float error of the division; 10 s gives 600 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)Math.Round(s / Step));

    public List<int> QueuedLevels => box.Entries.Select(e => e.record.level).ToList();

    public List<int> ConfirmedLevels => cloud.Confirmed.Select(c => c.record.level).ToList();

    public void Dispose() => w.Dispose();
}
