using System.Numerics;
using System.Text;
using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Ui;

/// <summary>
/// Builds the lore archive from its tree of entries when it begins: a tab button per entry in the side list (sub-entries
/// folded under their category, their labels indented once per level), a page per leaf, and the first leaf selected.
/// </summary>
public class DigitalArchives : Component
{
    /// <summary>Put in front of a sub-entry's label once per level of nesting.</summary>
    public string depthIndicator = "";
    public TabGroup? tabGroup;
    public SceneObject? tabButtonsParent;
    public SceneObject? tabsParent;
    public ArchiveInfo[] archiveInfos = [];
    public SceneObject? tabButtonPrefab;
    public SceneObject? tabPrefab;
    /// <summary>The first leaf button made; selected once the archive is built.</summary>
    public UITabButton? firstTab;

    public override void OnBegin()
    {
        foreach (var info in archiveInfos)
        {
            CreateTabButton(info, 0);
            if (info.IsLeaf) CreateTab(info).SetActive(false);
            if (firstTab is not null) tabGroup?.OnTabSelected(firstTab);
        }
    }

    public UITabButton CreateTabButton(ArchiveInfo info, int depth)
    {
        var obj = Instantiate(tabButtonPrefab!, Vector3.Zero, 0f, tabButtonsParent?.Transform);
        var button = obj.GetComponent<UITabButton>()!;
        button.tabGroup = tabGroup;
        if (button.tabText is not null) button.tabText.Text = Indent(depth) + info.name;
        if (!info.IsLeaf) tabGroup?.dropdownButtons.Add(button);
        else tabGroup?.Subscribe(button);

        if (info.dropdownOptions is { } options)
        {
            foreach (var option in options)
            {
                var child = CreateTabButton(option, depth + 1);
                if (option.IsLeaf) CreateTab(option).SetActive(false);
                // Categories start folded.
                child.SceneObject.SetActive(false);
                (button.dropdownOption ??= []).Add(child.SceneObject);
            }
        }
        if (firstTab is null && info.IsLeaf) firstTab = button;
        return button;
    }

    public SceneObject CreateTab(ArchiveInfo info)
    {
        var page = Instantiate(tabPrefab!, Vector3.Zero, 0f, tabsParent?.Transform);
        if (page.GetComponent<RectTransform>() is { } rect && tabPrefab!.GetComponent<RectTransform>() is { } template)
            rect.AnchoredPosition = template.AnchoredPosition;
        page.GetComponent<ArchivesTab>()?.Setup(info.cover, info.description);
        tabGroup?.tabs.Add(page);
        return page;
    }

    private string Indent(int depth)
    {
        if (depth <= 0 || depthIndicator.Length == 0) return "";
        var text = new StringBuilder(depthIndicator.Length * depth);
        for (int i = 0; i < depth; i++) text.Append(depthIndicator);
        return text.ToString();
    }
}
