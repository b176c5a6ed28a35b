using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The battle level's intro in its least form: the villain to beat pops up for a moment.</summary>
public sealed class BattleIntro : MonoBehaviour
{
    public int levelNumber;
    public Transform? panel;
    public Text? title;
    public Image? villain;

    public void Init(int heroId, int villainId, Action finishedCallback)
    {
        if (title is not null) title.text = UiBuilder.Text("misc", "levelscreen.level", levelNumber);
        if (villain is not null) villain.sprite = UiBuilder.Art(world, LevelScreenArt.Villain(villainId));
        GameIntro.Play(gameObject, panel, finishedCallback);
    }
}
