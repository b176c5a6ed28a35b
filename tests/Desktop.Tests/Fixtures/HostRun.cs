namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>
/// Runs the host in-process through its entry point, headless, in <see cref="ButtonScene"/>, with a
/// script written to a temporary folder that also serves as the data folder.
/// </summary>
public sealed class HostRun : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "caprivolt-host-" + Guid.NewGuid().ToString("N"));

    public HostRun() => Directory.CreateDirectory(Folder);

    public string WriteScript(string text)
    {
        var path = Path.Combine(Folder, "steps.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Exit code and what went to standard output and error.</summary>
    public (int code, string output, string error) Run(string script, params string[] extraArgs)
    {
        var args = new List<string> { "--headless", "--seed", "7", "--data-dir", Path.Combine(Folder, "data"), "--scene", ButtonScene.Name, "--script", WriteScript(script) };
        args.AddRange(extraArgs);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error, ButtonScene.Register);
        return (code, output.ToString(), error.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
