namespace Caprivolt.Platform;

/// <summary>The device's unique identifier, the same in every run on one device.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
}
