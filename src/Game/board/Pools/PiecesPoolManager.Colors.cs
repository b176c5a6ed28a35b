using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

public sealed partial class PiecesPoolManager
{
    /// <summary>One colour's share of the draw.</summary>
    public sealed class ApparitionPercent
    {
        public int id;
        public float percent;

        public ApparitionPercent(int id, float percent)
        {
            this.id = id;
            this.percent = percent;
        }

        public ApparitionPercent Copy() => new(id, percent);

        public override string ToString() => $"{id}:{percent}";
    }

    /// <summary>One entry per colour, normally ordered by share, largest first.</summary>
    public List<ApparitionPercent> apparitionPercents = new();

    /// <summary>Copies kept while a temporary change is in force; null after a revert.</summary>
    public List<ApparitionPercent>? apparitionPercentsBackup = new();

    public LevelGO? level;

    public Action<int[]>? swappedColorCallback;

    public void SetSwappedColorCallback(Action<int[]> callback) => swappedColorCallback = callback;

    /// <summary>Normalises the level's six weights (written back into the level) and builds the table.</summary>
    public void CalculateApparitionPercents(LevelGO? level)
    {
        this.level = level;
        apparitionPercents = new List<ApparitionPercent>();
        if (level is null)
        {
            Log("level null");
            return;
        }
        float sum = ((((level.piece1ApparitionPercent + level.piece2ApparitionPercent) + level.piece3ApparitionPercent)
            + level.piece4ApparitionPercent) + level.piece5ApparitionPercent) + level.piece6ApparitionPercent;
        float k = 1f / sum;
        for (int c = 0; c < 6; c++)
        {
            float w = level.GetColorWeight(c) * k;
            level.SetColorWeight(c, w);
            apparitionPercents.Add(new ApparitionPercent(c, w));
        }
        SortByPercent(apparitionPercents);
    }

    private static void SortByPercent(List<ApparitionPercent> list)
        => StableSort.Sort(list, (a, b) => b.percent.CompareTo(a.percent));

    /// <summary>A colour drawn from the table with one uniform draw.</summary>
    public int RandomPieceIndex() => RandomPieceIndex(RulesRandom.value);

    /// <summary>The colour the table gives for the draw <paramref name="r"/> in [0, 1]: the first entry whose running sum reaches r.</summary>
    public int RandomPieceIndex(float r)
    {
        float sum = 0f;
        foreach (var e in apparitionPercents)
        {
            sum += e.percent;
            if (sum >= r) return e.id;
        }
        return 0;
    }

    public float GetApparitionPercentForColor(int color, bool unmodifiedPercents)
    {
        if (unmodifiedPercents && apparitionPercentsBackup is { Count: > 0 })
        {
            var b = apparitionPercentsBackup.Find(e => e.id == color);
            if (b is not null) return b.percent;
        }
        var cur = apparitionPercents.Find(e => e.id == color);
        return cur?.percent ?? 0f;
    }

    public int GetLevelColorsAmount()
    {
        int n = 0;
        foreach (var e in apparitionPercents) if (e.percent > 0f) n++;
        return n;
    }

    // ---- the hero's colour in a level without it ------------------------------------------------

