using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// The tab strip above tabbed panels. Two or four tabs are sized and placed when it starts; the
/// selected tab shows its first child and the selected background, the others their second child.
/// <see cref="onTabChanged"/> hears of every change of tab (numbered from 1).
/// </summary>
public class PanelTabs : BaseBehaviour
{
    public List<RectTransform> tabs = new();
    public Sprite? selectedSprite, unselectedSprite;
    public List<Image> buttonImages = new();
    public Action<int>? onTabChanged;
    public int CURRENT_TAB = 1;
    public int InitialTab = 1;
    public float TAB_WIDTH = 250f;
    public float[]? selectedPositions, unselectedPositions;
    public List<Sprite?> customTabSprites = new();
    public int tabCount;

    public void SetInitialTab(int tab) => InitialTab = tab;

    public void setTabChangedCallback(Action<int> callback) => onTabChanged = callback;

    protected override void Start()
    {
        var rt = transform as RectTransform;
        if (GameParams.TABLET_LAYOUT && rt is not null) rt.anchoredPosition = new Vector2(0, -5);
        tabCount = tabs.Count;
        float[]? factors = tabCount switch
        {
            2 => new[] { -0.488f, 0.488f },
            4 => new[] { -1.42f, -0.475f, 0.475f, 1.42f },
            _ => null,
        };
        if (tabCount == 2) TAB_WIDTH = GameParams.TABLET_LAYOUT ? 796f : 550f;
        else if (tabCount == 4) TAB_WIDTH = GameParams.TABLET_LAYOUT ? 405f : 284f;
        if (factors is not null)
        {
            selectedPositions = factors.Select(f => f * TAB_WIDTH).ToArray();
            unselectedPositions = selectedPositions.ToArray();
        }
        buttonImages.Clear();
        foreach (var tab in tabs)
        {
            tab.sizeDelta = new Vector2(TAB_WIDTH, tab.sizeDelta.Y);
            if (tab.gameObject.GetComponent<Image>() is { } img) buttonImages.Add(img);
        }
        if (tabCount is >= 2 and <= 4 && GameParams.TABLET_LAYOUT && rt is not null)
        {
            rt.localScale = new Vector3(0.7f, 0.7f, 1f);
            rt.sizeDelta = new Vector2(1542, 200);
        }
        if (selectedPositions is not null) SetTab(1);
        started = true;
        OnTabSelected(InitialTab);
    }

    // A strip of another count (the teams page has three tabs) is drawn by its own template but still switches pages.
    private bool started;

    public void SetTab(int id)
    {
        if (selectedPositions is null || unselectedPositions is null) return;
        for (int i = 0; i < tabs.Count; i++)
        {
            bool selected = id == i + 1;
            var tab = tabs[i];
            tab.anchoredPosition = new Vector2(selected ? selectedPositions[i] : unselectedPositions[i], 0);
            if (tab.childCount > 0) tab.GetChild(0).gameObject.SetActive(selected);
            if (tab.childCount > 1) tab.GetChild(1).gameObject.SetActive(!selected);
            if (tab.gameObject.GetComponent<Image>() is not { } img) continue;
            img.sprite = !selected ? unselectedSprite
                : i < customTabSprites.Count && customTabSprites[i] is { } custom ? custom : selectedSprite;
        }
    }

    /// <summary>Selects the tab; nothing before the strip has started or when it is already the current one. A strip without positions is not moved.</summary>
    public void OnTabSelected(int id)
    {
        if (!started || id == CURRENT_TAB) return;
        SetTab(id);
        onTabChanged?.Invoke(id);
        CURRENT_TAB = id;
    }
}
