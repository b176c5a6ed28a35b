using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;

namespace Caprivolt.Game.DevTools;

/// <summary>
/// The debug console's purchase test panel: a chooser of the store's product keys (a label stepped
/// with previous and next) and buttons that buy, consume and log out. Every answer is ignored.
/// </summary>
public sealed class FacebookManagerTester : BaseBehaviour
{
    /// <summary>The options of the chooser, in the store's order.</summary>
    public List<string> skus = IAPManager.productKeys.Keys.ToList();

    public int selected;
    public Text? selectedLabel;

    public string selectedKey => skus.Count == 0 ? "" : skus[selected];

    protected override void Start() => ShowSelected();

    /// <summary>Picks the option <paramref name="key"/>; false when the list has no such key.</summary>
    public bool Select(string key)
    {
        int i = skus.IndexOf(key);
        if (i < 0) return false;
        selected = i;
        ShowSelected();
        return true;
    }

    public void previousButtonPressed() => Step(-1);

    public void nextButtonPressed() => Step(1);

    private void Step(int by)
    {
        if (skus.Count == 0) return;
        selected = ((selected + by) % skus.Count + skus.Count) % skus.Count;
        ShowSelected();
    }

    private void ShowSelected()
    {
        if (selectedLabel is not null) selectedLabel.text = selectedKey;
    }

    public void purchaseConsumableButtonPressed() => IAPManager.instance?.purchaseConsumable(selectedKey, (_, _) => { });

    public void purchaseNonConsumableButtonPressed() => IAPManager.instance?.purchaseNonConsumable(selectedKey, (_, _) => { });

    public void consumeButtonPressed() => IAPManager.instance?.consumeProduct(selectedKey, _ => { });

    public void facebookLoginButtonPressed() { }

    public void facebookLogoutButtonPressed() => FacebookManager.instance?.logout(() => { });
}
