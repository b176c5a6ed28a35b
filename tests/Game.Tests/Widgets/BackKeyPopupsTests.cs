/*
 * Creates each popup template of the menu in turn, presses Escape and counts how often its close
 * button fires. CloseOf picks the button by name, and popups without a visible one are skipped.
 * Failures are gathered and reported together at the end, so one bad popup does not hide the rest.
 */
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Tests.Menu;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Widgets;

/// <summary>Escape is the Back key: every popup with a close or back button closes on it.</summary>
public class BackKeyPopupsTests
{
    private static readonly string[] CloseNames = ["Close Button", "Back Button"];

    private static Button? CloseOf(GameObject popup)
    {
        // Inactive children are searched too, so the caller must check that the button found is
        // really showing.
        foreach (var b in popup.GetComponentsInChildren<Button>(true))
            if (Array.IndexOf(CloseNames, b.gameObject.name) >= 0) return b;
        return null;
    }

    [Fact]
    public void Every_popup_template_of_the_menu_with_a_close_button_presses_it_on_Escape()
    {
        using var game = MenuGame.Open();
        var world = game.World;
        var missed = new List<string>();
        int checkedPopups = 0;
        foreach (var path in world.Templates.Paths.Where(p => p.StartsWith("Popup Prefabs/", StringComparison.Ordinal)).Order().ToList())
        {
            world.MakeCurrent();
            var popup = world.Templates.Instantiate(path);
            var close = CloseOf(popup);
            if (close is null || !close.gameObject.activeInHierarchy)
            {
                EngineObject.Destroy(popup);
                game.Frames(2);
                continue;
            }
            int presses = 0;
            close.onClick.AddListener(() => presses++);
            game.Seconds(1.5f);
            game.Key("Escape");
            // Exactly one press is right: none means the key was ignored, two that it was handled
            // twice.
            if (presses != 1) missed.Add($"{path}: {presses} presses");
            checkedPopups++;
            // Closing may already have destroyed the popup.
            if (popup) EngineObject.Destroy(popup);
            game.Seconds(0.5f);
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
        // Keeps the test from passing with nothing checked if the names or the template folder
        // change.
        Assert.True(checkedPopups >= 10, $"only {checkedPopups} popups with a close button");
    }
}
