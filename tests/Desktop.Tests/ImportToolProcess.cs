/*
 * Starts the import tool with the given arguments, waits up to two minutes, and returns its exit
 * code with both output streams.
 */
using System.Diagnostics;

namespace Caprivolt.Desktop.Tests;

/// <summary>Runs the import tool as its own process and collects what it prints.</summary>
internal static class ImportToolProcess
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "importtool.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs; a full pipe that nobody empties would block
        // it and the wait below.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(entireProcessTree: true);
        // After a kill this waits for the actual end, without which ExitCode would throw.
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }
}
