namespace Caprivolt.Game.Core;

/// <summary>Opens an address in the system's browser or store (the host supplies it; none in tests).</summary>
public interface IAddressOpener
{
    /// <summary>True when the address was handed to something that can open it.</summary>
    bool Open(string address);
}
