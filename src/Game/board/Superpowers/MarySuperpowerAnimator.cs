/*
 * Shows a board shuffle as flight. Init lets the callback rearrange the pieces at once, records
 * their positions on both sides of that call, puts them back, and gives each piece its own tween
 * sequence towards its new place. A separate timeline on the animator's transform plays a later
 * sound and calls Finish at a fixed moment, so changing the flight durations does not move the
 * end.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;

namespace Caprivolt.Game.Board;

/// <summary>
/// Mary's superpower: the board is shuffled at once, then every piece flies up, spirals and lands
/// in its new place; the end at <see cref="END_AT"/>.
/// </summary>
public sealed class MarySuperpowerAnimator : SuperpowerAnimator
{
    public const string CLIP = "ultimate";
    public const float FLIGHT_AT = 0.75f;
    public const float END_AT = 6.25f;

    /// <summary>When each piece's flight starts, in target order (seconds from <c>Init</c>; tests).</summary>
    public readonly List<float> flightStarts = new();

    public void Init(List<Piece> targets, Action? shuffleCallback, Action? heroDisappear, Action? finishedCallback)
    {
        Begin(heroDisappear, finishedCallback);
        flightStarts.Clear();
        Sound("whoosh", 0.75f);
        Sound("game/shuffle", 1.0f);
        Sound("game/super_power_6", 1.0f);
        PlayClip(CLIP);
        figure?.UpdateOnce(0f);
        // Null and destroyed pieces drop out here, before positions are read, so pieces, before
        // and after share one index.
        var pieces = targets.Where(p => p is not null && p).ToList();
        var before = pieces.Select(p => p.transform.position).ToList();
        shuffleCallback?.Invoke();
        var after = pieces.Select(p => p.transform.position).ToList();
        for (int i = 0; i < pieces.Count; i++) pieces[i].transform.position = before[i];

        int n = pieces.Count;
        // The starts spread over less than half a second whatever the count: with 10 pieces they
        // are 0.05 s apart and the last leaves at 1.2 s. An empty board gets 0 and skips the loop.
        float c = n == 0 ? 0f : 0.5f / n;
        var r = world.Random;
        for (int i = 0; i < n; i++)
        {
            var t = pieces[i].transform;
            var end = after[i];
            float start = FLIGHT_AT + c * i;
            flightStarts.Add(start);
            float d = r.Range(0.5f, 1.5f);
            // The later start is taken off the spiral, so a piece's place in the list does not
            // delay its landing; only the random draws do.
            float spiral = r.Range(2.75f, 3.75f) - c * i;
            float scale = r.Range(0.6f, 0.8f);
            int frequency = r.Range(2, 5);
            var s = DOTween.Sequence();
            s.AppendInterval(start);
            s.Append(t.DOMoveX(r.Range(-0.5f, 0.5f), d).SetEase(Ease.InQuad));
            s.Join(t.DOMoveY(r.Range(-0.5f, 0.5f), d).SetEase(Ease.OutQuad));
            s.Join(t.DOMoveZ(Z, d).SetEase(Ease.OutQuad));
            s.Join(t.DOScale(new Vector3(scale, scale, 1f), d));
            s.Append(t.DOSpiral(Math.Max(0.05f, spiral), Vector3.UnitZ, SpiralMode.ExpandThenContract, 0.5f, frequency, 1f).SetEase(Ease.Linear));
            s.Append(t.DOMoveX(end.X, 0.7f).SetEase(Ease.OutSine));
            s.Join(t.DOMoveY(end.Y, 0.7f).SetEase(Ease.OutSine));
            s.Join(t.DOMoveZ(end.Z, 0.3f).SetEase(Ease.OutSine));
            s.Join(t.DOScale(Vector3.One, 0.7f));
            s.SetTarget(t);
        }
        var timeline = Timeline();
        timeline.InsertCallback(3.75f, () => Sound("whoosh", 0.6f));
        timeline.InsertCallback(END_AT, Finish);
    }
}
