using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>A powerup button's icon: the pressed picture while the button holds the selection, the normal one otherwise.</summary>
public sealed class PowerupHUD : BaseBehaviour, ISelectHandler, IDeselectHandler
{
    public string? powerupIconSprite, powerupPressedIconSprite;
    public Image? powerupIconImage;

    protected override void Start()
    {
        // The icon sits on its own drawing layer, so it is looked for under that layer too.
        powerupIconImage = (transform.Find("powerup_icon") ?? transform.Find("powerup_icon_canvas/powerup_icon"))?.gameObject.GetComponent<Image>();
    }

    public void OnSelect(BaseEventData eventData) => Show(powerupPressedIconSprite);

    public void OnDeselect(BaseEventData eventData) => Show(powerupIconSprite);

    private void Show(string? sprite)
    {
        if (powerupIconImage is not null && sprite is not null) powerupIconImage.sprite = UiBuilder.Art(world, sprite);
    }

    public void buttonSelected(BaseEventData data) { }

    public void buttonDeselected() { }
}
