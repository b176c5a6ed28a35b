namespace Caprivolt.Game;

/// <summary>Firebase start-up. Least form: the dependency check has nothing to check and ends at once.</summary>
public sealed class FirebaseManager : ReadyServiceManager<FirebaseManager>
{
    protected override void Start() => MarkReady();
}
