namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// A purchase popup for one item that no screen creates: coin purchases of items go through the
/// buy-item popup. Its set-up and its frames do nothing.
/// </summary>
public sealed class PurchaseItemPopup : Engine.MonoBehaviour
{
    public void Init(int item, Action? purchased, Action? cancelled) { }

    protected override void Start() { }

    protected override void Update() { }
}
