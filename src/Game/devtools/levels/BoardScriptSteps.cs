using System.Globalization;
using Caprivolt.Engine.Hosting;
using Caprivolt.Engine;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The game's own host-script steps: <c>cell X Y</c> taps the board cell at column X, row Y; and
/// <c>autoplay [MOVES]</c> lets the greedy player make moves until the level ends or MOVES moves are made,
/// following a level's tutorial where one runs.
/// Both tap through the same pointer path as a mouse.
/// </summary>
public sealed class BoardScriptSteps : IScriptStepHandler
{
    public const string Cell = "cell";
    public const string Autoplay = "autoplay";

    /// <summary>Seconds autoplay waits for the board to take a move before it gives up.</summary>
    public const float StallSeconds = 30f;

    public bool Handles(string name) => name is Cell or Autoplay;

    public string? Check(string name, IReadOnlyList<string> arguments)
    {
        if (name == Cell)
        {
            if (arguments.Count != 2) return "expected cell X Y";
            return IsCount(arguments[0], allowZero: true) && IsCount(arguments[1], allowZero: true) ? null : "X and Y are a column and a row from 0";
        }
        if (arguments.Count > 1) return "expected autoplay [MOVES]";
        return arguments.Count == 0 || IsCount(arguments[0], allowZero: false) ? null : $"'{arguments[0]}' is not a number of moves above 0";
    }

    private static bool IsCount(string s, bool allowZero)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && (allowZero || v > 0);

    public IScriptStepRun Start(World world, ScriptStep step)
    {
        var a = step.Arguments;
        if (step.Name == Cell)
            return new CellTap(world, int.Parse(a[0], CultureInfo.InvariantCulture), int.Parse(a[1], CultureInfo.InvariantCulture));
        return new AutoplayRun(world, a.Count == 0 ? int.MaxValue : int.Parse(a[0], CultureInfo.InvariantCulture));
    }

    private sealed class CellTap(World world, int x, int y) : IScriptStepRun
    {
        private bool tapped;

        public ScriptStepRequest Next()
        {
            if (tapped) return ScriptStepRequest.Done;
            world.MakeCurrent();
            var level = GameScript.instance;
            if (level is null || !level.isSetUp || level.setUpFailed) return ScriptStepRequest.Fail("no level is being played");
            var p = GreedyPlayer.ScreenPointOf(level, x, y);
            if (p is null) return ScriptStepRequest.Fail($"the board has no cell {x},{y} ({level.columns}×{level.rows})");
            tapped = true;
            return ScriptStepRequest.TapAt(p.Value);
        }
    }

    private sealed class AutoplayRun(World world, int moves) : IScriptStepRun
    {
        private const int TutorialPressFrames = 12;
        private int made;
        private int cooldown;
        private float waited;
        private GameScript? playing;

        public ScriptStepRequest Next()
        {
            world.MakeCurrent();
            var level = GameScript.instance;
            if (level is null) return made > 0 ? ScriptStepRequest.Done : Waiting();
            if (playing is not null && !ReferenceEquals(level, playing)) return ScriptStepRequest.Done;
            playing = level;
            if (made >= moves || GreedyPlayer.LevelOver(level)) return ScriptStepRequest.Done;
            if (cooldown > 0)
            {
                cooldown--;
                return ScriptStepRequest.Wait;
            }
            if (GreedyPlayer.TutorialPress(level, out bool isMove) is { } press)
            {
                // The tutorial shows the way; a pause after each press so it is taken once.
                if (isMove) made++;
                waited = 0f;
                cooldown = TutorialPressFrames;
                return ScriptStepRequest.TapAt(press);
            }
            if (!GreedyPlayer.CanMove(level)) return Waiting();
            var move = GreedyPlayer.ChooseMove(level);
            var p = move is { } m ? GreedyPlayer.ScreenPointOf(level, m.x, m.y) : null;
            if (p is null) return Waiting();
            made++;
            waited = 0f;
            return ScriptStepRequest.TapAt(p.Value);
        }

        private ScriptStepRequest Waiting()
        {
            waited += world.Time.deltaTime;
            return waited > StallSeconds ? ScriptStepRequest.Fail($"the board took no move for {StallSeconds:0} s") : ScriptStepRequest.Wait;
        }
    }
}
