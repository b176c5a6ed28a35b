using System.Collections;
using System.Globalization;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// Compares the attempts the player needed on the last five won levels with the attempts the
/// designers expected, turns the difference into one signed score and picks the packaged
/// adjustments that apply at that score. The level controller applies them while it builds the
/// next level and reports every move, so the move-counted adjustment can act during play.
/// </summary>
public sealed class DynamicDifficultyManager : ReadyServiceManager<DynamicDifficultyManager>
{
    public const string LEVEL_VALUES_RESOURCE = "Data/dynamicDifficultyLevelValues";
    public const string ACTIONS_RESOURCE = "Data/dynamicDifficultyActions";
    public const string key_current_attemps_value = "current_attempts_value";
    public const string key_replay_adjust_value = "replay_adjust_value";
    public const string key_dynamic_difficulty_enabled = "dynamic_difficulty_enabled";
    public const string key_dynamic_difficulty_debugger_enabled = "dynamic_difficulty_debugger_enabled";
    public const string LEVEL_ATTEMPT_KEY = "level_{0}_attempt";

    /// <summary>The first level (the player's current one) the adjustments can act on.</summary>
    public const int FIRST_ADJUSTED_LEVEL = 6;

    /// <summary>Won levels the score looks back on.</summary>
    public const int LOOKBACK = 5;

    /// <summary>Expected attempts per level; entry k is level k + 1. None until loaded.</summary>
    public List<float>? values;

    public List<DifficultyAdjust> _adjusts = new();

    /// <summary>How many times the player's current (not yet won) level has been started.</summary>
    public int currentAttemtpsValue;

    /// <summary>Replays of one level: +1 per replay without new stars, −1 per replay with new stars.</summary>
    public int replayAdjustValue;

    /// <summary>The level of the previous attempt in this run; not stored.</summary>
    public int lastLevelPlayed = -1;

    public bool moduleEnabled = true;
    public bool debuggerEnabled;
    public Text? debugText;

    public PiecesGenerator? _piecesGenerator;
    public PiecesPoolManager? _piecesPoolManager;
    public PiecesStateManager? _piecesStateManager;

    /// <summary>
    /// Removes ready-made groups of the given size from the initial board (the board analysis's
    /// operation, handed over with the level's managers).
    /// </summary>
    public Action<int>? destroyBoardCombinations;

    public bool movementListenerActive;
    public bool movementListenerActionRunning;
    public int movementListenerCurrent;
    public DifficultyAdjust? movementListenerAdjust;

    /// <summary>Pieces generated while the running move-counted action is in force.</summary>
    public int generatedPiecesCounter;

    /// <summary>The colour table as it stood before the first colour removal of this level (null when none is pending).</summary>
    private List<PiecesPoolManager.ApparitionPercent>? tableBeforeRemovals;

    /// <summary>The signed score and the row shown of the last choice (for the debug label and tools).</summary>
    public float lastScore { get; private set; }

    public float lastActiveValue { get; private set; }

