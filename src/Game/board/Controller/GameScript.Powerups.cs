/*
 * Turns a board tap into a hammer, anvil, battery or shuriken effect. FirePowerup first turns away
 * taps that may not be used, then maps the selected name to an id and hands the work to a
 * PowerUpManager built on first use. Afterwards it settles the stock, closes the selection in the
 * bottom display and moves the state machine on. The battery reports back through BatteryCharge,
 * which shares batteryReactionPlayed with FirePowerup.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.Board;

// Powerups: a tap while one is selected fires it at the tapped cell, takes it from the stock and
// reports it. A powerup never uses a move.
public sealed partial class GameScript
{
    public string? hammerSprite, hammerParticles, shurikenSprite, anvilSprite, batterySprite, batteryParticles;

    public PowerUpManager? powerUpManager;

    private bool batteryReactionPlayed;

    /// <summary>Told about every powerup that reached its firing step, with its name and target cell (tests, tools).</summary>
    public event Action<string, int, int>? powerupFired;

    /// <summary>
    /// The manager is built once and keeps the collaborators and cells passed to Init, so the board
    /// must be set up before the first call. Without a camera the orthographic size comes from the
    /// geometry.
    /// </summary>
    private PowerUpManager EnsurePowerUpManager()
    {
        if (powerUpManager is not null) return powerUpManager;
        powerUpManager = new PowerUpManager();
        powerUpManager.Init(piecesStateManager, piecesDestroyManager, piecesMovementManager, objectivesManager, cells, OnVillainPieceDestroyed);
        powerUpManager.orthographicSize = orthographicCamera?.orthographicSize ?? geometry.orthographicSize;
        return powerUpManager;
    }

    /// <summary>A board tap while a powerup is selected (or armed by a tutorial).</summary>
    private void FirePowerup(int posX, int posY)
    {
        var cell = cells[posX, posY];
        bool tutorialUse = false;
        // In a powerup tutorial the tap counts only on a cell whose normal or special piece is
        // marked; any other tap returns before a counter or event changes.
        if (gameStateManager.powerupTutorial)
        {
            var n = PiecesStateManager.NormalPieceOf(cell);
            var s = PiecesStateManager.SpecialPieceOf(cell);
            bool marked = (n?.isTutorialPiece ?? false) || (s?.isTutorialPiece ?? false);
            if (!marked) return;
            tutorialUse = true;
        }
        var special = PiecesStateManager.SpecialPieceOf(cell);
        // An indestructible special piece refuses the tap unless it belongs to the villain; the
        // powerup stays selected and nothing is spent.
        if (special is not null && !special.isDestroyable && !special.isVillain) return;

        powerupTapTaken?.Invoke();
        var manager = EnsurePowerUpManager();
        string name = CURRENT_POWER ?? "";
        PlayerTasksManager.instance?.powerUpUsed(name);
        var audio = GameScreenAudioManager.instance;
        int id = PowerUpManager.IdOf(name);
        switch (id)
        {
            case PowerUpManager.HAMMER:
                powerups1Used++;
                if (cell.overlayPiece && cell.IsEmpty()) return;
                // A large piece is hit at its anchor: with the anchor at (2,3), a tap on its
                // reference cell (3,4) becomes (2,3). The changed position is also what
                // powerupFired reports.
                if (cell.referenceCell && piecesDestroyManager.FindSpecialPiece(cell) is { } anchor)
                {
                    posX = anchor.posX;
                    posY = anchor.posY;
                }
                manager.Hammer(posX, posY, hammerSprite, hammerParticles, ShakeGamePanel);
                audio?.powerUpUsed();
                audio?.hammerPowerUpPre();
                audio?.hammerPowerUp();
                break;
            case PowerUpManager.ANVIL:
                powerups4Used++;
                manager.Anvil(posX, anvilSprite);
                audio?.powerUpUsed();
                audio?.anvilPowerUp();
                break;
            case PowerUpManager.BATTERY:
                powerups3Used++;
                // Cleared before the battery starts, so this battery's first charge plays the
                // reaction again.
                batteryReactionPlayed = false;
                var target = TopDisplayInUse?.superpowerButtonPostion ?? System.Numerics.Vector3.Zero;
                manager.Battery(SUPERPOWER_PIECES_REQUIRED, batterySprite, batteryParticles, target, BatteryCharge);
                audio?.powerUpUsed();
                audio?.batteryPowerUp();
                break;
            case PowerUpManager.SHURIKEN:
                powerups2Used++;
                manager.Shuriken(posY, shurikenSprite);
                audio?.powerUpUsed();
                audio?.shurikenPowerUp();
                break;
        }
        if (id >= 0)
        {
            // A tutorial use is free: neither the stock nor the usage record changes, though
            // powerupFired is still raised.
            if (!tutorialUse)
            {
                PlayerDataManager.instance?.powerupConsumed(id);
                registerPowerUpUsed(name);
            }
            powerupFired?.Invoke(name, posX, posY);
        }
        lowerHUD?.PowerUpUsed(name, tutorialUse);
        lowerHUD?.deactivatePopup();
        gameStateManager.PowerPopUpClosed();
        gameStateManager.PowerUp();
        if (gameStateManager.powerupTutorial || tutorialUse) TutorialAction();
    }

    /// <summary>One charge of the battery; the hero's recharge reaction comes with the first.</summary>
    private void BatteryCharge()
    {
        // Read before it is set, so three charges give true, false, false.
        bool first = !batteryReactionPlayed;
        batteryReactionPlayed = true;
        if (HAS_VILLAIN)
        {
            if (first) upperHUDVillain?.batteryUsed();
            upperHUDVillain?.addSuperPowerLife(false);
            return;
        }
        upperHUD?.addSuperPowerLife(false);
        if (first) upperHUD?.batteryUsed();
    }

    /// <summary>The hammer's and Noah's shake of the board's panel.</summary>
    public void ShakeGamePanel()
    {
        // Without a panel the shake is skipped; otherwise it lasts half a second.
        if (gamePanel is null) return;
        gamePanel.transform.DOShakePosition(0.5f, 0.15f, 10, 90f, false, true);
    }
}
