using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace Caprivolt.Engine.Tests.Support;

/// <summary>
/// The engine loaded afresh in a context of its own, with the named framework libraries, so a test
/// can see which of those a call loads (the test process itself has long loaded them all).
/// </summary>
internal sealed class FreshLibraries : AssemblyLoadContext, IDisposable
{
    private readonly HashSet<string> watched;

    public FreshLibraries(params string[] watched) : base("fresh", isCollectible: true) => this.watched = new(watched, StringComparer.Ordinal);

    /// <summary>The watched libraries loaded so far.</summary>
    public IReadOnlyList<string> Loaded => Assemblies.Select(a => a.GetName().Name!).Where(watched.Contains).ToList();

    public Assembly Engine => LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, "Caprivolt.Engine.dll"));

    /// <summary>An engine type by its name in the test's own context.</summary>
    public Type TypeOf(Type t) => Engine.GetType(t.FullName!, throwOnError: true)!;

    protected override Assembly? Load(AssemblyName name)
    {
        if (watched.Contains(name.Name!)) return LoadFromAssemblyPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), name.Name + ".dll"));
        var local = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
        return name.Name!.StartsWith("Caprivolt.", StringComparison.Ordinal) && File.Exists(local) ? LoadFromAssemblyPath(local) : null;
    }

    public void Dispose() => Unload();
}
