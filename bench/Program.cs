using BenchmarkDotNet.Running;

namespace Caprivolt.Bench;

public static class Program
{
    // Always in-process: the generated-project toolchain looks for a project named after the
    // assembly (Caprivolt.Bench.csproj) and fails. Options such as --job short still apply.
    public static void Main(string[] args)
    {
        // bench/Window/compare.sh makes its data folder through here.
        if (args is ["window-data", var folder])
        {
            Window.WindowData.Write(folder);
            return;
        }
        if (args is ["level-memory", ..])
        {
            Board.LevelMemory.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
            return;
        }
        if (!args.Any(a => a is "-i" or "--inProcess")) args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