    protected override void OnCreated() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        while (PlayerDataManager.instance is not { isReady: true }) yield return null;
        if (!GameParams.RELEASE_MODE)
        {
            if (Prefs.HasKey(key_dynamic_difficulty_enabled)) moduleEnabled = Prefs.GetInt(key_dynamic_difficulty_enabled) == 1;
            if (Prefs.HasKey(key_dynamic_difficulty_debugger_enabled)) debuggerEnabled = Prefs.GetInt(key_dynamic_difficulty_debugger_enabled) == 1;
        }
        if (Prefs.HasKey(key_current_attemps_value)) currentAttemtpsValue = Prefs.GetInt(key_current_attemps_value);
        if (Prefs.HasKey(key_replay_adjust_value)) replayAdjustValue = Prefs.GetInt(key_replay_adjust_value);
        Init();
        MarkReady();
    }

    /// <summary>Loads the two packaged tables; a table that fails to load keeps what it held.</summary>
    public void Init()
    {
        var v = BoardJson.Parse<List<float>>(PackagedText.Load(LEVEL_VALUES_RESOURCE), LEVEL_VALUES_RESOURCE);
        if (v is null) world.Log.Warning("res not loaded");
        else values = v;
        var a = BoardJson.Parse<List<DifficultyAdjust>>(PackagedText.Load(ACTIONS_RESOURCE), ACTIONS_RESOURCE);
        if (a is null) world.Log.Warning("adjusts not loaded");
        else _adjusts = a.Where(r => r is not null).ToList();
    }

    // ---- switches (debug screen) ---------------------------------------------------------------------

    public void SetModuleEnabled(bool enabled)
    {
        moduleEnabled = enabled;
        Prefs.SetInt(key_dynamic_difficulty_enabled, enabled ? 1 : 0);
        Prefs.Save();
    }

    public void SetDebuggerEnabled(bool enabled)
    {
        debuggerEnabled = enabled;
        world.Log.Info("setting debugger " + (enabled ? "True" : "False"));
        Prefs.SetInt(key_dynamic_difficulty_debugger_enabled, enabled ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>Deletes the stored attempt counters; the values in memory stay.</summary>
    public void ResetData()
    {
        for (int n = 0; n < 500; n++)
        {
            var key = AttemptKey(n);
            if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
        }
        Prefs.DeleteKey(key_current_attemps_value);
        Prefs.DeleteKey(key_replay_adjust_value);
    }

    public static string AttemptKey(int level) => string.Format(CultureInfo.InvariantCulture, LEVEL_ATTEMPT_KEY, level);

    // ---- level start -----------------------------------------------------------------------------------

    /// <summary>A level was started: a new level resets the replay balance; a first play counts an attempt.</summary>
    public void RegisterAttempt(int level, bool replaying, int value)
    {
        if (level != lastLevelPlayed)
        {
            replayAdjustValue = 0;
            StoreCounters();
        }
        lastLevelPlayed = level;
        if (!replaying)
        {
            currentAttemtpsValue += value;
            StoreCounters();
        }
    }

    /// <summary>Keeps the level screen's debug label and shows its panel while the debugger is on in developer builds.</summary>
    public void SetDebugger(Text? label)
    {
        if (!moduleEnabled || !debuggerEnabled || GameParams.RELEASE_MODE || label is null) return;
        debugText = label;
        var panel = label.transform.parent?.parent;
        if (panel is not null) panel.gameObject.SetActive(true);
    }

    public void SetLevelManagers(PiecesGenerator? piecesGenerator, PiecesPoolManager? piecesPoolManager, PiecesStateManager? piecesStateManager)
    {
        _piecesGenerator = piecesGenerator;
        _piecesPoolManager = piecesPoolManager;
        _piecesStateManager = piecesStateManager;
        tableBeforeRemovals = null;
    }

    /// <summary>The rows that apply to the player's current level, from the one closest to 0 towards the score.</summary>
    public List<DifficultyAdjust> GetActionsForLevel()
    {
        ResetMovementListener();
        lastScore = 0f;
        lastActiveValue = 0f;
        var chosen = new List<DifficultyAdjust>();
        if (!moduleEnabled) return chosen;
        var pdm = PlayerDataManager.instance;
        long L = pdm?.getLevel() ?? 0;
        var attempts = pdm?.playerData.lastLevelsAttempts;
        if (L < FIRST_ADJUSTED_LEVEL || attempts is null || attempts.Count < LOOKBACK)
        {
            AppendDebug("(Disabled)");
            return chosen;
        }
        if (values is null || L >= values.Count)
        {
            AppendDebug("(Disabled for level)");
            return chosen;
        }
        int l = (int)L;
        float E = values[l - 2] + values[l - 3] + values[l - 4] + values[l - 5] + values[l - 6];
        int sum = 0;
        foreach (var a in attempts) sum += AsInt(a);
        float A = sum;
        float c = (A + replayAdjustValue + Math.Max(0, currentAttemtpsValue - 1) - E) / (E / 5f);
        lastScore = c;

        foreach (var row in _adjusts)
        {
            if (c < 0f && c <= row.value && row.value < 0f) chosen.Add(row);
            else if (c > 0f && 0f < row.value && row.value <= c) chosen.Add(row);
        }
        float v = chosen.Count == 0 ? 0f : c < 0f ? chosen[0].value : chosen[^1].value;
        lastActiveValue = v;
        AppendDebug("Value: " + c.ToString(CultureInfo.InvariantCulture) + ", Active level: " + v.ToString(CultureInfo.InvariantCulture));
        if (c > 0f) StableSort.Sort(chosen, (a, b) => a.value.CompareTo(b.value));
        else if (c < 0f) StableSort.Sort(chosen, (a, b) => b.value.CompareTo(a.value));
        return chosen;
    }

    private void AppendDebug(string text)
    {
        if (debuggerEnabled && debugText is not null && debugText) debugText.text += text;
    }

    private static int AsInt(object? o) => o switch
    {
        int i => i,
        long l => (int)l,
        double d => (int)d,
        float f => (int)f,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
        _ => 0,
    };

    public static bool HasPreInitialBoardAdjusts(List<DifficultyAdjust>? adjusts)
        => adjusts is not null && adjusts.Exists(a => a.adjustType == DifficultyAdjust.INITIAL_BOARD_REMOVE_COLOR);

    /// <summary>One colour removed from the table per colour-removal row, for the initial board only.</summary>
    public void ApplyPreInitialBoardAdjusts(List<DifficultyAdjust>? adjusts)
    {
        var pool = _piecesPoolManager;
        if (pool is null || adjusts is null) return;
        foreach (var a in adjusts)
        {
            if (a.adjustType != DifficultyAdjust.INITIAL_BOARD_REMOVE_COLOR) continue;
            tableBeforeRemovals ??= pool.apparitionPercents.Select(e => e.Copy()).ToList();
            pool.RemoveRandomInitialColor();
        }
    }

    /// <summary>
    /// Undoes the colour removals once the initial board stands. Each removal keeps only one copy
    /// of the table, so after two removals the pool's own revert would leave the first colour out
    /// for the whole level; the table as it stood before the first removal is put back instead.
    /// </summary>
    public void RevertPreInitialBoardAdjusts(List<DifficultyAdjust>? adjusts)
    {
        var pool = _piecesPoolManager;
        if (pool is null || adjusts is null) return;
        foreach (var a in adjusts)
            if (a.adjustType == DifficultyAdjust.INITIAL_BOARD_REMOVE_COLOR) pool.RevertPercents();
        if (tableBeforeRemovals is not null)
        {
            pool.apparitionPercents = tableBeforeRemovals;
            tableBeforeRemovals = null;
        }
    }

    /// <summary>The rows in list order, once the board and the level screen are set up (colour removals are done already).</summary>
    public void ApplyAdjusts(List<DifficultyAdjust>? adjusts)
    {
        if (adjusts is null) return;
        foreach (var a in adjusts)
        {
            switch (a.adjustType)
            {
                case DifficultyAdjust.INITIAL_BOARD_WITHOUT_COMBINATIONS:
                    destroyBoardCombinations?.Invoke((int)a.parameter1);
                    break;
                case DifficultyAdjust.NEXT_ROWS_WITHOUT_COMBINATIONS:
                    _piecesGenerator?.SetNextRowsWithoutCombinations(a.parameter1, a.parameter2);
                    break;
                case DifficultyAdjust.PROBABILITY_DECREASE_MOST_POPULAR_COLOR:
                    _piecesPoolManager?.DecreaseMostCommon(a.parameter1);
                    _piecesGenerator?.ChangeNewRowsProbability(2);
                    _piecesPoolManager?.RevertMostCommon(a.parameter1);
                    break;
                case DifficultyAdjust.PROBABILITY_INCREASE_MOST_COMMON_DECREASE_LESS_COMMON:
                    _piecesPoolManager?.IncreaseMostCommon(a.parameter1, (int)Math.Round(a.parameter2, MidpointRounding.ToEven));
                    break;
                case DifficultyAdjust.PROBABILITY_INCREASE_FOR_PIECES_AMOUNT:
                    movementListenerAdjust = a;
                    movementListenerActive = true;
                    movementListenerCurrent = 0;
                    break;
            }
        }
    }

    private void ResetMovementListener()
    {
        if (movementListenerActionRunning) _piecesGenerator?.RemovePieceGeneratedListener();
        movementListenerActive = false;
        movementListenerActionRunning = false;
        movementListenerCurrent = 0;
        movementListenerAdjust = null;
        generatedPiecesCounter = 0;
    }

    // ---- during play -------------------------------------------------------------------------------------

    /// <summary>Every move used: the armed move-counted row raises the third-rarest colour for a number of new pieces.</summary>
    public void NotifyMoveUsed()
    {
        if (!movementListenerActive || movementListenerActionRunning || movementListenerAdjust is not { } a) return;
        movementListenerCurrent++;
        if (movementListenerCurrent != (int)a.parameter2) return;
        movementListenerActionRunning = true;
        generatedPiecesCounter = 0;
        _piecesPoolManager?.IncreaseColorProbability(ColorToRaise(), a.parameter1);
        _piecesGenerator?.SetPieceGeneratedListener(OnPieceGenerated);
    }

    /// <summary>
    /// The third-least present colour on the board. On a level that draws three colours or fewer
    /// that is a colour the level never draws, which the raise refuses, so the action would do
    /// nothing: the most present colour the level draws is raised instead.
    /// </summary>
    private int ColorToRaise()
    {
        var g = _piecesGenerator;
        var pool = _piecesPoolManager;
        if (g is null) return 0;
        int colour = g.MostPresentColorInBoard(2);
        if (pool is null || pool.GetApparitionPercentForColor(colour, false) > 0f) return colour;
        int drawn = g.MostPresentColorInBoard(c => pool.GetApparitionPercentForColor(c, false) > 0f);
        return drawn >= 0 ? drawn : colour;
    }

    private void OnPieceGenerated()
    {
        if (!movementListenerActionRunning || movementListenerAdjust is not { } a) return;
        generatedPiecesCounter++;
        if (generatedPiecesCounter != (int)a.parameter3) return;
        movementListenerCurrent = 0;
        movementListenerActionRunning = false;
        _piecesPoolManager?.RevertPercents();
        _piecesGenerator?.RemovePieceGeneratedListener();
    }

    // ---- attempt bookkeeping -----------------------------------------------------------------------------

    /// <summary>A new level was won (called by the player record after it kept the attempts).</summary>
    public void LevelCompleted()
    {
        ManagerTrace.Call("DynamicDifficultyManager.LevelCompleted()");
        currentAttemtpsValue = 0;
        replayAdjustValue = 0;
        StoreCounters();
    }

    public void LevelReplayFailed()
    {
        replayAdjustValue++;
        StoreCounters();
    }

    public void LevelReplayCompleted()
    {
        replayAdjustValue--;
        StoreCounters();
    }

    public int GetCurrentAttempts() => currentAttemtpsValue;

    /// <summary>Seeds the attempts of the last won levels when the record holds none (from the stored counters, else the expected values).</summary>
    public void ValidateData()
    {
        var pdm = PlayerDataManager.instance;
        if (pdm is null || pdm.playerData.lastLevelsAttempts.Count > 0) return;
        int L = (int)pdm.getLevel();
        int k = Math.Min(L, LOOKBACK);
        for (int n = L - k + 1; n <= L; n++)
        {
            float expected = values is not null && n >= 1 && n <= values.Count ? values[n - 1] : 1f;
            int rounded = (int)Math.Round(expected, MidpointRounding.ToEven);
            world.Log.Info(AttemptKey(n));
            world.Log.Info("normal " + expected.ToString(CultureInfo.InvariantCulture) + ",rounded " + rounded);
            pdm.playerData.lastLevelsAttempts.Add(Prefs.GetInt(AttemptKey(n), rounded));
        }
    }

    private void StoreCounters()
    {
        Prefs.SetInt(key_current_attemps_value, currentAttemtpsValue);
        Prefs.SetInt(key_replay_adjust_value, replayAdjustValue);
        Prefs.Save();
    }
}
