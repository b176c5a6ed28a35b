namespace Caprivolt.Platform.Cloud;

/// <summary>How the local cloud plug-in behaves. The switches may change while the game runs; each call reads them when it is made.</summary>
public sealed class FirestorePluginOptions
{
    private int answerAfterFrames = 1;

    /// <summary>Frames between a call and its answer, at least 1: an answer never arrives inside the call.</summary>
    public int AnswerAfterFrames
    {
        get => answerAfterFrames;
        set => answerAfterFrames = Math.Max(1, value);
    }

    /// <summary>Every call answers with its failure form, as when offline; nothing is read or written.</summary>
    public bool FailEveryCall { get; set; }

    /// <summary>Above 0: every N-th call that expects an answer fails as when offline (listeners are not counted).</summary>
    public int FailEveryNthCall { get; set; }

    /// <summary>Calls are taken and never answered (nothing is written either); listeners stay silent.</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>
    /// When an answer is due and its database work has not finished, the frame waits for it instead
    /// of delivering it on a later frame. Tests set this so answers arrive on exactly their frame.
    /// </summary>
    public bool WaitForWork { get; set; }

    /// <summary>How often listeners look for writes made through other connections.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The server's clock, answered to "getServerTime".</summary>
    public Func<DateTime> ServerUtcNow { get; set; } = () => DateTime.UtcNow;
}
