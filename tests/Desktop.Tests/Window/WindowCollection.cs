namespace Caprivolt.Desktop.Tests.Window;

/// <summary>Window tests share one display and run one after another (each runs a game process).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "Window";
}
