namespace Caprivolt.Platform.Cloud;

/// <summary>Makes the cloud database plug-in when the game starts its cloud wrapper.</summary>
public interface ICloudPluginSource
{
    /// <summary>A new plug-in, or null on a platform without one (the game then runs without a cloud).</summary>
    IFirestorePlugin? CreateFirestorePlugin();
}
