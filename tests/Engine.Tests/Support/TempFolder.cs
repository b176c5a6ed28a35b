/*
 * Gives a test its own folder on disk, created with a unique name and deleted with its contents on
 * dispose.
 */
namespace Caprivolt.Engine.Tests.Support;

/// <summary>A fresh folder under the system temp folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("caprivolt-test-").FullName;

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, string content)
    {
        var full = File(relative);
        // Creates missing parent folders first, because WriteAllText does not.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
    }

    public void Dispose()
    {
        // An IOException, such as a file still open, must not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
