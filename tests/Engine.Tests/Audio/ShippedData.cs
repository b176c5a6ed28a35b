/*
 * Climbs from the output folder one parent at a time and returns the nearest existing data
 * subfolder, so the build's depth doesn't matter; passing the root throws.
 */
namespace Caprivolt.Engine.Tests.Audio;

/// <summary>Finds the repository's data folder from the test binaries.</summary>
internal static class ShippedData
{
    public static string Folder(string sub)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", sub);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no data/{sub} above {AppContext.BaseDirectory}");
    }
}
