using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game;

/// <summary>The running offer's icon on the home page: the item's picture and its discount; a tap opens the offer.</summary>
public sealed class SmarIAPHud : BaseBehaviour
{
    public int item = -1;
    public int discount;
    private Action? clicked;

    public void Init(int item, int discount, Action clicked)
    {
        this.item = item;
        this.discount = discount;
        this.clicked = clicked;
        var icons = transform.Find("Items");
        if (icons is not null)
            for (int i = 0; i < icons.childCount; i++) icons.GetChild(i).gameObject.SetActive(i == item);
        if (transform.Find("Discount/Label")?.gameObject.GetComponent<Text>() is { } t) t.text = "-" + discount + "%";
    }

    public void OnClicked() => clicked?.Invoke();
}
