/*
 * Feeds a seeded random stream of wins to an outbox whose writes are held and answered on later
 * frames, about a third of them as failures, and checks that 200 levels are confirmed once each
 * and in order.
 */
using Mode = Caprivolt.Game.Tests.Sync.FakeWrites<Caprivolt.Game.Core.CompletedLevelGO>.Mode;

namespace Caprivolt.Game.Tests.Sync;

public class OutboxFaultTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_hundred_wins_with_a_third_of_the_writes_failing_reach_the_cloud_once_each_in_order(int seed)
    {
        using var r = new OutboxRig(mode: Mode.Hold);
        var random = new Random(seed);
        r.box.Begin(r.owner);

        int won = 0;
        int failures = 0;
        for (int frame = 0; won < 200 || r.box.Count > 0; frame++)
        {
            // The limit is 240,000 frames, or 20 simulated seconds per win, so a stuck queue fails
            // the test instead of looping forever.
            Assert.True(frame < 200 * 60 * 20, "the outbox did not drain");
            if (won < 200 && random.NextDouble() < 0.05) r.box.Add(OutboxRig.Won(++won, score: won * 10), "anon-1");
            // Answers come on a later frame; a third of them are failures.
            while (r.cloud.Pending.Count > 0)
            {
                bool ok = random.NextDouble() >= 1 / 3.0;
                if (!ok) failures++;
                r.cloud.AnswerNext(ok);
            }
            r.Frames(1);
        }

        Assert.Equal(Enumerable.Range(1, 200), r.ConfirmedLevels);
        Assert.Empty(r.box.Entries);
        Assert.Equal("[]", r.store.GetString(OutboxRig.Key));
        // 200 successes at two in three take about 300 tries, so about 100 failures are expected;
        // the range shows that faults really occurred.
        Assert.InRange(failures, 40, 400);
    }
}
