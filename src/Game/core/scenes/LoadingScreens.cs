namespace Caprivolt.Game.Core;

/// <summary>A loading screen reserved for one level: the level number and the screen's template id.</summary>
[Serializable]
public sealed class LoadingScreens
{
    public int levelID;
    public string? loadingscreenID;

    public LoadingScreens() { }

    public LoadingScreens(int levelID, string? loadingscreenID)
    {
        this.levelID = levelID;
        this.loadingscreenID = loadingscreenID;
    }
}
