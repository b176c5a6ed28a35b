using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Core;

/// <summary>
/// Watches the store's saves. While the disk refuses them (full, or gone read-only) it saves again
/// every <see cref="RetrySeconds"/> so nothing kept in memory waits for a later change, and the first
/// time in a run it tells the player, with the game's result popup, that progress cannot be saved.
/// </summary>
public sealed class SaveGuard : IFrameSystem
{
    public const float RetrySeconds = 2f;
    public const string PopupPath = "Popup Prefabs/Save Failed";
    public const string PopupName = "Save Failed Popup";
    public const int SortingOrder = 900;

    private double nextTry;
    private bool told;

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Whether this run has shown the popup.</summary>
    public bool Told => told;

    public static void Install(World world)
    {
        var guard = new SaveGuard();
        world.SetService(guard);
        world.AddSystem(guard);
        world.Templates.Register(PopupPath, BuildPopup);
    }

    public void Tick(World world)
    {
        var store = world.Service<KeyValueStore>();
        if (!store.SaveFailing) return;
        double now = world.Time.unscaledTime;
        if (now >= nextTry)
        {
            nextTry = now + RetrySeconds;
            if (store.Save()) return;
        }
        if (!told && PlayerSees(world)) Tell(world);
    }

    // The start's own scene is gone a moment later; the player is told where they play.
    private static bool PlayerSees(World world)
        => world.Scenes.ActiveScene.name is GameScenes.MenuScreen or GameScenes.GameScreen or GameScenes.ChestsScene;

    private void Tell(World world)
    {
        told = true;
        world.Log.Warning("the player is told that progress cannot be saved");
        var go = world.Templates.Instantiate(PopupPath);
        var popup = go.GetComponent<SimplePopup>()!;
        popup.fadeOutCallback = () =>
        {
            go.SetActive(false);
            EngineObject.Destroy(go);
        };
    }

    private static readonly Vector2 Size = new(860, 760);

    private static GameObject BuildPopup()
    {
        var (root, layout) = LevelPopupParts.Frame(PopupName, Size, SortingOrder);
        var p = root.AddComponent<SimplePopup>();
        LevelPopupParts.Title(layout.transform, 265, 760, 60).text = UiBuilder.Text("popups", "savefailed.title");
        var picture = UiBuilder.Picture(UiBuilder.Box(layout.transform, "Picture", new Vector2(0, 75), new Vector2(230, 230)), "store/warning");
        picture.preserveAspect = true;
        LevelPopupParts.Line(layout.transform, "Text", -90, 40, 170, 740).text = UiBuilder.Text("popups", "savefailed.message");
        LevelPopupParts.Button(layout.transform, "Button", LevelPopupParts.GreenButton, new Vector2(0, -270), new Vector2(440, 150),
            UiBuilder.Text("popups", "simplepopup.button.ok"), p.OnButton);
        LevelPopupParts.Close(layout.transform, Size, p.OnCloseButton);
        return root;
    }
}
