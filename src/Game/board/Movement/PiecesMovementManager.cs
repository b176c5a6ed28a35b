using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// Holds the falling phase back while destructions run (a lock that only rises and a wait that
/// adds up, both counted down by frame time), keeps the gravity movements ready for the start of
/// the fall, and tells the level controller when the fall may begin, when the new pieces have
/// landed and when a shuffle has ended.
/// </summary>
public sealed class PiecesMovementManager
{
    /// <summary>One prepared gravity movement.</summary>
    public sealed class Movement
    {
        public Piece p = null!;
        public float target;
        public float duration;
        public float z;
        public Action<Piece>? callback;
    }

    public readonly List<Piece> fallingPieces = new();
    public readonly List<Piece> shufflingPieces = new();
    public readonly List<Piece> skyFallingPieces = new();
    public bool falling;
    public bool skyfalling;
    public bool shuffling;
    public float fallingPiecesDelay;
    public float lockTimer;
    public readonly List<Movement> actionsList = new();
    public Action? shuffleFinishedCallback;
    public Action? skyFallingCallback;
    public Action? fallingBeginCallback;
    public GameObject? soulParticles;
    public PiecesStateManager? pieceStateManager;

    // Movements are records reused across falls so a steady board allocates nothing.
    private readonly Stack<Movement> freeMovements = new();
    private bool phaseRunning;
    private bool heldDuringPhase;
    private readonly Action<Piece> fallingFinished;
    private readonly Action<Piece> skyFallingFinished;
    private readonly Action<Piece> shuffleFinished;

    public PiecesMovementManager(Action? shuffleFinishedCallback, Action? skyFallingCallback, Action? fallingBeginCallback, GameObject? soulParticles)
    {
        this.shuffleFinishedCallback = shuffleFinishedCallback;
        this.skyFallingCallback = skyFallingCallback;
        this.fallingBeginCallback = fallingBeginCallback;
        this.soulParticles = soulParticles;
        fallingFinished = FallingFinishedCallback;
        skyFallingFinished = SkyFallingFinished;
        shuffleFinished = ShuffleFinishedCallback;
    }

    /// <summary>The fall time of a drop of <paramref name="distance"/> rows, from above the board or under gravity.</summary>
    public static float FallDuration(float distance) => 0.03f * distance + 0.225f;

    public void SetStateManager(PiecesStateManager stateManager) => pieceStateManager = stateManager;

    /// <summary>The falling phase may not start before <paramref name="t"/> seconds from now.</summary>
    public void Lock(float t)
    {
        falling = true;
        if (phaseRunning) heldDuringPhase = true;
        lockTimer = Math.Max(lockTimer, t);
    }

    /// <summary>The falling phase waits <paramref name="d"/> seconds more.</summary>
    public void Wait(float d)
    {
        falling = true;
        if (phaseRunning) heldDuringPhase = true;
        fallingPiecesDelay += d;
    }

    /// <summary>Prepares the fall of a piece to world y <paramref name="targetY"/>; it starts with the falling phase.</summary>
    public void Falling(Piece p, float targetY, float distance, bool moveZ)
    {
        falling = true;
        var m = freeMovements.Count > 0 ? freeMovements.Pop() : new Movement();
        m.p = p;
        m.target = targetY;
        m.duration = FallDuration(distance);
        m.z = p.transform.position.Z + (moveZ ? distance : 0f);
        m.callback = fallingFinished;
        actionsList.Add(m);
        if (!fallingPieces.Contains(p)) fallingPieces.Add(p);
    }

    /// <summary>Starts at once the drop of a new piece by <paramref name="distance"/> rows into its cell.</summary>
    public void SkyFalling(Piece p, float distance, bool moveZ)
    {
        skyfalling = true;
        var pos = p.transform.position;
        p.AddFallingMovement(pos.Y - distance, FallDuration(distance), pos.Z + (moveZ ? distance : 0f), skyFallingFinished);
        if (!skyFallingPieces.Contains(p)) skyFallingPieces.Add(p);
    }

    public void Shuffle(Piece p, System.Numerics.Vector3 target)
    {
        shuffling = true;
        p.ShuffledPiece(target, shuffleFinished);
        if (!shufflingPieces.Contains(p)) shufflingPieces.Add(p);
    }

    /// <summary>Starts every prepared gravity movement in order.</summary>
    public void TriggerMovements()
    {
        for (int i = 0; i < actionsList.Count; i++)
        {
            var m = actionsList[i];
            m.p.AddFallingMovement(m.target, m.duration, m.z, m.callback);
        }
        for (int i = 0; i < actionsList.Count; i++)
        {
            var m = actionsList[i];
            m.p = null!;
            m.callback = null;
            freeMovements.Push(m);
        }
        actionsList.Clear();
    }

    public void FallingFinishedCallback(Piece p)
    {
        pieceStateManager?.OverlayReceiveAnimation(p.posX, p.posY);
        fallingPieces.Remove(p);
    }

    public void SkyFallingFinished(Piece p)
    {
        pieceStateManager?.OverlayReceiveAnimation(p.posX, p.posY);
        skyFallingPieces.Remove(p);
    }

    public void ShuffleFinishedCallback(Piece p) => shufflingPieces.Remove(p);

    /// <summary>Nothing is held, prepared, dropping or shuffling.</summary>
    public bool IsIdle => !falling && !skyfalling && !shuffling && actionsList.Count == 0
        && fallingPieces.Count == 0 && skyFallingPieces.Count == 0 && shufflingPieces.Count == 0;

    /// <summary>The per-frame step: the hold, the end of the drop-in, the end of a shuffle.</summary>
    public void Update(float dt)
    {
        if (falling)
        {
            if (lockTimer > 0f) lockTimer -= dt;
            if (fallingPiecesDelay > 0f) fallingPiecesDelay -= dt;
            if (BoardTime.IsUp(lockTimer) && BoardTime.IsUp(fallingPiecesDelay))
            {
                fallingPiecesDelay = 0f;
                lockTimer = 0f;
                phaseRunning = true;
                fallingBeginCallback?.Invoke();
                TriggerMovements();
                phaseRunning = false;
                falling = false;
                // A hold asked for during the phase (a money bag leaving when nothing dropped in)
                // starts another phase, with its refill, next frame.
                if (heldDuringPhase) falling = true;
                heldDuringPhase = false;
            }
        }
        if (skyfalling && skyFallingPieces.Count == 0)
        {
            skyfalling = false;
            skyFallingCallback?.Invoke();
        }
        if (shuffling && shufflingPieces.Count == 0)
        {
            shuffling = false;
            shuffleFinishedCallback?.Invoke();
        }
    }
}
