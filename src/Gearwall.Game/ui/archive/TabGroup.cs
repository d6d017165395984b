using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>
/// Keeps the archive's tab buttons looking right (at rest, under the pointer, selected) and shows the page of the
/// selected leaf: leaf button k shows page k, both in creation order.
/// </summary>
public class TabGroup : Component
{
    /// <summary>The pages, in creation order.</summary>
    public List<SceneObject> tabs = [];
    /// <summary>The leaf buttons, in creation order.</summary>
    public List<UITabButton>? tabButtons;
    /// <summary>The category buttons.</summary>
    public List<UITabButton> dropdownButtons = [];
    public string? tabIdle, tabHover, tabActive;
    public UITabButton? selectedTab;

    public void Subscribe(UITabButton button)
    {
        tabButtons ??= [];
        tabButtons.Add(button);
    }

    public void OnTabEnter(UITabButton button)
    {
        ResetTabs();
        if (selectedTab is null || button != selectedTab) SetLook(button, tabHover);
    }

    public void OnTabExit(UITabButton button) { }

    public void OnTabSelected(UITabButton button)
    {
        selectedTab = button;
        ResetTabs();
        SetLook(button, tabActive);
        int index = tabButtons?.IndexOf(button) ?? -1;
        for (int i = 0; i < tabs.Count; i++) tabs[i].SetActive(false);
        if (index >= 0 && index < tabs.Count) tabs[index].SetActive(true);
    }

    public void ResetTabs()
    {
        if (tabButtons is not null)
        {
            foreach (var button in tabButtons)
            {
                if (selectedTab is not null && button == selectedTab) continue;
                SetLook(button, tabIdle);
            }
        }
        foreach (var button in dropdownButtons) SetLook(button, tabIdle);
    }

    private static void SetLook(UITabButton button, string? sprite)
    {
        if (button.background is not null) button.background.Sprite = sprite;
    }
}
