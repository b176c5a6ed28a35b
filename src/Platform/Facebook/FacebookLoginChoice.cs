namespace Caprivolt.Platform.Facebook;

/// <summary>What the player does on the next login screen, set ahead by tests and scripted runs instead of showing the panel.</summary>
public sealed record FacebookLoginChoice(string? ProfileName)
{
    public bool IsCancel => ProfileName is null;

    public static FacebookLoginChoice Cancel { get; } = new((string?)null);

    /// <summary>Logs in as the profile of this name, made when the database does not know it yet.</summary>
    public static FacebookLoginChoice As(string profileName) => new(profileName);
}
