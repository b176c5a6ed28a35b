using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>What a top bar asks of the hero figure's animator in its corner.</summary>
public interface IHeroFigure
{
    void InitHidden(SkeletonGraphic sg, int heroId);
    void Init(SkeletonGraphic sg, int heroId);
    void bossHit();
    void objectivesCombo();
    void batteryUsed();
    void beginUltimate();
    void endUltimate();
    void sceneOut();
    void sceneIn();
    void levelComplete();
    void levelFailed();
}
