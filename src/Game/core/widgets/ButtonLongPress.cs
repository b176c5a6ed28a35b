using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// Tells a tap from a long press: a press released before <see cref="holdTime"/> is a click, one held
/// that long is a long press only.
/// </summary>
public sealed class ButtonLongPress : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    // A release on the very frame the hold time runs out counts as held long enough.
    private const double HoldTolerance = 1e-4;

    public float holdTime = 1f;
    public bool held;
    public UIEvent onClick = new();
    public UIEvent onLongPress = new();

    private double pressedAt;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = false;
        pressedAt = world.Time.time;
        CancelInvoke(nameof(OnLongPress));
        Invoke(nameof(OnLongPress), holdTime);
    }

    public void OnPointerExit(PointerEventData eventData) => CancelInvoke(nameof(OnLongPress));

    public void OnPointerUp(PointerEventData eventData)
    {
        bool pending = IsInvoking(nameof(OnLongPress));
        CancelInvoke(nameof(OnLongPress));
        if (pending && !held && world.Time.time - pressedAt >= holdTime - HoldTolerance)
        {
            OnLongPress();
            return;
        }
        var button = GetComponent<Button>();
        if ((button is null || button.IsInteractable()) && !held) onClick.Invoke();
    }

    public void OnLongPress()
    {
        held = true;
        onLongPress.Invoke();
    }
}
