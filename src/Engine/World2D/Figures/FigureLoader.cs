/*
 * Parses in two stages: Newtonsoft turns the text into a token tree, then Parse walks it, with
 * ReadPart, ReadSkin and ReadClip building the model objects and ReadKey reading the timeline
 * keys. The helpers at the end check a token's type and throw a FormatException that starts with
 * the where text, the path callers make longer as they go deeper. Names of parts are not matched
 * against each other here; the Figure constructor does that and reports through warn. A malformed
 * file therefore throws and yields no figure, while a wrong reference only warns.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Reads a figure from JSON (files under data/figures/). Units are world units (100 sprite pixels),
/// angles degrees counter-clockwise, times seconds, colours "#rrggbb" or "#rrggbbaa".
/// <code>
/// {
///   "parts": [
///     { "name": "body", "sprite": "hero/body", "position": [0, 0.5], "rotation": 0, "scale": [1, 1],
///       "color": "#ffffff", "order": 0 },
///     { "name": "head", "parent": "body", "sprite": "hero/head", "position": [0, 1.2], "order": 1 }
///   ],
///   "skins": { "blue": { "parts": { "head": "hero/head_blue" }, "sprites": { "hero/eye": "hero/eye_blue" } } },
///   "clips": {
///     "idle": {
///       "duration": 1.0,
///       "parts": {
///         "head": {
///           "position": [ { "time": 0, "value": [0, 0] }, { "time": 0.5, "value": [0, 0.1], "curve": [0.25, 0, 0.75, 1] } ],
///           "rotation": [ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 0.5, "value": 10 } ],
///           "scale":    [ { "time": 0, "value": [1, 1] } ],
///           "color":    [ { "time": 0, "value": "#ffffffff" } ],
///           "alpha":    [ { "time": 0, "value": 1 } ],
///           "sprite":   [ { "time": 0.2, "value": "hero/head_blink" }, { "time": 0.3, "value": "hero/head" } ]
///         }
///       },
///       "events": [ { "time": 0.5, "name": "step", "int": 1, "float": 0.5, "string": "left" } ]
///     }
///   }
/// }
/// </code>
/// Everything but a part's name is optional. Position and rotation keys are offsets from the set-up
/// pose, scale keys multiply it, colour, alpha and sprite keys replace it (a sprite of "" or null
/// hides the part). A key's curve shapes the blend towards the next key: "linear" (default),
/// "stepped", or Bézier control points [x1, y1, x2, y2]. A clip without a duration lasts until its
/// last key or event. Parts with a higher order are drawn over lower ones.
/// </summary>
public static class FigureLoader
{
    /// <summary>Parses a figure; throws <see cref="FormatException"/> with the faulty place when the text is not a figure.</summary>
    public static Figure Parse(string json, string name, Action<string>? warn = null)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            // Text whose root is not an object, such as a bare list, also ends up here.
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        try
        {
            var parts = new List<FigurePart>();
            // A missing key gives null and is skipped, but an explicit JSON null is a token and is
            // refused by the helper; the same goes for skins and clips.
            if (root["parts"] is JToken partsToken)
            {
                int index = 0;
                foreach (var p in Array(partsToken, "parts")) parts.Add(ReadPart(p, index++));
            }
            var skins = new List<FigureSkin>();
            if (root["skins"] is JToken skinsToken)
                foreach (var (skinName, s) in Object(skinsToken, "skins"))
                    skins.Add(ReadSkin(skinName, s!));
            var clips = new List<FigureClip>();
            if (root["clips"] is JToken clipsToken)
                foreach (var (clipName, c) in Object(clipsToken, "clips"))
                    clips.Add(ReadClip(clipName, c!));
            return new Figure(name, parts, clips, skins, warn);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or JsonException or OverflowException)
        {
            // Failed conversions in Value, such as an object where a string belongs, become the
            // exception type that FigureLibrary catches to fall back to an empty figure.
            // FormatExceptions from the helpers already name the place; they do not match the
            // filter and pass through unchanged.
            throw new FormatException(e.Message, e);
        }
    }

    private static FigurePart ReadPart(JToken t, int index)
    {
        var o = Object(t, $"parts[{index}]");
        var name = o["name"]?.Value<string>();
        if (string.IsNullOrEmpty(name)) throw new FormatException($"parts[{index}] has no name");
        // Without an order the part takes its position in the list, so parts that state none are
        // drawn as listed, later ones over earlier ones.
        var part = new FigurePart(name, o["parent"]?.Type == JTokenType.Null ? null : o["parent"]?.Value<string>())
        {
            drawOrder = o["order"]?.Value<int>() ?? index,
        };
        var where = $"part '{name}'";
        // setup starts as FigurePartPose.Identity, so whatever the JSON leaves out stays at no
        // offset, no rotation, scale 1 and white.
        part.setup.sprite = o["sprite"]?.Type == JTokenType.Null ? null : o["sprite"]?.Value<string>();
        if (o["position"] is JToken pos) part.setup.position = Vec2(pos, where + " position");
        if (o["rotation"] is JToken rot) part.setup.rotation = Number(rot, where + " rotation");
        if (o["scale"] is JToken sc) part.setup.scale = Scale(sc, where + " scale");
        if (o["color"] is JToken col) part.setup.color = Tint(col, where + " color");
        // Has to follow the colour, whose own alpha it replaces: "#ffffff80" with alpha 1 ends up
        // opaque.
        if (o["alpha"] is JToken alpha) part.setup.color.a = Number(alpha, where + " alpha");
        return part;
    }

    private static FigureSkin ReadSkin(string name, JToken t)
    {
        var o = Object(t, $"skin '{name}'");
        return new FigureSkin(name, Names(o["parts"], $"skin '{name}' parts"), Names(o["sprites"], $"skin '{name}' sprites"));
    }

    private static Dictionary<string, string> Names(JToken? t, string where)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (t is null) return d;
        // A null entry is kept as an empty name instead of being dropped, so the skin still
        // receives an entry for that key.
        foreach (var (k, v) in Object(t, where))
            d[k] = v is null || v.Type == JTokenType.Null ? "" : v.Value<string>() ?? "";
        return d;
    }

    private static FigureClip ReadClip(string name, JToken t)
    {
        var o = Object(t, $"clip '{name}'");
        var timelines = new List<FigureTimeline>();
        // Latest key or event time so far, used when the clip states no duration: keys at 0 and
        // 0.5 with an event at 0.7 give 0.7, and a clip with neither lasts 0 seconds.
        float last = 0f;
        if (o["parts"] is JToken partsToken)
        {
            foreach (var (partName, props) in Object(partsToken, $"clip '{name}' parts"))
            {
                foreach (var (propName, keysToken) in Object(props!, $"clip '{name}' part '{partName}'"))
                {
                    var where = $"clip '{name}' part '{partName}' {propName}";
                    // A misspelt property fails the whole figure, whereas a misspelt part name
                    // passes here and only draws a warning when Figure links the timelines.
                    var property = propName switch
                    {
                        "position" => FigureTimelineProperty.Position,
                        "rotation" => FigureTimelineProperty.Rotation,
                        "scale" => FigureTimelineProperty.Scale,
                        "color" => FigureTimelineProperty.Color,
                        "alpha" => FigureTimelineProperty.Alpha,
                        "sprite" => FigureTimelineProperty.Sprite,
                        _ => throw new FormatException($"{where}: unknown property (position, rotation, scale, color, alpha, sprite)"),
                    };
                    var keys = new List<FigureKey>();
                    int i = 0;
                    // The counter lets a message point at one key, as in "clip 'idle' part 'head'
                    // position[1]".
                    foreach (var k in Array(keysToken!, where)) keys.Add(ReadKey(k, property, $"{where}[{i++}]"));
                    foreach (var k in keys) last = MathF.Max(last, k.time);
                    timelines.Add(new FigureTimeline(partName, property, keys));
                }
            }
        }
        var events = new List<FigureEvent>();
        if (o["events"] is JToken evToken)
        {
            int i = 0;
            foreach (var e in Array(evToken, $"clip '{name}' events"))
            {
                var where = $"clip '{name}' events[{i++}]";
                var eo = Object(e, where);
                var evName = eo["name"]?.Value<string>();
                if (string.IsNullOrEmpty(evName)) throw new FormatException($"{where} has no name");
                float time = Time(eo["time"], where);
                last = MathF.Max(last, time);
                // Events may be listed in any order, since FigureClip sorts them by time. A
                // missing int or float reads as 0, but an explicit null for either fails the
                // conversion.
                events.Add(new FigureEvent(evName, time, eo["int"]?.Value<int>() ?? 0, eo["float"]?.Value<float>() ?? 0f, eo["string"]?.Value<string>()));
            }
        }
        // A stated duration wins even when keys or events lie beyond it.
        float duration = o["duration"] is JToken dur ? Number(dur, $"clip '{name}' duration") : last;
        // Checked here because FigureClip would raise a negative duration to 0 without a word.
        if (duration < 0f) throw new FormatException($"clip '{name}' has a negative duration");
        return new FigureClip(name, duration, timelines, events);
    }

    /// <summary>
    /// Fills the one value field that the property uses and leaves the others at their defaults, so
    /// a key only makes sense together with its timeline's property.
    /// </summary>
    private static FigureKey ReadKey(JToken t, FigureTimelineProperty property, string where)
    {
        var o = Object(t, where);
        var key = new FigureKey { time = Time(o["time"], where) };
        var v = o["value"];
        // Only a sprite key may leave out its value, which then counts as null and hides the part.
        // For the rest an explicit null gets past this test and is left to the typed reader below.
        if (v is null && property != FigureTimelineProperty.Sprite) throw new FormatException($"{where} has no value");
        switch (property)
        {
            case FigureTimelineProperty.Position: key.vector = Vec2(v!, where); break;
            case FigureTimelineProperty.Scale: key.vector = Scale(v!, where); break;
            case FigureTimelineProperty.Rotation:
            case FigureTimelineProperty.Alpha: key.value = Number(v!, where); break;
            case FigureTimelineProperty.Color: key.color = Tint(v!, where); break;
            case FigureTimelineProperty.Sprite: key.sprite = v is null || v.Type == JTokenType.Null ? null : v.Value<string>(); break;
        }
        key.curve = FigureCurveType.Linear;
        // Only a missing curve matches the null case; an explicit JSON null is a token, falls to
        // the default case and throws.
        switch (o["curve"])
        {
            case null:
                break;
            case JValue s when s.Type == JTokenType.String:
                key.curve = s.Value<string>() switch
                {
                    "linear" => FigureCurveType.Linear,
                    "stepped" => FigureCurveType.Stepped,
                    var other => throw new FormatException($"{where}: unknown curve \"{other}\" (linear, stepped or [x1, y1, x2, y2])"),
                };
                break;
            case JArray a when a.Count == 4:
                key.curve = FigureCurveType.Bezier;
                // Control points are taken as written. FigureKey clamps x1 and x2 to [0, 1] when
                // easing, while y1 and y2 stay free, so a y of 1.5 can carry the blend past the
                // next key's value.
                key.bezier = new Vector4(Number(a[0], where), Number(a[1], where), Number(a[2], where), Number(a[3], where));
                break;
            default:
                throw new FormatException($"{where}: a curve is \"linear\", \"stepped\" or [x1, y1, x2, y2]");
        }
        // Sprite names cannot be blended, so a stated curve is overridden. This comes after the
        // switch, so a malformed curve on a sprite key still throws.
        if (property == FigureTimelineProperty.Sprite) key.curve = FigureCurveType.Stepped;
        return key;
    }

    private static float Time(JToken? t, string where)
    {
        // Unlike the curve, a key's or event's time has no default. Refusing negatives also fits
        // ReadClip, whose running maximum starts at 0.
        if (t is null) throw new FormatException($"{where} has no time");
        float v = Number(t, where + " time");
        if (v < 0f) throw new FormatException($"{where} has a negative time");
        return v;
    }

    private static float Number(JToken t, string where)
    {
        // Strings that look like numbers, such as "1.5", are refused here, although Value would
        // convert them.
        if (t.Type is not (JTokenType.Integer or JTokenType.Float)) throw new FormatException($"{where}: expected a number, got {t.ToString(Formatting.None)}");
        float v = t.Value<float>();
        // A number too large for a float, such as 1e39, becomes infinity in the conversion.
        // Stopping it and NaN here keeps them out of poses, times and the duration.
        if (!float.IsFinite(v)) throw new FormatException($"{where}: not a finite number");
        return v;
    }

    private static Vector2 Vec2(JToken t, string where)
    {
        if (t is not JArray a || a.Count != 2) throw new FormatException($"{where}: expected [x, y], got {t.ToString(Formatting.None)}");
        return new Vector2(Number(a[0], where), Number(a[1], where));
    }

    /// <summary>
    /// A single number scales both axes alike, so 2 reads as [2, 2].
    /// </summary>
    private static Vector2 Scale(JToken t, string where) =>
        t.Type is JTokenType.Integer or JTokenType.Float ? new Vector2(Number(t, where)) : Vec2(t, where);

    private static Color Tint(JToken t, string where)
    {
        // Only a JSON string is read as text, so a bare number such as 112233 is not converted
        // into one.
        var s = t.Type == JTokenType.String ? t.Value<string>() : null;
        if (!Color.TryParseHex(s, out var c)) throw new FormatException($"{where}: expected a colour \"#rrggbb\" or \"#rrggbbaa\", got {t.ToString(Formatting.None)}");
        return c;
    }

    /// <summary>
    /// The cast gives null for every other token, JSON null included, so a caller gets either a
    /// list or an exception naming the place.
    /// </summary>
    private static JArray Array(JToken t, string where) =>
        t as JArray ?? throw new FormatException($"{where}: expected a list");

    /// <summary>
    /// Callers silence nullable values with the ! operator before passing them; in parsed text a
    /// null value arrives as a token and fails this cast as a list would.
    /// </summary>
    private static JObject Object(JToken t, string where) =>
        t as JObject ?? throw new FormatException($"{where}: expected an object");
}
