namespace Caprivolt.Game.Tests.Sync;

/// <summary>
/// A stand-in for the cloud's document writes: records every write it is asked for and answers
/// it at once (success or failure), at random with a seeded generator, or not until told.
/// </summary>
internal sealed class FakeWrites<T> where T : class
{
    public enum Mode { Succeed, Fail, Hold, Random }

    public sealed record Write(string userId, T record, Action<bool, string?> done);

    private readonly Func<string, T, string> documentId;
    private readonly Random? random;
    private readonly double failureRate;

    public FakeWrites(Func<string, T, string> documentId, Mode mode = Mode.Succeed, int seed = 0, double failureRate = 0)
    {
        this.documentId = documentId;
        this.mode = mode;
        random = new Random(seed);
        this.failureRate = failureRate;
    }

    public Mode mode;

    /// <summary>Every write asked for, in order.</summary>
    public readonly List<Write> Asked = new();

    /// <summary>Writes answered with success, in order: what the cloud holds.</summary>
    public readonly List<(string userId, T record)> Confirmed = new();

    /// <summary>Writes waiting for an answer (mode Hold).</summary>
    public readonly Queue<Write> Pending = new();

    public void Send(string userId, T record, Action<bool, string?> done)
    {
        var w = new Write(userId, record, done);
        Asked.Add(w);
        switch (mode)
        {
            case Mode.Succeed: Answer(w, true); break;
            case Mode.Fail: Answer(w, false); break;
            case Mode.Hold: Pending.Enqueue(w); break;
            case Mode.Random: Answer(w, random!.NextDouble() >= failureRate); break;
        }
    }

    /// <summary>Answers the oldest held write.</summary>
    public void AnswerNext(bool ok) => Answer(Pending.Dequeue(), ok);

    private void Answer(Write w, bool ok)
    {
        if (ok) Confirmed.Add((w.userId, w.record));
        w.done(ok, documentId(w.userId, w.record));
    }
}
