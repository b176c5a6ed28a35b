using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>The app's own addresses and the one way the game opens an address.</summary>
public static class AppAddresses
{
    public const string PACKAGE_ID = "com.tarnwick.caprivolt";
    public const string STORE_PAGE_PREFIX = "market://details?id=";
    public const string PRIVACY_POLICY = "https://caprivolt.tarnwick.com/privacy";
    public const string TERMS_OF_SERVICE = "https://caprivolt.tarnwick.com/terms";

    /// <summary>The store page of this app.</summary>
    public static string StorePage => STORE_PAGE_PREFIX + PACKAGE_ID;

    /// <summary>Every address asked for in this world, newest last (tools and tests read it).</summary>
    public static IReadOnlyList<string> Requested => WorldLocal<Log>.Current.addresses;

    private sealed class Log
    {
        public readonly List<string> addresses = new();
    }

    /// <summary>Hands the address to the host's opener; without one (or when it refuses) logs one line.</summary>
    public static bool Open(string address)
    {
        var w = World.Current;
        WorldLocal<Log>.Current.addresses.Add(address);
        bool opened = w.GetService<IAddressOpener>()?.Open(address) ?? false;
        if (!opened) w.Log.Info("address not opened here: " + address);
        return opened;
    }
}
