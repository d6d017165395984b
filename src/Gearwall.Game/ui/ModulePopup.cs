using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// The module inventory, opened from a slot of the tower panel: one button per inventory entry in catalogue order.
/// Modules that do not fit the tower's kind are left out; those a module already on the tower shuts out are shown
/// half transparent under a cross and cannot be picked; a message says when nothing is left to offer. It scales in and
/// out in real time. Hovering a button describes its module.
/// </summary>
public class ModulePopup : Component
{
    public const float ScaleSeconds = 0.1f;
    public const string NoModulesMessage = "No module in your inventory fits this tower.";

    public PopupPanel? popupPanel;
    /// <summary>Parent of the inventory buttons; its children are exactly those buttons.</summary>
    public SceneObject? availableModulesPanel;
    /// <summary>One inventory button, with a <see cref="ModuleButton"/>.</summary>
    public SceneObject? moduleSlotPrefab;
    public SceneObject? noModulesText;
    /// <summary>The buttons made so far, in creation order; never shrinks.</summary>
    public List<ModuleButton> buttonList = [];
    public TowerManager? _towerManager;
    /// <summary>Name and tier of the hovered module.</summary>
    public Label? detailsTitle;
    /// <summary>Description of the hovered module.</summary>
    public Label? detailsDescription;

    private bool _hiding;

    public void Setup(Module? selectedModule)
    {
        _towerManager ??= GameManager.instance?.GetComponent<TowerManager>();
        if (_towerManager is null) return;
        var inventory = _towerManager.availableModules;
        InsertionSort(inventory);
        var parent = availableModulesPanel ?? SceneObject;
        if (moduleSlotPrefab is not null)
        {
            for (int missing = inventory.Count - parent.Transform.ChildCount; missing > 0; missing--)
            {
                var made = Instantiate(moduleSlotPrefab, parent.Transform.Position, 0f, parent.Transform);
                var button = made.GetComponent<ModuleButton>()!;
                button.modulePopup = SceneObject;
                button.popupPanel = popupPanel;
                button.owner = this;
                buttonList.Add(button);
            }
        }
        foreach (var b in buttonList) b.SceneObject.SetActive(false);

        var tower = popupPanel?.selectedTower;
        int visible = 0;
        for (int i = 0; i < inventory.Count && i < buttonList.Count; i++)
        {
            var m = inventory[i];
            var button = buttonList[i];
            button.Setup(m);
            button.SceneObject.SetActive(true);
            if (!tower.Exists() || !m.Fits(tower!.towerTemplate!))
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            if (IsExcluded(tower!, m, selectedModule)) button.DisableButton();
            else button.EnableButton();
            visible++;
        }
        noModulesText?.SetActive(visible == 0);
        ClearDetails();
    }

    /// <summary>Whether a module mounted on the tower, other than the one being replaced, shuts out <paramref name="module"/>.</summary>
    public static bool IsExcluded(Tower tower, Module module, Module? replaced)
    {
        bool skipped = false;
        foreach (var mounted in tower.modules)
        {
            // The slot being edited gives its module up, so that module's exclusions no longer count.
            if (!skipped && replaced is not null && ReferenceEquals(mounted, replaced))
            {
                skipped = true;
                continue;
            }
            if (mounted.exclusiveModules.Contains(module)) return true;
        }
        return false;
    }

    /// <summary>What the inventory would offer for a slot holding <paramref name="replaced"/>: the module fits the kind
    /// and nothing else mounted shuts it out.</summary>
    public static bool Offers(Tower tower, Module module, Module? replaced) =>
        tower.towerTemplate is { } kind && module.Fits(kind) && !IsExcluded(tower, module, replaced);

    /// <summary>Stable sort in catalogue order. A module outside the level's catalogue (bought in the module shop or
    /// restored from an older save) goes after the catalogued ones, keeping its place among them.</summary>
    public void InsertionSort(List<Module> list)
    {
        var order = (_towerManager ??= GameManager.instance?.GetComponent<TowerManager>())?.sortingOrder;
        if (order is not null) ModuleOrder.InsertionSort(list, order);
    }

    public void ShowPanel()
    {
        SceneObject.SetActive(true);
        _hiding = false;
        ScaleTo(Vector3.One);
    }

    public void HidePanel()
    {
        if (!SceneObject.ActiveSelf) return;
        _hiding = true;
        ScaleTo(Vector3.Zero).OnComplete(Hide);
    }

    public void Hide()
    {
        _hiding = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Closes with no animation: the tower panel does this whenever it is refilled.</summary>
    public void CloseAtOnce()
    {
        Host.Tweens.Cancel(Transform);
        Transform.LocalScale = Vector3.Zero;
        Hide();
    }

    private Tween ScaleTo(Vector3 scale)
    {
        Host.Tweens.Cancel(Transform);
        return Host.Tweens.Scale(Transform, scale, ScaleSeconds).SetEase(Ease.InCubic).SetRealTime();
    }

    public override void Tick()
    {
        // Another panel's animation may reset every tween mid-way; finish what this popup was doing.
        if (Host.Tweens.IsTweening(Transform)) return;
        if (_hiding) Hide();
        else if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;
    }

    /// <summary>Describes a hovered module: its name and tier, then its description.</summary>
    public void Describe(Module module)
    {
        if (detailsTitle is not null) detailsTitle.Text = module.name + " Tier " + module.tier.ToString(CultureInfo.InvariantCulture);
        if (detailsDescription is not null) detailsDescription.Text = module.description;
    }

    public void ClearDetails()
    {
        if (detailsTitle is not null) detailsTitle.Text = "";
        if (detailsDescription is not null) detailsDescription.Text = "Hover a module to read about it; click to mount it.";
    }
}
