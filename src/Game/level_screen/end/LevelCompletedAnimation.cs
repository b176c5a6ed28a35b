using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The level-completed banner with the hero's portrait; a tap calls <see cref="tapCallback"/>.</summary>
public sealed class LevelCompletedAnimation : MonoBehaviour
{
    public static readonly string[] HeroFolders = { "max", "zudi", "amanda", "noah", "mike", "zured", "mary" };

    public Text? title;
    public Image? hero;
    public Transform? panel;
    public Action? tapCallback;

    public int level { get; private set; }

    public void Init(int level, int heroId)
    {
        this.level = level;
        if (title is not null) title.text = UiBuilder.Text("game_screen", "levelcompletedanimation.title", level);
        if (hero is not null && heroId >= 0 && heroId < HeroFolders.Length) hero.sprite = UiBuilder.Art(world, "heroes/" + HeroFolders[heroId] + "/portrait");
    }

    protected override void Start()
    {
        if (panel is null) return;
        panel.localScale = new Vector3(1.6f, 0.1f, 1f);
        panel.DOScale(Vector3.One, 0.45f).SetEase(Ease.OutBack);
    }

    public void OnTap() => tapCallback?.Invoke();

    protected override void OnDestroy() => panel?.DOKill();
}
