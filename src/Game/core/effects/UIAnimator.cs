/*
 * Moves queued by beginTween run side by side, each with its own clock: Update adds the frame
 * time, places the object between origin and destination, and drops the move once its duration is
 * reached.
 */
using System.Numerics;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>A list of linear moves of its object's anchored position, advanced each frame.</summary>
public sealed class UIAnimator : MonoBehaviour
{
    public const int TYPE_ANCHORED_POSITION = 0;
    public const int state_idle = 0;
    public const int state_moving = 1;

    private sealed class Move
    {
        public int moveType;
        public Vector3 origin;
        public Vector3 destination;
        public float duration;
        public float elapsed;
        public int state = state_moving;
    }

    private readonly List<Move> moves = new();

    public int movingCount => moves.Count;

    /// <summary>
    /// Nothing moves until the next Update, which places the object relative to the given origin,
    /// wherever it stood before.
    /// </summary>
    public void beginTween(int moveType, float originX, float originY, float originZ, float destinationX, float destinationY, float destinationZ, float duration)
        => moves.Add(new Move
        {
            moveType = moveType,
            origin = new Vector3(originX, originY, originZ),
            destination = new Vector3(destinationX, destinationY, destinationZ),
            duration = duration,
        });

    protected override void Update()
    {
        // Latest first, so with several moves the earliest appended writes last.
        for (int i = moves.Count - 1; i >= 0; i--)
        {
            var m = moves[i];
            if (m.state != state_moving) continue;
            m.elapsed += Time.deltaTime;
            // Lerp does not clamp, so the overshoot is cut here: 0.9 s + 0.2 s of a 1 s move
            // becomes 1 s and lands exactly on the destination.
            if (m.duration >= 0 && m.elapsed > m.duration) m.elapsed = m.duration;
            // A zero duration would divide by zero; it jumps to the destination instead.
            float t = m.duration == 0 ? 1f : m.elapsed / m.duration;
            var p = Vector3.Lerp(m.origin, m.destination, t);
            if (m.moveType == TYPE_ANCHORED_POSITION && transform is RectTransform rt)
                rt.anchoredPosition = new Vector2(p.X, p.Y);
            // Removing while counting down leaves the indices still to be visited unchanged.
            if (m.duration >= 0 && m.elapsed >= m.duration) moves.RemoveAt(i);
        }
    }
}
