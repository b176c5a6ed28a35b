/*
 * Turns a piece's note and drum strings into a looping clip. Render validates the definition, then
 * adds the tracks and the drums into one float buffer exactly one loop long, and last centres,
 * levels and converts that buffer to PCM. Both kinds of string are split by Tokens, where a
 * token's position is its step number, so the parsers and CountSteps agree on timing. Repeats
 * supplies the start time of each pass of a pattern. The methods share no state beyond the buffer
 * local to Render.
 */
namespace Caprivolt.Engine.Audio;

/// <summary>Renders a music definition into one seamless loop of 16-bit PCM.</summary>
public static class MusicSynth
{
    private const float AccentGain = 1f;
    private const float HitGain = 0.7f;

    public static SoundClip Render(string name, MusicDefinition def, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        Validate(def);
        float beatSeconds = 60f / def.Bpm;
        // At least one sample, so the mean below never divides by zero. With the defaults, 4 bars
        // of 4 beats at 110 bpm last 16 * 60 / 110 = 8.73 seconds.
        int length = Math.Max(1, (int)MathF.Round(def.LoopSeconds * sampleRate));
        var mix = new float[length];

        foreach (var track in def.Tracks)
        {
            float step = (track.StepBeats > 0 ? track.StepBeats : def.StepBeats) * beatSeconds;
            var notes = ParseNotes(track.Notes);
            // A step of zero must not reach Repeats, whose time would never advance.
            if (notes.Count == 0 || step <= 0) continue;
            int patternSteps = CountSteps(track.Notes);
            foreach (var at in Repeats(patternSteps, step, def.LoopSeconds))
                foreach (var n in notes)
                {
                    float startSec = at + n.Start * step;
                    // The last pass may run over the loop's end, and its surplus notes are
                    // dropped. The small margin catches a start that belongs on the end but falls
                    // just short through float rounding.
                    if (startSec >= def.LoopSeconds - 1e-4f) continue;
                    float noteSeconds = n.Steps * step;
                    foreach (var layer in track.Instrument)
                    {
                        // Attack and decay come out of the note's own time: 0.5 s with 0.05 attack
                        // and 0.15 decay holds for 0.3 s. A note shorter than the two gets no
                        // hold.
                        float hold = Math.Max(0, noteSeconds - layer.Attack - layer.Decay);
                        SoundSynth.RenderLayer(layer, mix, (int)MathF.Round(startSec * sampleRate), layer.Volume * track.Volume,
                            n.Frequency, hold, sampleRate, wrap: true);
                    }
                }
        }

        foreach (var drum in def.Drums)
        {
            float step = (drum.StepBeats > 0 ? drum.StepBeats : def.StepBeats) * beatSeconds;
            var hits = ParseHits(drum.Pattern);
            if (hits.Count == 0 || step <= 0) continue;
            int patternSteps = CountSteps(drum.Pattern);
            foreach (var at in Repeats(patternSteps, step, def.LoopSeconds))
                foreach (var (index, accent) in hits)
                {
                    float startSec = at + index * step;
                    if (startSec >= def.LoopSeconds - 1e-4f) continue;
                    float gain = drum.Volume * drum.Sound.Volume * (accent ? AccentGain : HitGain);
                    // Only the step's start was checked against the loop's end; a layer's delay is
                    // added after that, a negative one counting as 0.
                    foreach (var layer in drum.Sound.Layers)
                        SoundSynth.RenderLayer(layer, mix, (int)MathF.Round((startSec + Math.Max(0, layer.Delay)) * sampleRate),
                            layer.Volume * gain, null, null, sampleRate, wrap: true);
                }
        }

        // A loop has no start to filter from: its mean is its offset, and taking it off keeps the seam.
        double mean = 0;
        foreach (var v in mix) mean += v;
        mean /= mix.Length;
        for (int i = 0; i < mix.Length; i++) mix[i] -= (float)mean;
        // Loudness is measured after the mean is gone, so an offset does not count towards it. The
        // floor keeps a silent mix from dividing by zero.
        return new SoundClip(name, sampleRate, SoundSynth.ToPcm(mix, def.Volume, SoundSynth.MusicLoudness / Math.Max(1e-9f, SoundSynth.Rms(mix))), loops: true);
    }

