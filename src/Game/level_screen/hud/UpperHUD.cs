/*
 * Builds one counter per normal or special objective in the top bar, feeds destroyed pieces to
 * them, and runs the bar's entry slide and tutorial layering. Init binds the level and finds the
 * row, so it has to run before InitObjectives fills that row and FitRow shrinks it. The piece
 * events and AddObjectivePiece then work on the shared objectiveHUDs list, while CapturePositions
 * freezes the row and records where its icons sit. EnterTransition and FinishTransition are a pair
 * working on the panels that ApplyLayout stored: the first hides and displaces parts of the bar,
 * the second brings them back.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The top bar of a level without a villain: the moves and score panel on the left, the objective
/// counters on the right and the hero's corner between them (superpower bar, button and figure).
/// </summary>
public sealed class UpperHUD : TopDisplay
{
    public const string OBJECTIVES_PANEL = "main_panel/objectives_panel";
    public const string OBJECTIVES_ROW = "main_panel/objectives_panel/root/objectives";

    public const float ENTRY_DELAY = 0.2f;
    /// <summary>
    /// With the delay, the panels come to rest 1.1 s after EnterTransition, or 1.2 s on a tablet.
    /// </summary>
    public const float ENTRY_TIME = 0.9f, ENTRY_TIME_TABLET = 1f;
    public const float ENTRY_FROM = 350f, ENTRY_FROM_TABLET = 600f;
    /// <summary>
    /// Resting offset of both side panels: the moves panel stops at 50, the objectives panel at
    /// -50.
    /// </summary>
    public const float PANEL_X = 50f;

    /// <summary>The counter template (one objective).</summary>
    public string objectives = HudTemplates.OBJECTIVE_COUNTER;
    public HorizontalLayoutGroup? objectivesPanel;
    public List<ObjectiveHUD> objectiveHUDs = new();
    public Vector3 objectivesPanelPosition;
    public ObjectivesManager? objectivesManager;

    /// <summary>
    /// Null until ApplyLayout runs; EnterTransition does nothing while either is missing.
    /// </summary>
    private RectTransform? movesPanel, objectivesPanelRect;

    public void Init(LevelGO level, int superpowersCounter, int heroID, Action? superpowerButtonCallback, Action? superpowerReadyCallback, ObjectivesManager? objectivesManager)
    {
        this.objectivesManager = objectivesManager;
        // A new list rather than a cleared one: a list handed out earlier by GetObjectiveHUDs
        // keeps its old counters.
        objectiveHUDs = new List<ObjectiveHUD>();
        BindLevel(level, superpowersCounter, heroID, superpowerButtonCallback, superpowerReadyCallback);
        objectivesPanel = Need<HorizontalLayoutGroup>(transform, OBJECTIVES_ROW);
    }

    protected override void ApplyLayout() => (movesPanel, objectivesPanelRect) = SidePanels(OBJECTIVES_PANEL, "objectives_title");

    // ---- objective counters -----------------------------------------------------------------------

    /// <summary>One counter per objective of a normal or a special piece, in the objectives' order.</summary>
    public void InitObjectives()
    {
        if (level?.objectives is null || objectivesPanel is null) return;
        var row = objectivesPanel.transform;
        foreach (var o in level.objectives)
        {
            // Stays null for an objective that is neither kind, which then gets no counter; an
            // objective flagged as both counts as normal.
            ObjectiveHUD? hud = null;
            if (o.normalPiece)
            {
                hud = NewCounter(row);
                hud.init(o.normalPieceId, o.amount);
                hud.gameObject.name = "P" + o.normalPieceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (o.specialPiece)
            {
                hud = NewCounter(row);
                hud.init(o.specialPieceId ?? "", o.amount);
                hud.gameObject.name = o.specialPieceId ?? "";
            }
            if (hud is null) continue;
            // Writes into the level's own objective, so its remaining score amount starts again
            // from the full goal.
            o.scoreAmount = o.amount;
            hud.transform.localScale = GameParams.TABLET_LAYOUT ? new Vector3(1.25f, 1.25f, 1f) : Vector3.One;
            hud.transform.localPosition = Vector3.Zero;
            objectiveHUDs.Add(hud);
        }
        // Three or more counters on a phone are packed with a 10 unit overlap. The 0.8 goes to the
        // counter's first child, not to the counter, so the cell scale that FitRow measures stays
        // 1.
        if (!GameParams.TABLET_LAYOUT && objectiveHUDs.Count > 2)
        {
            objectivesPanel.spacing = -10;
            objectivesPanel.childForceExpandWidth = true;
            foreach (var h in objectiveHUDs)
                if (h.transform.childCount > 0) h.transform.GetChild(0).localScale *= new Vector3(0.8f, 0.8f, 1f);
        }
        if (GameParams.TABLET_LAYOUT)
        {
            // The counters' 1.25 times the row's 0.8 gives 1, so they keep their template size on
            // screen, while the gap of 75 shows as 60.
            row.localScale = new Vector3(0.8f, 0.8f, 1f);
            objectivesPanel.spacing = 75;
        }
        // Has to come last, because it reads the counters, spacing and row scale set above.
        FitRow(row);
    }

    /// <summary>
    /// The row's size before any widening, kept from the first fit so that repeated fits don't add
    /// up.
    /// </summary>
    private Vector2? rowSize;

    // Four goals run past the panel even packed: shrink the row until they fit its width.
    private void FitRow(Transform row)
    {
        if (row is not RectTransform rt || objectivesPanel is null || objectiveHUDs.Count == 0) return;
        // One cell stands for them all, since the counters come from one template and get the same
        // scale.
        if (objectiveHUDs[0].transform is not RectTransform cell) return;
        // Counters built again start from the row's own size.
        rowSize ??= rt.sizeDelta;
        rt.sizeDelta = rowSize.Value;
        int n = objectiveHUDs.Count;
        // For example, four cells of 100 at scale 1 with spacing -10 need 400 - 30 = 370. In a row
        // 300 wide at scale 1 that is too much, so the row grows by 70 to 370 and is scaled by 300
        // / 370, about 0.81, which shows as 300 again.
        float needed = n * cell.rect.width * cell.localScale.X + (n - 1) * objectivesPanel.spacing;
        float width = rt.rect.width, scale = row.localScale.X;
        // Past this check width / needed is below the current scale, so the fit can only shrink
        // the row, also from the tablet's 0.8.
        if (width <= 0f || needed <= 0f || needed * scale <= width) return;
        // Widen the row to hold them all, then scale it back to the width it had.
        rt.sizeDelta += new Vector2(needed - width, 0f);
        row.localScale = new Vector3(width / needed, width / needed, 1f);
    }

    private ObjectiveHUD NewCounter(Transform row)
    {
        var go = world.Templates.Instantiate(objectives, row);
        // Fails at once on a wrong template, rather than leaving an objective that silently never
        // counts.
        return go.GetComponent<ObjectiveHUD>() ?? throw new InvalidOperationException($"the counter template '{objectives}' has no counter");
    }

    /// <summary>
    /// Returns the live list, not a copy.
    /// </summary>
    public List<ObjectiveHUD> GetObjectiveHUDs() => objectiveHUDs;

    /// <summary>A piece of a colour reached its counters (or was destroyed off the objectives): the combo counts it.</summary>
    public void normalPieceDestroyed(int normalObjectiveId)
    {
        foreach (var h in objectiveHUDs)
            if (h.normalPieceObjective && h.normalPieceId == normalObjectiveId) h.objectivePieceDestroyed();
        CountCombo();
    }

    public void specialPieceDestroyed(string specialObjectiveId)
    {
        // Ids are compared in lower case, so a difference in case doesn't lose a hit.
        var id = specialObjectiveId.ToLowerInvariant();
        foreach (var h in objectiveHUDs)
        {
            if (!h.specialPieceObjective) continue;
            // While the manager's multicolour flag is set, a piece whose id contains "crystal"
            // counts for the multicolour crystal counter, whatever the rest of its id. Ice cream
            // works alike, except that ids containing "pot" are left out.
            bool crystal = objectivesManager?.multicolor_crystal_reference == true && id.Contains("crystal", StringComparison.Ordinal)
                && h.specialPieceId == Piece.MULTICOLOR_CRYSTAL;
            bool icecream = objectivesManager?.multicolor_icecream_reference == true && id.Contains("icecream", StringComparison.Ordinal)
                && !id.Contains("pot", StringComparison.Ordinal) && h.specialPieceId == Piece.MULTICOLOR_ICECREAM;
            if (crystal || icecream)
            {
                h.objectivePieceDestroyed();
                // A multicolour match ends the method here, before later counters and the combo
                // count.
                return;
            }
            if (string.Equals(h.specialPieceId?.ToLowerInvariant(), id, StringComparison.Ordinal)) h.objectivePieceDestroyed();
        }
        CountCombo();
    }

    /// <summary>The tenth piece destroyed in one move claps once.</summary>
    private void CountCombo()
    {
        destroyedPiecesCount += 1;
        // Calls one to nine return here, the tenth plays the reaction, and later ones stop at the
        // flag.
        if (destroyedPiecesCount <= 9 || destroyedPiecesAnimPlayed) return;
        destroyedPiecesAnimPlayed = true;
        heroAnim?.objectivesCombo();
    }

    /// <summary>More pieces of a special objective appeared on the board.</summary>
    public void AddObjectivePiece(string specialPieceId, int amount)
    {
        var id = specialPieceId.ToLowerInvariant();
        foreach (var h in objectiveHUDs)
        {
            if (!h.specialPieceObjective || !string.Equals(h.specialPieceId?.ToLowerInvariant(), id, StringComparison.Ordinal)) continue;
            h.addObjective(amount);
            // The manager's goal rises together with the counter, and only when a counter matches.
            // Returning after the first match keeps the amount from being added twice.
            objectivesManager?.AddObjective(specialPieceId, amount);
            return;
        }
    }

    protected override void CapturePositions()
    {
        // The counters never change size: once laid out, the row stays as it is.
        if (objectivesPanel is not null) objectivesPanel.enabled = false;
        // Pairs child k of the row with objective k, so it relies on the row holding the counters
        // in the objectives' order, one for each. The layout has to be done by now, as the
        // positions are stored as they stand.
        if (objectivesPanel is not null && level?.objectives is not null)
        {
            var row = objectivesPanel.transform;
            for (int k = 0; k < row.childCount && k < level.objectives.Length; k++)
            {
                var p = WorldPointOf(row.GetChild(k));
                level.objectives[k].iconPosition = new Vector3GO(p.X, p.Y, p.Z);
            }
        }
        base.CapturePositions();
    }

    // ---- entry ----------------------------------------------------------------------------------------

    /// <summary>A normal start: the panels wait off screen and slide in over the screen transition.</summary>
    public void EnterTransition()
    {
        if (mainPanel is null || movesPanel is null || objectivesPanelRect is null) return;
        transitionActive = true;
        bool tablet = GameParams.TABLET_LAYOUT;
        float from = tablet ? ENTRY_FROM_TABLET : ENTRY_FROM;
        // Mirrored starts: on a phone the moves panel waits at -350 and the objectives panel at
        // 350, each keeping its own Y.
        movesPanel.anchoredPosition = new Vector2(-from, movesPanel.anchoredPosition.Y);
        objectivesPanelRect.anchoredPosition = new Vector2(from, objectivesPanelRect.anchoredPosition.Y);
        if (contentCanvas is not null)
        {
            // Without the override the canvas would keep its parent's order and the 50 would have
            // no effect.
            contentCanvas.overrideSorting = true;
            contentCanvas.sortingOrder = 50;
        }
        SetBackground(false);
        SetDecor(false);
        // A quarter turn about X puts the button edge-on, so it can't be seen although it stays
        // active.
        if (superpowerButton is not null) superpowerButton.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        float time = tablet ? ENTRY_TIME_TABLET : ENTRY_TIME;
        movesPanel.DOAnchorPosX(PANEL_X, time).SetEase(Ease.InOutQuint).SetDelay(ENTRY_DELAY);
        objectivesPanelRect.DOAnchorPosX(-PANEL_X, time).SetEase(Ease.InOutQuint).SetDelay(ENTRY_DELAY);
    }

    /// <summary>
    /// Undoes the hiding done by EnterTransition, which doesn't schedule this call itself. The
    /// panels are left alone, since their tweens bring them to rest.
    /// </summary>
    public void FinishTransition()
    {
        if (contentCanvas is not null) contentCanvas.overrideSorting = false;
        SetBackground(true);
        SetDecor(true);
        // The screen transition turns the lent button back; without one it stands up here.
        if (superpowerButton is not null) superpowerButton.transform.localEulerAngles = Vector3.Zero;
        transitionActive = false;
    }

    private void SetBackground(bool on)
    {
        // Switches off the image alone: the sliding panels are children of the main panel and
        // would vanish with its object.
        var bg = mainPanel?.gameObject.GetComponent<Image>();
        if (bg is not null) bg.enabled = on;
    }

    private void SetDecor(bool on)
    {
        foreach (var path in new[] { "main_panel/red_line_left", "main_panel/red_line_right", SUPERPOWER_BAR, HERO_SKELETON })
            transform.Find(path)?.gameObject.SetActive(on);
    }

    // ---- tutorials ---------------------------------------------------------------------------------------

    /// <summary>The objectives panel over the tutorial's overlay; the tutorial points at it.</summary>
    public void ObjectivesTutorialSortingOrder(bool active)
    {
        var panel = objectivesPanelRect?.gameObject.GetComponent<Canvas>();
        if (panel is not null)
        {
            panel.overrideSorting = active;
            // The order counts only while overrideSorting is on, so it can be set in both cases.
            panel.sortingOrder = 5;
        }
        if (transform.Find(OBJECTIVES_PANEL + "/root") is { } root) objectivesPanelPosition = WorldPointOf(root);
    }

    /// <summary>The hero, its button and bar over the superpower tutorial's overlay, charged at once.</summary>
    public void SuperpowerTutorialSortingOrder(bool active)
    {
        TUTORIAL_ACTIVE = active;
        if (active)
        {
            heroAnim?.ForceUltimate();
            currentSortingOrder = 5;
            // The orders interleave: 6 for this group and the hero's canvas, 7 for the button and
            // the red lines, 8 for the second group on top.
            SetRendererOrder(0, 6);
            SetRendererOrder(1, 6);
            SetRendererOrder(5, 6);
            SetRendererOrder(2, 8);
            SetRendererOrder(3, 8);
            SetRendererOrder(4, 8);
            SetRendererOrder(6, 8);
            Lift(HERO_SKELETON, 6);
            Lift(SUPERPOWER_BUTTON, 7);
            Lift("main_panel/red_line_left", 7);
            Lift("main_panel/red_line_right", 7);
            if (group is not null) group.interactable = true;
            return;
        }
        // Gives the four lifted canvases back to their parent's order; the renderers' orders are
        // left to UpdateSortingOrder.
        foreach (var path in new[] { HERO_SKELETON, SUPERPOWER_BUTTON, "main_panel/red_line_left", "main_panel/red_line_right" })
            if (transform.Find(path)?.gameObject.GetComponent<Canvas>() is { } c) c.overrideSorting = false;
        UpdateSortingOrder(currentSortingOrder);
        RefreshAnchors();
    }

    public void SuperpowerButtonTutorialSortingOrder(bool active)
    {
        if (transform.Find(SUPERPOWER_BUTTON)?.gameObject.GetComponent<Canvas>() is not { } c) return;
        c.overrideSorting = active;
        c.sortingOrder = 6;
    }

    private void Lift(string path, int order)
    {
        // A path with no object or no Canvas is skipped, and the anchors are then not refreshed.
        if (transform.Find(path)?.gameObject.GetComponent<Canvas>() is not { } c) return;
        c.overrideSorting = true;
        c.sortingOrder = order;
        RefreshAnchors();
    }
}
