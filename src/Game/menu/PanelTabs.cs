namespace Caprivolt.Game;

/// <summary>
/// The tab strip above tabbed panels. Least form: keeps the selected tab (from 1) and tells
/// <see cref="onTabChanged"/> when another tab is selected; draws nothing.
/// </summary>
public class PanelTabs : BaseBehaviour
{
    public Action<int>? onTabChanged;
    public int CURRENT_TAB = 1;
    public int InitialTab = 1;

    public void SetInitialTab(int tab) => InitialTab = tab;

    public void setTabChangedCallback(Action<int> callback) => onTabChanged = callback;

    protected override void Start() => OnTabSelected(InitialTab);

    public void SetTab(int id) => OnTabSelected(id);

    /// <summary>Selects the tab; nothing when it is already the current one.</summary>
    public void OnTabSelected(int id)
    {
        if (id == CURRENT_TAB) return;
        CURRENT_TAB = id;
        onTabChanged?.Invoke(id);
    }
}
