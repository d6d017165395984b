using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// The level's encyclopedia page of a tower kind: its picture at the top level, name, description, the first level's
/// stats (rate as shots per second) and the icons of the catalogue's modules that fit it, each once. It opens from a
/// right click on a shop entry, a module slot or an inventory entry, hides the tower panel at once and pauses; the
/// arrows page through the level's kinds, wrapping round, and closing it resumes the game.
/// </summary>
public class TowerInfo : Component
{
    /// <summary>The level's encyclopedia; none outside a level.</summary>
    public static TowerInfo? instance => GameHost.CurrentOrNone?.GetInstance<TowerInfo>();

    /// <summary>The page; active while the encyclopedia is open.</summary>
    public SceneObject? panel;
    public Image? icon;
    /// <summary>The top level's barrel over <see cref="icon"/>; hidden for kinds without one.</summary>
    public Image? barrelIcon;
    public Label? title;
    public Label? description;
    public Label? stats;
    public ModuleIcon[] modulesIcons = [];
    public TowerTemplate? currTower;
    public TowerTemplate[] allTowers = [];

    private readonly List<Module> _fitting = [];

    public override void OnCreate() => Host.SetInstance(this);

    public override void OnRemoved()
    {
        if (Host.GetInstance<TowerInfo>() == this) Host.SetInstance<TowerInfo>(null);
    }

    public override void OnBegin()
    {
        var towers = GameManager.instance?.GetComponent<TowerManager>()?.towers ?? [];
        allTowers = [.. towers];
    }

    public void ShowPanel(TowerTemplate kind)
    {
        var game = GameManager.instance;
        if (game?.towerManager?._popupPanel is { } towerPanel)
        {
            towerPanel.SceneObject.SetActive(false);
            (towerPanel as PopupPanel)?.modulesPopup?.CloseAtOnce();
        }
        // Opened over the pause menu, the page takes the menu's place; resuming brings the menu's page back.
        if (game is not null && Host.Time.TimeScale != 0f)
        {
            game.PauseGame();
            // Only when the menu did open: a pending reward choice keeps it shut, and its page must stay for later.
            if (game.menu is { } menu && menu.SceneObject.ActiveSelf) game.pauseMenu?.SetActive(false);
        }
        Setup(kind);
    }

    public void Setup(TowerTemplate kind)
    {
        currTower = kind;
        var top = kind.levels.Length > 0 ? kind.levels[^1] : null;
        if (icon is not null) icon.Sprite = top?.sprite;
        if (barrelIcon is not null)
        {
            barrelIcon.Sprite = top?.barrel;
            barrelIcon.Enabled = top?.barrel is not null;
        }
        if (title is not null) title.Text = kind.name;
        if (description is not null) description.Text = kind.description;
        if (stats is not null)
        {
            var first = kind.levels.Length > 0 ? kind.levels[0] : null;
            stats.Text = first is null ? "" : kind.DisplayInfo(first.damage, first.range, 1f / first.rateOfFire, first.shootsMultiplier);
        }

        _fitting.Clear();
        var order = GameManager.instance?.GetComponent<TowerManager>()?.sortingOrder;
        if (order is not null)
        {
            // The dictionary's keys come in the order they were added: the catalogue's, each module once.
            foreach (var m in order.Keys)
            {
                if (m.Fits(kind)) _fitting.Add(m);
            }
        }
        for (int i = 0; i < modulesIcons.Length; i++)
        {
            var moduleIcon = modulesIcons[i];
            moduleIcon.SceneObject.SetActive(false);
            moduleIcon.popup?.SetActive(false);
            if (i >= _fitting.Count) continue;
            moduleIcon.Setup(_fitting[i]);
            moduleIcon.SceneObject.SetActive(true);
        }
        panel?.SetActive(true);
    }

    /// <summary>The next kind of the level (or, with <paramref name="next"/> false, the one before), wrapping round.</summary>
    public void NextButton(bool next)
    {
        if (allTowers.Length == 0) return;
        int i = currTower is null ? -1 : Array.IndexOf(allTowers, currTower);
        if (i < 0) i = 0;
        else if (next) i = i + 1 >= allTowers.Length ? 0 : i + 1;
        else i = i - 1 < 0 ? allTowers.Length - 1 : i - 1;
        Setup(allTowers[i]);
    }

    /// <summary>The close control: resumes the game when the page paused it, else just closes the page.</summary>
    public void Close()
    {
        var game = GameManager.instance;
        if (game is not null && (Host.Time.TimeScale == 0f || (game.menu is { } menu && menu.SceneObject.ActiveSelf)))
        {
            game.ResumeGame();
            return;
        }
        panel?.SetActive(false);
        game?.pauseMenu?.SetActive(true);
    }
}
