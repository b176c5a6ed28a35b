using System.Diagnostics;

namespace Caprivolt.Platform.Tests.Support;

/// <summary>
/// The test assembly run as a program is a second game's cloud client: "peer-set &lt;database&gt;
/// &lt;path id&gt; &lt;data&gt;" writes one document through its own plug-in and exits with 0 once
/// the write is answered true. Tests start it to show that two processes share one cloud file.
/// </summary>
public static class PeerProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != "peer-set") return 2;
        using var rig = new PluginRig(args[1]);
        var answer = rig.Ask(nameof(AnswerLog.setDataCallback), "setData", args[2], args[3]);
        return answer == "true|" + args[2] ? 0 : 1;
    }

    /// <summary>Starts the peer and waits for it; its exit code (or -1 when it did not end in time).</summary>
    public static int RunPeerSet(string database, string pathId, string data)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(PeerProgram).Assembly.Location);
        psi.ArgumentList.Add("peer-set");
        psi.ArgumentList.Add(database);
        psi.ArgumentList.Add(pathId);
        psi.ArgumentList.Add(data);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            return -1;
        }
        return p.ExitCode;
    }
}
