using System.Text;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Journey;

/// <summary>
/// Plays a game as a person would: it looks at what the screen shows and presses it through the
/// pointer (script steps), never by calling a handler. In a level it lets the greedy player move
/// (which follows the level's tutorials); elsewhere it presses the element a player is led to —
/// the lifted icon of a tutorial, the popup's button, Play — from what is pressable on top at that
/// moment. When nothing it knows can be pressed for <see cref="StuckSeconds"/> of game time, the
/// journey fails with the scene tree and the log's last lines.
/// </summary>
internal sealed class JourneyPlayer
{
    public const float StuckSeconds = 30f;

    private readonly TestGame game;
    private readonly List<string> trail = new();
    private int attemptLevel = -1;
    private bool waitedForLives;

    /// <summary>The pinned clock the game runs on, moved on when the journey waits; null: the real clock.</summary>
    public DateTime? Clock { get; private set; }

    /// <summary>Pins the device and server clocks at <paramref name="utc"/>.</summary>
    public void SetClock(DateTime utc)
    {
        Clock = utc;
        game.PinClock(utc);
        GameClock.For(World).SetServerTime(utc);
    }

    private Dictionary<string, double> seen = new();

    /// <summary>How long an element must have been pressable before the journey presses it.</summary>
    public const float ReactionSeconds = 0.6f;

    public JourneyPlayer(TestGame game) => this.game = game;

    /// <summary>The name the journey gives when the game asks for one.</summary>
    public string PlayerName { get; init; } = "Journey";

    /// <summary>Presses made so far, in order, for failure messages.</summary>
    public IReadOnlyList<string> Trail => trail;

    public int CurrentLevel => PlayerDataManager.instance is { } p ? (int)p.playerData.currLevel : 0;

    private World World => game.World;

    /// <summary>Plays until the player's current level is past <paramref name="lastLevel"/>, or <paramref name="until"/> holds.</summary>
    public void PlayThrough(int lastLevel, Func<bool>? until = null, int maxActions = 4000)
    {
        double idleSince = game.Now;
        for (int actions = 0; actions < maxActions;)
        {
            CheckLog();
            if (CurrentLevel > lastLevel || until?.Invoke() == true) return;
            var next = Decide();
            if (next is null)
            {
                if (game.Now - idleSince > StuckSeconds) Fail($"the screen took no press for {StuckSeconds} s");
                game.Frames(15);
                continue;
            }
            actions++;
            trail.Add($"L{CurrentLevel} {game.ActiveScene} t={game.Now:0.0} {next.Value.what}");
            try { next.Value.run(); }
            catch (Exception e) when (e is ScriptStepFailedException or TimeoutException)
            {
                Fail($"{next.Value.what} failed: {e.Message}");
            }
            idleSince = game.Now;
        }
        Fail($"still at level {CurrentLevel} after {maxActions} presses");
    }

    private (string what, Action run)? Decide()
    {
        var level = World.FindObjectOfType<GameScript>(false);
        if (level is not null && level.gameObject.activeInHierarchy && !GreedyPlayer.LevelOver(level)
            && (GreedyPlayer.CanMove(level) || GreedyPlayer.TutorialPress(level) is not null))
        {
            int at = CurrentLevel;
            if (at != attemptLevel) { attemptLevel = at; continuesThisAttempt = 0; }
            return ($"autoplay level {at}", () => game.Script("autoplay"));
        }

        var pressable = Pressable();
        // Out of lives: the player comes back when they have refilled.
        if (pressable.Any(p => p.path.StartsWith("No Lives Popup/", StringComparison.Ordinal)) && Clock is { } at0 && !waitedForLives)
        {
            waitedForLives = true;
            return ("wait out the lives (3 h)", () => SetClock(at0 + TimeSpan.FromHours(3)));
        }
        var now = new Dictionary<string, double>();
        foreach (var (_, path) in pressable) now[path] = seen.TryGetValue(path, out var t) ? t : game.Now;
        seen = now;
        foreach (var rule in Rules)
        {
            if (rule.when?.Invoke(this) == false) continue;
            var hit = pressable.FirstOrDefault(p => rule.matches(p.path));
            if (hit.go is null) continue;
            // A person takes in what just came up before pressing it.
            if (game.Now - seen[hit.path] < ReactionSeconds) return null;
            if (rule.fill is { } text && hit.go.GetComponent<InputField>() is { } field)
            {
                if (field.text == text(this)) continue;
                return ($"fill {hit.path}", () => game.Script($"fill {TestGame.Quote(hit.path)} {TestGame.Quote(text(this))}"));
            }
            // A person looks before pressing again.
            return ($"click {hit.path}", () =>
            {
                if (hit.path.EndsWith("No Movements Popup/Layout/Continue", StringComparison.Ordinal)) continuesThisAttempt++;
                if (hit.path.EndsWith("Retry Button", StringComparison.Ordinal)) continuesThisAttempt = 0;
                if (hit.path.StartsWith("No Lives Popup/", StringComparison.Ordinal)) waitedForLives = false;
                game.Press(hit.path);
                // A person waits for the screen to answer before pressing on.
                double pressed = game.Now;
                while (game.Now - pressed < 3 && Pressable().Any(p => p.path == hit.path)) game.Frames(6);
                game.Seconds(0.5f);
            });
        }
        return null;
    }

    private sealed record Rule(Func<string, bool> matches, Func<JourneyPlayer, string>? fill = null, Func<JourneyPlayer, bool>? when = null);