    /// <summary>The colour 0–5 an objective uses, or −1 (crystal and icecream objectives use the number after the first "_").</summary>
    public static int ObjectiveColor(ObjectiveGO o)
    {
        if (o.normalPiece) return o.normalPieceId;
        if (!o.specialPiece || o.specialPieceId is null) return -1;
        var id = o.specialPieceId.ToLowerInvariant();
        bool coloured = id.Contains("crystal_", StringComparison.Ordinal)
            || (id.Contains("icecream_", StringComparison.Ordinal) && !id.Contains("pot", StringComparison.Ordinal));
        if (!coloured) return -1;
        int us = id.IndexOf('_');
        return int.TryParse(id.AsSpan(us + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int c) ? c : -1;
    }

    private bool ObjectivesUse(int color)
    {
        if (level?.objectives is null) return false;
        foreach (var o in level.objectives)
            if (o is not null && ObjectiveColor(o) == color) return true;
        return false;
    }

    /// <summary>
    /// Gives the hero colour <paramref name="color"/> (weight 0) the place of a level colour: a colour
    /// no objective or floor uses when there is one, otherwise any, whose objectives and floor entries follow.
    /// </summary>
    public void ReplaceColorApparitionPercent(int color, int[]? colorSequence)
    {
        var e = apparitionPercents.Find(x => x.id == color);
        if (e is null) return;
        apparitionPercents.Remove(e);
        ShuffleInPlace(apparitionPercents);

        foreach (var cand in apparitionPercents)
        {
            if (cand.percent <= 0f) continue;
            if (ObjectivesUse(cand.id)) continue;
            if (colorSequence is not null && Array.IndexOf(colorSequence, cand.id) >= 0) continue;
            swappedColorCallback?.Invoke(new[] { cand.id, color });
            e.percent = cand.percent;
            cand.percent = 0f;
            apparitionPercents.Add(e);
            SortByPercent(apparitionPercents);
            return;
        }

        Log("NOT REPLACED");
        var r = apparitionPercents.Find(x => x.percent > 0f);
        if (r is null)
        {
            apparitionPercents.Add(e);
            SortByPercent(apparitionPercents);
            return;
        }
        // Every objective and floor colour on R is rewritten: a request for R now yields the hero
        // colour, so an objective or floor step left on R could never be met.
        if (level?.objectives is not null)
        {
            foreach (var o in level.objectives)
            {
                if (o is null || ObjectiveColor(o) != r.id) continue;
                if (o.normalPiece) o.normalPieceId = color;
                else if (o.specialPieceId!.ToLowerInvariant().Contains("crystal_", StringComparison.Ordinal))
                {
                    if (!GameParams.RELEASE_MODE) Log("crystal change from " + o.specialPieceId + " to " + color);
                    o.specialPieceId = "crystal_" + color;
                }
                else
                {
                    if (!GameParams.RELEASE_MODE) Log("icecream change from " + o.specialPieceId + " to " + color);
                    o.specialPieceId = "icecream_" + color;
                }
            }
        }
        if (colorSequence is not null)
            for (int i = 0; i < colorSequence.Length; i++)
                if (colorSequence[i] == r.id) colorSequence[i] = color;
        swappedColorCallback?.Invoke(new[] { r.id, color });
        if (!GameParams.RELEASE_MODE)
            Log("forced percent swap from " + color + "-" + e.percent + " to " + r.id + "-" + r.percent);
        (e.percent, r.percent) = (r.percent, e.percent);
        apparitionPercents.Add(e);
        SortByPercent(apparitionPercents);
    }

    private static void ShuffleInPlace<T>(List<T> list)
    {
        var keyed = new List<(float key, T item)>(list.Count);
        foreach (var item in list) keyed.Add((RulesRandom.value, item));
        StableSort.Sort(keyed, (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].item;
    }

    // ---- difficulty operations (the list order is kept) -------------------------------------------
    //
    // Each keeps the table a distribution: a share that changes is made up by rescaling the other
    // colours in proportion, never by a division by zero, and a colour outside the level is never raised.

    private void Backup()
    {
        apparitionPercentsBackup = new List<ApparitionPercent>(apparitionPercents.Count);
        foreach (var e in apparitionPercents) apparitionPercentsBackup.Add(e.Copy());
    }

    /// <summary>
    /// Sets one entry's share and rescales the others so the table still sums to 1. False (and no
    /// change) when the others have nothing to rescale.
    /// </summary>
    private bool SetShareKeepingSum(ApparitionPercent target, float share)
    {
        if (float.IsNaN(share)) return false;
        share = Math.Clamp(share, 0f, 1f);
        float others = 0f;
        foreach (var e in apparitionPercents) if (!ReferenceEquals(e, target)) others += e.percent;
        if (!(others > 0f)) return false;
        float scale = (1f - share) / others;
        foreach (var e in apparitionPercents)
            if (!ReferenceEquals(e, target)) e.percent *= scale;
        target.percent = share;
        return true;
    }

    /// <summary>Removes one level colour for the initial board (a copy is kept for the revert); the last colour is never removed.</summary>
    public void RemoveRandomInitialColor()
    {
        Backup();
        if (GetLevelColorsAmount() < 2)
        {
            Log("RemoveRandomInitialColor: the level has a single colour, nothing removed");
            return;
        }
        ApparitionPercent e;
        do e = apparitionPercents[RulesRandom.Range(0, apparitionPercents.Count)];
        while (e.percent == 0f);
        SetShareKeepingSum(e, 0f);
    }

    public void RevertPercents()
    {
        if (apparitionPercentsBackup is null) return;
        apparitionPercents = new List<ApparitionPercent>(apparitionPercentsBackup.Count);
        foreach (var e in apparitionPercentsBackup) apparitionPercents.Add(e.Copy());
        apparitionPercentsBackup.Clear();
        apparitionPercentsBackup = null;
    }

    /// <summary>
    /// The top colour gains <paramref name="increaseValue"/>, taken in equal parts from up to
    /// <paramref name="decreasedColors"/> colours from the bottom of the list that can give it.
    /// </summary>
    public void IncreaseMostCommon(float increaseValue, int decreasedColors)
    {
        if (apparitionPercents.Count == 0 || decreasedColors <= 0 || !(increaseValue > 0f)) return;
        float d = increaseValue / decreasedColors;
        var top = apparitionPercents[0];
        top.percent += increaseValue;
        int lowered = 0;
        for (int i = apparitionPercents.Count - 1; i >= 0 && lowered < decreasedColors; i--)
        {
            var e = apparitionPercents[i];
            if (e.percent >= d && e.percent > 0f)
            {
                e.percent -= d;
                lowered++;
            }
        }
        // What no colour could give is not gained.
        top.percent -= (decreasedColors - lowered) * d;
    }

    /// <summary>The top colour loses <paramref name="value"/>; the others take it up in proportion.</summary>
    public void DecreaseMostCommon(float value)
    {
        if (apparitionPercents.Count == 0) return;
        var top = apparitionPercents[0];
        SetShareKeepingSum(top, top.percent - value);
    }

    /// <summary>Undoes <see cref="DecreaseMostCommon"/> with the same value.</summary>
    public void RevertMostCommon(float value)
    {
        if (apparitionPercents.Count == 0) return;
        var top = apparitionPercents[0];
        SetShareKeepingSum(top, top.percent + value);
    }

    /// <summary>
    /// Gives a level colour the share <paramref name="value"/> (a copy is kept for the revert). A
    /// colour the level does not use is left out: raising it would bring a foreign colour onto the board.
    /// </summary>
    public void IncreaseColorProbability(int color, float value)
    {
        Backup();
        var e = apparitionPercents.Find(x => x.id == color);
        if (e is null || !(e.percent > 0f))
        {
            Log("IncreaseColorProbability: colour " + color + " is not a level colour, table unchanged");
            return;
        }
        if (!SetShareKeepingSum(e, value))
            Log("IncreaseColorProbability: colour " + color + " is the only colour, table unchanged");
    }

    private static void Log(string m) => World.CurrentOrNull?.Log.Info(m);
}
