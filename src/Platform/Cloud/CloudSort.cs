namespace Caprivolt.Platform.Cloud;

/// <summary>One result order of a collection read.</summary>
public sealed record CloudSort(string Field, bool Descending);