    /// <summary>Continues bought with coins in one attempt at a level before giving it up and retrying.</summary>
    public const int MaxContinues = 1;

    private int continuesThisAttempt;

    private static Rule Ends(string tail) => new(p => p.EndsWith(tail, StringComparison.Ordinal));

    /// <summary>What a player presses, first match first: the thing a tutorial points at, the way on out of popups, Play.</summary>
    private static readonly Rule[] Rules =
    [
        new(p => p.Contains("Username", StringComparison.Ordinal) && p.EndsWith("Input Field", StringComparison.Ordinal), j => j.PlayerName),
        Ends("Username Menu Popup/Layout/Button"),
        Ends("Daily Reward Hud/Button"),
        Ends("Daily Reward Popup/Layout/Button"),
        Ends("Daily Reward Popup/Layout/Back Button"),
        new(p => p.Contains("Tutorial", StringComparison.Ordinal) && p.EndsWith("/button", StringComparison.Ordinal)),
        // The story goes on at a tap.
        Ends("Tap Canvas/Tap Area"),
        Ends("Dialog Popup/background"),
        Ends("News Presenter/Skip Area"),
        Ends("Continue Button"),
        new(p => p.EndsWith("Chest/Open Button", StringComparison.Ordinal) || p.EndsWith("Chest/Button", StringComparison.Ordinal)),
        new(p => p == "No Movements Popup/Layout/Continue", when: j => j.continuesThisAttempt < MaxContinues),
        Ends("No Movements Popup/Layout/Close Button"),
        Ends("Store Popup/Layout/Close Button"),
        Ends("Level Failed Popup/Layout/Retry Button"),
        // Offers and notices: a player who wants to play on closes them.
        new(p => p.EndsWith("/Layout/Close Button", StringComparison.Ordinal) && p.Count(c => c == '/') == 2),
        // A popup's one button goes on.
        new(p => p.EndsWith("/Layout/Button", StringComparison.Ordinal) && p.Count(c => c == '/') == 2),
        Ends("Play Button"),
        Ends("Play Level Button"),
    ];

    public List<(GameObject go, string path)> Pressable() => Pressables.Of(World);

    private void CheckLog()
    {
        var errors = World.Log.Errors;
        if (errors.Count > 0) Fail("the log has an error: " + errors[0].Message + (errors[0].Exception is { } e ? "\n" + e : ""));
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string why)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"journey stuck at level {CurrentLevel}, scene {game.ActiveScene}, t={game.Now:0.0}: {why}");
        if (World.FindObjectOfType<GameScript>(false) is { } l && l.isSetUp)
        {
            var st = l.gameStateManager;
            sb.AppendLine($"level: state {st.GetCurrentState()} locked {st.IsClickLocked()} settled {l.IsBoardSettled()} intro {l.introFinished} tutorial {l.tutorialActive} "
                + $"noMoves {st.noMovements} exploding {st.exploding} popupTut {st.popupTutorial} superTut {st.superpowerTutorial} touchLock {st.noMovementsTouchLock} shuffling {st.state_shuffling} moves {l.level.moves} won {l.levelCompleted} lost {l.levelFailed}");
            var mm = l.piecesMovementManager;
            sb.AppendLine($"movement: falling {mm.falling} lock {mm.lockTimer} delay {mm.fallingPiecesDelay} sky {mm.skyfalling} shuffling {mm.shuffling} actions {mm.actionsList.Count} fallingPieces {mm.fallingPieces.Count} sky {mm.skyFallingPieces.Count} shuffle {mm.shufflingPieces.Count}");
            sb.AppendLine($"movers idle {l.piecesMovementManager.IsIdle} destroyers idle {l.piecesDestroyManager.IsIdle} shuffle {l.piecesStateManager.ShufflePending}");
            foreach (var c in l.cells)
                foreach (var go in new[] { c.normalPieceGO, c.specialPieceGO })
                    if (go?.GetComponent<Caprivolt.Game.Board.Piece>() is { } p && (p.state != Caprivolt.Game.Board.Piece.STATE_IDLE || p.DelayedDestroyPending || Engine.Tweens.DOTween.IsTweening(p.transform)))
                        sb.AppendLine($"  unsettled {go!.name} at {p.posX},{p.posY} state {p.state} destroyPending {p.DelayedDestroyPending} tweening {Engine.Tweens.DOTween.IsTweening(p.transform)} pos {p.transform.position} cell {c.screenPosX},{c.screenPosY} inFalling {mm.fallingPieces.Contains(p)}");
        }
        sb.AppendLine("pressable now:");
        foreach (var (_, path) in Pressable()) sb.AppendLine("  " + path);
        sb.AppendLine("last presses:");
        foreach (var t in trail.TakeLast(25)) sb.AppendLine("  " + t);
        sb.AppendLine("log (last lines):");
        foreach (var e in World.Log.Entries.TakeLast(40)) sb.AppendLine($"  {e.Level} {e.Message}");
        var tree = new StringWriter();
        SceneTree.Write(World, tree);
        var treeFile = Path.Combine(Path.GetTempPath(), $"journey-tree-{Guid.NewGuid():N}.txt");
        File.WriteAllText(treeFile, tree.ToString());
        sb.AppendLine($"scene tree written to {treeFile}; its UI lines:");
        foreach (var line in tree.ToString().Split('\n').Where(l => l.Contains('\t') && !l.StartsWith("Board", StringComparison.Ordinal)).Take(150))
            sb.AppendLine("  " + line.TrimEnd());
        throw new Xunit.Sdk.XunitException(sb.ToString());
    }
}
