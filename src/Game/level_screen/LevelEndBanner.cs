using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The banner a level ends with until the level-end popups exist: it pops up, stays, then the level moves on.</summary>
public sealed class LevelEndBanner : MonoBehaviour
{
    public Transform? panel;
    public Text? label;

    public void Show(string text, float seconds, Action then)
    {
        if (label is not null) label.text = text;
        if (panel is not null)
        {
            panel.localScale = new Vector3(0.5f, 0.5f, 1f);
            panel.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        }
        DOVirtual.DelayedCall(seconds, then);
    }
}
