namespace Caprivolt.Platform.Cloud;

/// <summary>One call the plug-in received, as made: the method name and its arguments.</summary>
public sealed record PluginCall(string Method, IReadOnlyList<object?> Arguments)
{
    public object? this[int i] => i < Arguments.Count ? Arguments[i] : null;

    public override string ToString() => Method + "(" + string.Join(", ", Arguments.Select(a => a is string s ? "\"" + s + "\"" : a?.ToString() ?? "null")) + ")";
}
