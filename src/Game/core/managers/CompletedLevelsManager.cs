using System.Collections;
using System.Globalization;

namespace Caprivolt.Game.Core;

/// <summary>
/// The outbox of won levels: every win is queued at once and uploaded, one document at a time, to
/// completed_levels/&lt;user id&gt;/level/&lt;level&gt; under the user id it was won under.
/// </summary>
public sealed class CompletedLevelsManager : ReadyServiceManager<CompletedLevelsManager>
{
    public const string key_unsaved_list = "key_unsaved_completed_levels";

    public const string collection = "completed_levels";
    public const string sub_collection = "level";

    private Outbox<CompletedLevelGO>? outbox;

    /// <summary>The queue. Made with the manager and loaded on first use, so a win reported before the cycle begins is kept.</summary>
    public Outbox<CompletedLevelGO> queue => outbox ??= new Outbox<CompletedLevelGO>(key_unsaved_list, Write, () => LoginManager.instance?.getUserId());

    /// <summary>The queued records, oldest first.</summary>
    public List<CompletedLevelGO> unsavedCompletedLevels => queue.Entries.Select(e => e.record).ToList();

    /// <summary>An upload is in flight.</summary>
    public bool occupied => queue.occupied;

    protected override void OnCreated() => _ = queue;

    protected override void Start() => StartCoroutine(WaitForServices());

    private IEnumerator WaitForServices()
    {
        while (!LoginManager.IsInstanceReady) yield return null;
        while (!Firestore.IsInstanceReady) yield return null;
        MarkReady();
    }

    /// <summary>Begins the upload cycle: the queue is loaded and retried every 10 s from now on.</summary>
    public void facebookStarted()
    {
        ManagerTrace.Call("CompletedLevelsManager.facebookStarted()");
        queue.Begin(this);
    }

    /// <summary>Queues a won level (note the order: date before attempts) and tries an upload.</summary>
    public void addNewLevelComplete(int level, long score, int stars, int freeMoves, DateTime date, int attempts)
    {
        ManagerTrace.Call($"CompletedLevelsManager.addNewLevelComplete({level}, {score}, {stars}, {freeMoves}, {date.Ticks}, {attempts})");
        queue.Add(new CompletedLevelGO(level, score, stars, freeMoves, attempts, date), LoginManager.instance?.getUserId());
    }

    /// <summary>
    /// Holds the uploads while a won level's end sequence still adds to its score, so the level goes
    /// up once with its final result; the win itself is queued (and stored) already.
    /// </summary>
    public void holdUploads() => queue.held = true;

    /// <summary>
    /// The end sequence is over: the queued win of <paramref name="level"/> takes the better result
    /// (a new record when it went up already), and the uploads go on.
    /// </summary>
    public void releaseUploads(int level, long score, int stars, int freeMoves, DateTime date, int attempts, bool better)
    {
        if (better && !queue.Update(r => r.level == level, r =>
            {
                r.score = Math.Max(r.score, score);
                r.stars = Math.Max(r.stars, stars);
            }))
            addNewLevelComplete(level, score, stars, freeMoves, date, attempts);
        queue.held = false;
        // Inside the caller's save the upload waits for it.
        Prefs.WhenSaved(queue.Process);
    }

    /// <summary>One upload step; also run by the 10 s tick.</summary>
    public void processLevels() => queue.Process();

    /// <summary>The document path of a won level.</summary>
    public static string[] DocumentPath(string userId, CompletedLevelGO record)
        => [collection, userId, sub_collection, record.level.ToString(CultureInfo.InvariantCulture)];

    private static void Write(string userId, CompletedLevelGO record, Action<bool, string?> done)
    {
        var fs = Firestore.instance;
        if (fs is null)
        {
            done(false, null);
            return;
        }
        fs.setData(record.convertToDictionary(), DocumentPath(userId, record), done);
    }
}
