namespace Caprivolt.Game.DevTools;

/// <summary>
/// Where an import writes: the packaged data folder (the game's "data/": "Data/…", "localization/",
/// "cursewords/", "tasks/") and the writable data folder (levels, catalogues, dialogues, working copies).
/// </summary>
public sealed record ImportFolders(string PackagedRoot, string WritableFolder)
{
    public string Packaged(string relative) => Path.Combine(PackagedRoot, relative);
    public string Writable(string relative) => Path.Combine(WritableFolder, relative);
}
