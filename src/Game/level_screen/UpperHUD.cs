/*
 * Adds objective icons to the shared top display and counts them as pieces are cleared. Init must
 * come before InitObjectives, which reads the level that BindLevel stores. The destroyed and added
 * piece methods then look through objectiveHUDs for the icon to change. Once BindLevel has run,
 * the base Update calls OnUpdate, which on its second call records where the icons, the panel and
 * the moves label lie in world space.
 */
using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.Board;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The normal level's top display in its least form: moves, score and stars, and one icon per objective.</summary>
public sealed class UpperHUD : TopDisplay
{
    public Transform? objectivesPanel;
    public List<ObjectiveHUD> objectiveHUDs = new();
    public Vector3 objectivesPanelPosition;

    private ObjectivesManager? objectivesManager;
    private bool iconPositionsWritten;
    private int framesSeen;

    public void Init(LevelGO level, int piecesNeeded, int heroId, Action? superpowerButton, Action? superpowerReady, ObjectivesManager? objectivesManager)
    {
        this.objectivesManager = objectivesManager;
        BindLevel(level, piecesNeeded, heroId, superpowerButton, superpowerReady);
    }

    /// <summary>One icon per objective with a normal or special piece, in the objectives' order.</summary>
    public void InitObjectives()
    {
        objectiveHUDs.Clear();
        if (objectivesPanel is null || level?.objectives is null) return;
        var shown = level.objectives.Where(o => o.normalPiece || o.specialPiece).ToList();
        float spacing = 150f;
        // Centres the row on the panel: three objectives start at -(3 - 1) * 150 / 2 = -150 and
        // sit at -150, 0 and 150, while a single one sits at 0.
        float left = -(shown.Count - 1) * spacing / 2f;
        for (int i = 0; i < shown.Count; i++)
        {
            var o = shown[i];
            o.scoreAmount = o.amount;
            var name = o.normalPiece ? "P" + o.normalPieceId : o.specialPieceId ?? "objective";
            var slot = UiBuilder.Box(objectivesPanel, name, new Vector2(left + i * spacing, 18), new Vector2(120, 120));
            var icon = UiBuilder.Picture(UiBuilder.Stretch(slot.transform, "Icon"), LevelScreenArt.ObjectiveIcon(o));
            var count = UiBuilder.Label(UiBuilder.Box(slot.transform, "Count", new Vector2(0, -92), new Vector2(150, 64)), "", 52, Color.white);
            var hud = slot.AddComponent<ObjectiveIcon>();
            hud.icon = icon;
            hud.countLabel = count;
            hud.Init(o);
            objectiveHUDs.Add(hud);
        }
    }

    public void normalPieceDestroyed(int colour)
    {
        // Counts the piece even when no objective wants it; moveUsed sets the counter back to
        // zero.
        destroyedThisMove++;
        foreach (var h in objectiveHUDs)
            if (h is ObjectiveIcon i && h.normalPieceObjective && h.normalPieceId == colour) i.Count();
    }

    public void specialPieceDestroyed(string id)
    {
        destroyedThisMove++;
        foreach (var h in objectiveHUDs)
        {
            if (!h.specialPieceObjective || h.specialPieceId is null) continue;
            // A multicolour objective accepts any id containing its word, whatever the case. For
            // ice cream, an id that also contains "pot" is left out, unless it equals the
            // objective's id exactly.
            bool crystal = h.specialPieceId == Piece.MULTICOLOR_CRYSTAL && id.Contains("crystal", StringComparison.OrdinalIgnoreCase);
            bool icecream = h.specialPieceId == Piece.MULTICOLOR_ICECREAM && id.Contains("icecream", StringComparison.OrdinalIgnoreCase)
                && !id.Contains("pot", StringComparison.OrdinalIgnoreCase);
            if (crystal || icecream || string.Equals(h.specialPieceId, id, StringComparison.OrdinalIgnoreCase))
            {
                (h as ObjectiveIcon)?.Count();
                // One piece counts for one objective only, the first match in order, whereas
                // normalPieceDestroyed counts every matching icon.
                return;
            }
        }
    }

    public void AddObjectivePiece(string id, int amount)
    {
        foreach (var h in objectiveHUDs)
        {
            // Only an equal id matches here, ignoring case; the multicolour rule above does not
            // apply.
            if (!h.specialPieceObjective || !string.Equals(h.specialPieceId, id, StringComparison.OrdinalIgnoreCase)) continue;
            (h as ObjectiveIcon)?.Raise(amount);
            // The manager is told only when an icon matched, so the shown count and the manager's
            // goal rise together.
            objectivesManager?.AddObjective(id, amount);
            return;
        }
    }

    /// <summary>
    /// Stops charging in superPowerUpdate and makes isSuperpowerReady false, so presses do nothing
    /// even with a full charge.
    /// </summary>
    public void DeactivateSuperPower() => superpowerOff = true;

    public void ObjectivesTutorialSortingOrder(bool on) { }

    public void SuperpowerTutorialSortingOrder(bool on) { }

    public void SuperpowerButtonTutorialSortingOrder(bool on) { }

    /// <summary>Once laid out (after the first frame), every objective learns where its icon is on the board's plane.</summary>
    protected override void OnUpdate()
    {
        // The order of these tests matters: the counter stops once the positions are written, the
        // first call only raises it to 1, and a missing level or panel means trying again next
        // frame.
        if (iconPositionsWritten || ++framesSeen < 2 || level?.objectives is null || objectivesPanel is null) return;
        iconPositionsWritten = true;
        // Must use the same filter as InitObjectives, because objective i is paired with the
        // panel's child i by position alone.
        var shown = level.objectives.Where(o => o.normalPiece || o.specialPiece).ToList();
        for (int i = 0; i < shown.Count && i < objectivesPanel.childCount; i++)
        {
            var p = WorldPointOf(objectivesPanel.GetChild(i));
            shown[i].iconPosition = new Vector3GO(p.X, p.Y, p.Z);
        }
        objectivesPanelPosition = WorldPointOf(objectivesPanel);
        // MovementsSuperpower returns this inherited value, which stays at zero until this line
        // has run.
        if (movesLabel is not null) movesLabelPosition = WorldPointOf(movesLabel.transform);
    }
}
