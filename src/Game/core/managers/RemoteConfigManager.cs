namespace Caprivolt.Game;

/// <summary>Remote configuration. Least form: the shipped defaults only, ready when started.</summary>
public sealed class RemoteConfigManager : ReadyServiceManager<RemoteConfigManager>
{
    protected override void Start() => MarkReady();
}
