using Caprivolt.Engine;
using Caprivolt.Engine.Scenes;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>A scene of one empty root object, for host tests that need a scene and nothing in it.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene) => _ = new GameObject(Name);
}
