/*
 * Redraws a text label from the game's log whenever the number of entries changes; Build makes the
 * canvas and label that it writes to.
 */
using System.Numerics;
using System.Text;
using Caprivolt.Engine;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>The developer log view: the last lines of the game's log over the screen, outside release mode.</summary>
public sealed class LogViewer : MonoBehaviour
{
    public const int Lines = 14;

    public Text? label;

    /// <summary>
    /// Starts at -1, which no count equals, so the first update with a label draws even an empty
    /// log.
    /// </summary>
    private int lastCount = -1;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (label is null) return;
        var entries = world.Log.Entries;
        if (entries.Count == lastCount) return;
        lastCount = entries.Count;
        var sb = new StringBuilder();
        // Filtered before the cut, so entries below Info do not use up the 14 lines. Info lines
        // carry no prefix; others start with their level, as in "Warning: ".
        foreach (var e in entries.Where(e => e.Level >= LogLevel.Info).TakeLast(Lines))
            sb.Append(e.Level == LogLevel.Info ? "" : e.Level + ": ").Append(e.Message).Append('\n');
        label.text = sb.ToString();
    }

    internal static GameObject Build()
    {
        var canvas = UiBuilder.Canvas("Log Viewer", 2000);
        // Lets touches pass through to the game beneath.
        UiFx.Group(canvas).blocksRaycasts = false;
        var box = UiBuilder.Box(canvas.transform, "Log", new Vector2(0, 560), new Vector2(1040, 760));
        var viewer = canvas.AddComponent<LogViewer>();
        viewer.label = UiBuilder.Label(box, "", 24, new Color(0.7f, 1f, 0.7f, 0.85f), TextAnchor.UpperLeft, bold: false);
        // Log messages may contain tag-like text, which is to show as written.
        viewer.label.supportRichText = false;
        return canvas;
    }
}
