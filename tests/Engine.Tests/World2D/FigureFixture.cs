/*
 * Supplies the figure tests with a known figure and a log of what an animation state reports. Load
 * parses the JSON text, Player puts the result on a new object in the current world, and a
 * Recorder subscribed to a state notes its callbacks with the frame they came in. To keep those
 * frame numbers right, the world should be stepped through the recorder's own Step.
 */
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Tests.World2D;

/// <summary>A small figure in the file format, and a recorder of what its player reports.</summary>
internal static class FigureFixture
{
    /// <summary>
    /// Several details are there to be tested: the events of "walk" are out of time order, "marker"
    /// has no duration, "cape" has no sprite until the "blue" skin gives it one, and "ease" mixes a
    /// stepped curve, a four-number curve and a key without any.
    /// </summary>
    public const string Json = """
        {
          "parts": [
            { "name": "body", "sprite": "hero/body", "position": [0, 1], "order": 0 },
            { "name": "head", "parent": "body", "sprite": "hero/head", "position": [0, 1], "order": 2 },
            { "name": "arm", "parent": "body", "sprite": "hero/arm", "order": 1 },
            { "name": "cape", "parent": "body", "order": -1 }
          ],
          "skins": {
            "blue": { "parts": { "cape": "hero/cape_blue" }, "sprites": { "hero/head": "hero/head_blue" } }
          },
          "clips": {
            "walk": {
              "duration": 1,
              "parts": { "body": { "position": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [2, 0] } ] } },
              "events": [ { "time": 0.75, "name": "step", "int": 2 }, { "time": 0, "name": "begin" }, { "time": 0.25, "name": "step", "int": 1 } ]
            },
            "wave": { "duration": 0.5, "parts": { "arm": { "rotation": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 90 } ] } } },
            "pose_a": { "duration": 1, "parts": { "body": { "position": [ { "time": 0, "value": [-1, 0] } ] } } },
            "pose_b": { "duration": 1, "parts": { "body": { "position": [ { "time": 0, "value": [1, 0] } ] } } },
            "blink": {
              "duration": 0.4,
              "parts": { "head": { "sprite": [ { "time": 0.1, "value": "hero/head_blink" }, { "time": 0.3, "value": "hero/head" } ],
                                   "alpha": [ { "time": 0, "value": 0.5 } ] } }
            },
            "ease": {
              "duration": 1,
              "parts": { "body": { "rotation": [ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 0.5, "value": 10, "curve": [0.5, 0, 0.5, 1] },
                                                 { "time": 1, "value": 20 } ],
                                   "scale": [ { "time": 0, "value": 2 } ],
                                   "color": [ { "time": 0, "value": "#ff000080" } ] } }
            },
            "marker": { "events": [ { "time": 0.5, "name": "half" } ] }
          }
        }
        """;

    /// <summary>
    /// Parses afresh on every call, so callers do not share a Figure. The name "hero" is the one a
    /// library finds it under once it is registered.
    /// </summary>
    public static Figure Load() => FigureLoader.Parse(Json, "hero");

    public static FigurePlayer Player(World w, string name = "hero")
    {
        var p = new GameObject(name).AddComponent<FigurePlayer>();
        p.Initialize(Load());
        return p;
    }

    /// <summary>Collects "frame:what" lines from a player's state.</summary>
    public sealed class Recorder
    {
        public readonly List<string> lines = new();
        public int frame;

        /// <summary>
        /// Only what is raised after construction is recorded, so create the recorder before
        /// starting an animation whose start matters. The handlers read the frame field when they
        /// run, not when they are added.
        /// </summary>
        public Recorder(AnimationState state)
        {
            state.Start += e => lines.Add($"{frame}:start {e.AnimationName}");
            state.Interrupt += e => lines.Add($"{frame}:interrupt {e.AnimationName}");
            state.End += e => lines.Add($"{frame}:end {e.AnimationName}");
            state.Complete += e => lines.Add($"{frame}:complete {e.AnimationName}");
            // The number is left out when it is 0: in frame 1, "begin" gives "1:begin", while a
            // "step" with int 1 gives "1:step1".
            state.Event += (e, ev) => lines.Add($"{frame}:{ev.name}{(ev.intValue != 0 ? ev.intValue.ToString() : "")}");
        }

        public void Step(World w, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Counted before the world steps, so callbacks of the first step carry 1 and those
                // raised before it carry 0.
                frame++;
                w.Step(1 / 60f);
            }
        }

        /// <summary>
        /// Searches the whole line, so a kind that also occurs in a clip or event name removes
        /// those lines too. The filter is lazy and sees lines added before it is enumerated.
        /// </summary>
        public IEnumerable<string> Without(string kind) => lines.Where(l => !l.Contains(kind));
    }
}
