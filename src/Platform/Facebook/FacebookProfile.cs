namespace Caprivolt.Platform.Facebook;

/// <summary>A local Facebook profile: an id in Facebook's form (digits) and a display name.</summary>
public sealed record FacebookProfile(string Id, string Name);
