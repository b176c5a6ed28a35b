namespace Caprivolt.Game;

/// <summary>The player's country and region. Least form: unknown location, ready when started.</summary>
public sealed class LocationManager : ReadyServiceManager<LocationManager>
{
    public string? getLocation() => null;

    protected override void Start() => MarkReady();
}
