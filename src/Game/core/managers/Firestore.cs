namespace Caprivolt.Game;

/// <summary>The cloud-database wrapper and the server clock. Least form: ready when started, no cloud.</summary>
public sealed class Firestore : ReadyServiceManager<Firestore>
{
    /// <summary>The server time is never known in this form.</summary>
    public bool serverTimeAvailable => false;

    public bool isServerTimeAvailable() => serverTimeAvailable;

    /// <summary>The game clock: device UTC while no server time is known.</summary>
    public DateTime getDateTime() => DateTime.UtcNow;

    protected override void Start() => MarkReady();
}
