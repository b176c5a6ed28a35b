namespace Caprivolt.Game;

/// <summary>The developer text-import tool. It has nothing to start and is ready at creation.</summary>
public sealed class LocaleFileDownloader : ReadyServiceManager<LocaleFileDownloader>
{
    protected override void OnCreated() => MarkReady();
}
