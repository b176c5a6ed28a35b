namespace Caprivolt.Platform.Facebook;

/// <summary>The answer to a Graph request: cancelled, an error, or the result as a dictionary (lists are List&lt;object&gt;, objects Dictionary&lt;string, object&gt;) and as JSON text.</summary>
public sealed record GraphResult(bool Cancelled, string? Error, IReadOnlyDictionary<string, object>? ResultDictionary, string RawResult);
