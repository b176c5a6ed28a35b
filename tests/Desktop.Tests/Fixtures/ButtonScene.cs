using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Desktop.Tests.Fixtures;

/// <summary>
/// The scene the host tests drive: Canvas/Button (a 200×100 target centred at 540,960) whose clicks
/// show in Canvas/Label as "clicks N"; Canvas/Later, switched on after 0.5 s; Canvas/Hidden, never
/// on; Canvas/Keys listing the keys that went down.
/// </summary>
public static class ButtonScene
{
    public const string Name = "ButtonTest";

    public static readonly Vector2 ButtonCentre = new(540, 960);

    public static void Register(World world)
    {
        world.RethrowErrors = true;
        world.AddSystem(new TestPointerSystem());
        world.Scenes.Register(Name, _ => Build());
        world.Scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
    }

    private static void Build()
    {
        var canvas = new GameObject("Canvas");
        var label = new GameObject("Label", canvas.transform).AddComponent<TestLabel>();
        label.text = "clicks 0";
        var button = new GameObject("Button", canvas.transform);
        button.transform.position = new Vector3(ButtonCentre, 0);
        var b = button.AddComponent<TestButton>();
        b.Clicked += () => label.text = $"clicks {b.Clicks}";

        var later = new GameObject("Later", canvas.transform);
        later.SetActive(false);
        canvas.AddComponent<Switcher>().Target = later;

        new GameObject("Hidden", canvas.transform).SetActive(false);

        var keys = new GameObject("Keys", canvas.transform).AddComponent<TestLabel>();
        canvas.AddComponent<KeyProbe>().Label = keys;
    }
}