    /// <summary>Checks the numbers and every note and drum step; throws FormatException naming the fault.</summary>
    public static void Validate(MusicDefinition def)
    {
        // Render divides by Bpm and sizes its buffer from all three. The parsers below are called
        // only for the exceptions they throw.
        if (def.Bpm <= 0 || def.Bars <= 0 || def.BeatsPerBar <= 0)
            throw new FormatException("music needs a positive bpm, bar count and beats per bar");
        foreach (var t in def.Tracks)
        {
            ParseNotes(t.Notes);
            foreach (var l in t.Instrument) SoundSynth.Validate(l);
        }
        foreach (var d in def.Drums)
        {
            ParseHits(d.Pattern);
            foreach (var l in d.Sound.Layers) SoundSynth.Validate(l);
        }
    }

    private static IEnumerable<float> Repeats(int patternSteps, float step, float loopSeconds)
    {
        // An 8-step pattern of 0.25 s steps in an 8 s loop starts at 0, 2, 4 and 6.
        float patternSeconds = Math.Max(1, patternSteps) * step;
        for (float at = 0; at < loopSeconds - 1e-4f; at += patternSeconds) yield return at;
    }

    internal readonly record struct Note(int Start, int Steps, float Frequency);

    /// <summary>
    /// Bar lines are dropped before counting, so "C4 | D4" is two steps.
    /// </summary>
    private static IEnumerable<string> Tokens(string s) =>
        s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|");

    /// <summary>
    /// Rests count too, so trailing ones lengthen the pattern before it repeats.
    /// </summary>
    private static int CountSteps(string s) => Tokens(s).Count();

    /// <summary>
    /// "C4 - . E4" gives C4 at step 0 for 2 steps and E4 at step 3 for 1.
    /// </summary>
    internal static List<Note> ParseNotes(string text)
    {
        var list = new List<Note>();
        int i = 0;
        foreach (var tok in Tokens(text))
        {
            if (tok == "-")
            {
                // A dash lengthens only a note that ends right here; after a rest, or at the
                // start, it passes as silence.
                if (list.Count > 0 && list[^1].Start + list[^1].Steps == i)
                    list[^1] = list[^1] with { Steps = list[^1].Steps + 1 };
            }
            else if (tok != ".")
                list.Add(new Note(i, 1, NoteFrequency(tok)));
            i++;
        }
        return list;
    }

    private static List<(int Index, bool Accent)> ParseHits(string pattern)
    {
        var hits = new List<(int, bool)>();
        int i = 0;
        foreach (var tok in Tokens(pattern))
        {
            if (tok == "x") hits.Add((i, false));
            else if (tok == "X") hits.Add((i, true));
            else if (tok != ".") throw new FormatException($"drum step '{tok}' is not x, X or .");
            i++;
        }
        return hits;
    }

    /// <summary>Equal temperament, A4 = 440 Hz: "C4" is middle C, "F#5" and "Bb3" take accidentals.</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"'{note}' is not a note");
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note"),
        };
        int pos = 1;
        // Only the second character is read as an accidental, so "bb3" is B flat.
        if (note[pos] == '#') { semitone++; pos++; }
        else if (note[pos] == 'b') { semitone--; pos++; }
        if (!int.TryParse(note.AsSpan(pos), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave < 0 || octave > 9)
            throw new FormatException($"'{note}' has no octave 0-9");
        // C4 gives 12 * 5 + 0 = 60 and A4 gives 69, the reference for 440 Hz. A flat C falls into
        // the octave below: "Cb4" is 59, the same as B3.
        int midi = 12 * (octave + 1) + semitone;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}
