/*
 * Plays one superpower as a single timeline. Init starts the sounds and the clip, then schedules a
 * callback for each extra move and a last one that calls Finish and hides the particles. Each move
 * is logged in movesAddedAt before the caller is told. With no moves, the closing callback still
 * runs.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>Zured's superpower: from <see cref="FIRST_AT"/>, one extra move every <see cref="SPREAD"/> / moves seconds; the end at <see cref="END_AT"/>.</summary>
public sealed class ZuredSuperpowerAnimator : SuperpowerAnimator
{
    public const string CLIP = "ultimate";
    public const float FIRST_AT = 1f;
    public const float SPREAD = 1.8f;
    public const float END_AT = 4f;

    public string explosionParticles = "board/fx/spark";

    /// <summary>The moments the moves were added (seconds from <c>Init</c>; tests).</summary>
    public readonly List<float> movesAddedAt = new();

    public void Init(int movements, Vector3 movementsLabelPosition, Action? moveAddedCallback, Action? heroDisappear, Action? finishedCallback)
    {
        Begin(heroDisappear, finishedCallback);
        movesAddedAt.Clear();
        Sound("game/super_power_5", 0.4f);
        Sound("chime", 0.75f);
        Sound("whoosh", 3.3f);
        PlayClip(CLIP);
        figure?.UpdateOnce(0f);
        particles?.SetActive(true);
        var s = Timeline();
        if (movements > 0)
        {
            // Three moves give a step of 0.6, so they land at 1.6, 2.2 and 2.8 seconds. The last
            // always falls at FIRST_AT + SPREAD, ahead of END_AT.
            float step = SPREAD / movements;
            for (int i = 1; i <= movements; i++)
            {
                s.InsertCallback(FIRST_AT + step * i, () =>
                {
                    movesAddedAt.Add(elapsed);
                    moveAddedCallback?.Invoke();
                    Effect(explosionParticles, new Vector3(movementsLabelPosition.X, movementsLabelPosition.Y, Z), 1.6f, new Color(0.8f, 0.5f, 1f, 1f));
                });
            }
        }
        s.InsertCallback(END_AT, () =>
        {
            Finish();
            particles?.SetActive(false);
        });
    }
}
