/*
 * Lays out the canvas and output text, then either stops at a fixed line in release mode or adds
 * the scroll view, hero, service managers and test components. The scene manager gets the text,
 * the scroll view and one component per self-test, and drives the run from its own Start. The
 * service managers are made here only when the scene is entered without them.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Hosting;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// Builds "TestScene": one growing output text in a scroll view kept at its end, the bouncing
/// hero face, and the self-tests run by <see cref="SceneTestManager"/>. Developer builds only;
/// a shipped build shows one line and starts nothing.
/// </summary>
public static class TestSceneBuilder
{
    public const string CANVAS = "Test Canvas";
    /// <summary>
    /// The paths repeat the child names given as literals in Build and BuildOutput, so renaming an
    /// object means changing both places.
    /// </summary>
    public const string OUTPUT = CANVAS + "/Output";
    public const string HERO = CANVAS + "/Hero";
    public const string ReleaseLine = "developer builds only";

    public static void Build(Engine.Scenes.Scene s)
    {
        SceneParts.MainCamera();
        var canvas = UiBuilder.Canvas(CANVAS, 0);
        UiBuilder.Picture(UiBuilder.Stretch(canvas.transform, "Background"), "loading/splash_background");
        // Dims the busy background so the long output stays readable.
        UiBuilder.Picture(UiBuilder.Stretch(canvas.transform, "Shade"), "core/white", UiBuilder.Ink.WithAlpha(0.6f));
        var output = BuildOutput(canvas);
        // Whatever must not run in a shipped build belongs below this return; the output text
        // comes before it because both branches write to it.
        if (GameParams.RELEASE_MODE)
        {
            output.text = ReleaseLine;
            return;
        }
        var scroll = canvas.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.content = UiBuilder.Rect(output.gameObject);
        // The canvas carries the scroll view and is also its viewport, so the text scrolls within
        // the whole canvas.
        scroll.viewport = UiBuilder.Rect(canvas);

        var hero = UiBuilder.Anchored(canvas.transform, "Hero", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        UiBuilder.Picture(hero, "devtools/hero_test_face").preserveAspect = true;
        hero.AddComponent<HeroTest>();
        new GameObject("Loading Screen Tester", canvas.transform).AddComponent<LoadingScreenTester>();

        // Comes before the tests, since self-tests such as the star chest one look their manager
        // up through a static instance and print fallback values without it.
        EnsureServices();

        var tests = new GameObject("Scene Tests", canvas.transform);
        var m = tests.AddComponent<SceneTestManager>();
        // These fields must be set before the manager's Start runs: a null managersLoadTest there
        // means the chain never begins, while a later test left null is merely skipped.
        m.field = output;
        m.scroll = scroll;
        m.managersLoadTest = tests.AddComponent<ManagersLoadTest>();
        // The load test is handed the text itself, because its startTest takes only the
        // continuation and no text callback.
        m.managersLoadTest.inputField = output;
        m.firestoreTest = tests.AddComponent<FirestoreTest>();
        m.locationManagerTest = tests.AddComponent<LocationManagerTest>();
        m.loginManagerTest = tests.AddComponent<LoginManagerTest>();
        m.playerDataManagerTest = tests.AddComponent<PlayerDataManagerTest>();
        m.serverTimeManagerTest = tests.AddComponent<ServerTimeManagerTest>();
        m.levelChestManagerTest = tests.AddComponent<LevelChestManagerTest>();
        m.starChestManagerTest = tests.AddComponent<StarChestManagerTest>();
        m.dailyRewardManagerTest = tests.AddComponent<DailyRewardManagerTest>();
        m.playerTasksManagerTest = tests.AddComponent<PlayerTasksManagerTest>();
    }

    private static Text BuildOutput(GameObject canvas)
    {
        var go = UiBuilder.Anchored(canvas.transform, "Output", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(1000, 200));
        var rt = UiBuilder.Rect(go);
        // The anchors now span the parent's top edge, so the x offsets below act as side margins:
        // a parent 1080 wide leaves 1080 - 40 - 40 = 1000 for the text.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.offsetMin = new Vector2(40, rt.offsetMin.Y);
        rt.offsetMax = new Vector2(-40, rt.offsetMax.Y);
        var t = UiBuilder.Label(go, "", 34, Color.white, TextAnchor.UpperLeft, bold: false);
        // Tag-like text in the output is shown as it is instead of being read as markup.
        t.supportRichText = false;
        // The height follows the text, so the scroll content grows with each addition while the
        // width stays with the anchors.
        go.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return t;
    }

    /// <summary>
    /// Opened on its own (from the command line), the scene brings the service managers up itself,
    /// all switched on in one frame in the start-up's order. Its load test is their gate.
    /// </summary>
    private static void EnsureServices()
    {
        // An existing Firestore counts as proof that the managers are already up, which keeps them
        // from being made twice.
        if (Firestore.instance is not null) return;
        StartupSceneBuilder.AlwaysOnManagers();
        // Manager returns inactive objects, so all fifteen exist before the loop below switches on
        // the first; the array order is the switch-on order.
        GameObject[] managers =
        [
            StartupSceneBuilder.Manager<Firestore>(),
            StartupSceneBuilder.Manager<FirebaseManager>(),
            StartupSceneBuilder.Manager<RemoteConfigManager>(),
            StartupSceneBuilder.Manager<LocaleManager>(),
            StartupSceneBuilder.Manager<LocationManager>(),
            StartupSceneBuilder.Manager<FacebookManager>(),
            StartupSceneBuilder.Manager<LoginManager>(),
            StartupSceneBuilder.Manager<CompletedLevelsManager>(),
            StartupSceneBuilder.Manager<NotificationsManager>(),
            StartupSceneBuilder.Manager<PlayerDataManager>(),
            StartupSceneBuilder.Manager<IAPManager>(),
            StartupSceneBuilder.Manager<PlayerTasksManager>(),
            StartupSceneBuilder.Manager<DailyRewardManager>(),
            StartupSceneBuilder.Manager<LevelChestManager>(),
            StartupSceneBuilder.Manager<StarChestManager>(),
        ];
        foreach (var go in managers) go.SetActive(true);
    }
}
