using Caprivolt.Engine;
using Caprivolt.Engine.Scenes;

namespace Caprivolt.Desktop;

/// <summary>Where the host starts until the game has a start scene of its own: one empty root object.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Build(Scene scene) => _ = new GameObject(Name);
}
