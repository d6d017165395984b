using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;

namespace Gearwall.Game.Towers;

/// <summary>
/// Places and selects towers: fills the shop, carries a tinted ghost of the chosen kind over the tile grid, builds it
/// on release and selects a tower whose cell is clicked. Also rebuilds saved towers and holds the level's module
/// catalogue and the player's module inventory. Lives on the level controller's object.
/// </summary>
public class TowerManager : Component
{
    private const float EdgeProbeRadius = 0.2f;

    public bool isBuilding;
    public Dictionary<Module, int> sortingOrder = new();
    public List<Module> modulesOrder = new();
    public List<Module> availableModules = new();
    public SceneObject? cancelButton;
    public TowerTemplate[] towers = Array.Empty<TowerTemplate>();
    /// <summary>The kinds this level sells, in button order; none sells every kind. <see cref="towers"/> keeps every
    /// kind, since saved towers name theirs by its index there.</summary>
    public TowerTemplate[]? shop;
    public SceneObject? towerPrefab;
    public SceneObject? shopUi;
    public SceneObject? towerButtonPrefab;
    public TileGrid nodesTilemap = new();
    public int buildingLayers;
    public Color noBuildingColor = new(1f, 0.25f, 0.25f, 0.6f);
    public Color ghostColor = new(1f, 1f, 1f, 0.6f);
    public bool addModules = true;
    public ITowerPanel? _popupPanel;
    public Tower? _currSelectedTower;
    public GameManager? _gameManager;
    public EffectsManager? _effectsManager;
    public AudioManager? _audioManager;
    public TowerTemplate? _currentTowerTemplate;
    public Tower? _currTowerGhost;
    public SpriteRenderer? _currTowerRend;

    public void SetInstances()
    {
        _gameManager ??= GameManager.instance;
        _effectsManager ??= EffectsManager.instance;
        if (_audioManager is null && _gameManager is not null) _audioManager = _gameManager.GetComponent<AudioManager>();
    }

    public override void OnBegin()
    {
        SetInstances();
        if (shopUi is not null && towerButtonPrefab is not null && shopUi.Transform.ChildCount == 0)
        {
            foreach (var kind in ShopKinds)
            {
                var button = Instantiate(towerButtonPrefab, shopUi.Transform);
                button.GetComponent<ITowerButton>()?.Setup(kind);
            }
        }
        sortingOrder = new Dictionary<Module, int>();
        for (int i = 0; i < modulesOrder.Count; i++)
        {
            var m = modulesOrder[i];
            sortingOrder.TryAdd(m, i);
            if (addModules) availableModules.Add(m);
        }
    }

    /// <summary>The kinds on sale in this level.</summary>
    public TowerTemplate[] ShopKinds => shop ?? towers;

    public bool Sells(TowerTemplate kind) => shop is null || Array.IndexOf(shop, kind) >= 0;

    public override void Tick()
    {
        var input = Host.Input;
        var camera = Host.MainCamera;
        if (camera is null) return;
        var pointer = input.PointerPosition;
        var world = camera.ScreenToWorldPoint(pointer);
        // The camera looks straight down the depth axis, so its ray meets the building layers at the pointer itself.
        var ray = camera.ScreenPointToRay(pointer);
        var underPointer = Host.Physics.OverlapCircle(new Vector2(ray.Origin.X, ray.Origin.Y), 0f, buildingLayers);
        var (cellX, cellY) = nodesTilemap.WorldToCell(world);
        var cell = new Vector2(cellX, cellY);

        if (isBuilding)
        {
            if (!_currTowerGhost.Exists() && _currentTowerTemplate is not null) CreateGhost(_currentTowerTemplate);
            if (_currTowerGhost.Exists())
                FollowPointer(cell, underPointer is not null, input.GetMouseButtonUp(MouseButton.Left) && !IsMouseOverUI());
            // Selection waits while a tower is being carried, and a placement or cancel ends the frame.
            return;
        }
        CancelBuilding();
        if (input.GetMouseButtonDown(MouseButton.Left) && !IsMouseOverUI()) Select(cell, world);
    }

    /// <summary>What a left click on <paramref name="cell"/> does while a kind is carried, for a hand with no pointer:
    /// the scripted players click the shop entry and then the cell between two frames, and this is that click's
    /// release, through the same checks and placement as the pointer's. Null when nothing was placed.</summary>
    public Tower? ReleaseOver(Vector2 cell)
    {
        if (!isBuilding || _currentTowerTemplate is null) return null;
        if (!_currTowerGhost.Exists()) CreateGhost(_currentTowerTemplate);
        var ghost = _currTowerGhost!;
        var centre = new Vector2(cell.X + 0.5f, cell.Y + 0.5f);
        bool overBuildingArea = Host.Physics.OverlapCircle(centre, 0f, buildingLayers) is not null;
        return FollowPointer(cell, overBuildingArea, released: true) ? ghost : null;
    }

    /// <summary>Moves the ghost onto the cell and tints it; a release there places the tower. True when it did.</summary>
    private bool FollowPointer(Vector2 cell, bool overBuildingArea, bool released)
    {
        var ghost = _currTowerGhost!;
        var kind = _currentTowerTemplate!;
        ghost.Transform.Position = new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f);
        if (!overBuildingArea || _gameManager?.CheckCellState(cell) is not null)
        {
            Tint(noBuildingColor);
            return false;
        }
        int price = kind.levels[0].cost;
        int money = _gameManager?.money ?? 0;
        Tint(money < price ? noBuildingColor : ghostColor);
        if (!released) return false;
        if (money < price)
        {
            _gameManager?.ShakeMoney();
            return false;
        }
        if (Host.Physics.OverlapCircle(ghost.Transform.Position.XY(), EdgeProbeRadius, buildingLayers) is null)
        {
            // The pointer is on the edge of a building area while the cell centre is off it.
            CancelBuilding();
            return false;
        }
        Place(ghost, kind, cell);
        return true;
    }

    private void Tint(Color color)
    {
        if (_currTowerRend is not null) _currTowerRend.Color = color;
    }

    private void Select(Vector2 cell, Vector3 world)
    {
        var tower = _gameManager?.CheckCellState(cell);
        var selected = _currSelectedTower.Exists() ? _currSelectedTower : null;
        if (tower is null)
        {
            if (selected is not null)
            {
                selected.HideRangeIndicator();
                _popupPanel?.HidePanel();
            }
            if (_gameManager?.hitEffect is { } hitEffect)
            {
                hitEffect.Transform.Position = world;
                hitEffect.SceneObject.SetActive(true);
                hitEffect.Stop();
                hitEffect.Clear();
                hitEffect.Play();
            }
            _audioManager?.Play("hit");
            return;
        }
        if (selected is not null && selected != tower)
        {
            selected.HideRangeIndicator();
            _popupPanel?.HidePanel();
        }
        _currSelectedTower = tower;
        tower.ShowRangeIndicator();
        if (_popupPanel is not null)
        {
            _popupPanel.PopulateInfo(tower);
            _popupPanel.ShowPanel();
        }
    }

    /// <summary>A ghost of the kind: its template with the kind's tower class attached, at level 0, following the pointer.</summary>
    private Tower CreateGhost(TowerTemplate kind)
    {
        var template = kind.specialPrefab ?? towerPrefab
            ?? throw new InvalidOperationException($"tower kind '{kind.name}' has no object template and the level sets no default");
        var obj = Instantiate(template, Transform.Position);
        if (ClassRegistry.For(Host).Attach(obj, kind.script) is not Tower tower)
            throw new InvalidOperationException($"tower kind '{kind.name}': '{kind.script}' is not a tower class");
        _currTowerGhost = tower;
        tower.PopulateInfo(kind);
        _currTowerRend = tower._spriteRend;
        tower.ShowRangeIndicator();
        tower.isBuilding = true;
        cancelButton?.SetActive(true);
        if (_currSelectedTower.Exists())
        {
            _currSelectedTower!.HideRangeIndicator();
            _popupPanel?.SceneObject.SetActive(false);
        }
        return tower;
    }

    private void Place(Tower ghost, TowerTemplate kind, Vector2 cell)
    {
        _gameManager?.commandLog?.Note(CommandLog.Build, CommandLog.Text(Array.IndexOf(towers, kind)), CommandLog.Text(cell.X), CommandLog.Text(cell.Y));
        if (_gameManager?.statsManager is { } stats) stats.towersPlaced++;
        MakePlaced(ghost);
        _gameManager?.AddMoney(-kind.levels[0].cost);
        _gameManager?.towerCells.Add(new TowerCell(cell, ghost));
        EnableCollider(ghost);
        ghost.HideRangeIndicator();
        ghost.howToSelectTarget = kind.defaultTargetingOption;
        _effectsManager?.PlayEffect("cloud", ghost.Transform.Position);
        _currTowerGhost = null;
        _audioManager?.Play("build");
        isBuilding = false;
    }

    private void MakePlaced(Tower tower)
    {
        tower.isBuilding = false;
        if (tower._spriteRend is not null) tower._spriteRend.Color = Color.White;
        if (tower._rangeIndicator is not null) tower._rangeIndicator.Color = ghostColor;
    }

    private static void EnableCollider(Tower tower)
    {
        var box = tower.GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = true;
    }

    public void BuildTower(TowerTemplate towerTemplate)
    {
        if (_currTowerGhost.Exists())
        {
            _currTowerGhost!.HideRangeIndicator();
            Destroy(_currTowerGhost.SceneObject);
        }
        _currTowerGhost = null;
        _currTowerRend = null;
        _gameManager?.commandLog?.Note(CommandLog.Carry, CommandLog.Text(Array.IndexOf(towers, towerTemplate)));
        _audioManager?.Play("select");
        _currentTowerTemplate = towerTemplate;
        isBuilding = true;
    }

    public void CancelBuilding()
    {
        cancelButton?.SetActive(false);
        if (!_currTowerGhost.Exists()) return;
        _gameManager?.commandLog?.Note(CommandLog.Cancel);
        isBuilding = false;
        _currTowerGhost!.HideRangeIndicator();
        Destroy(_currTowerGhost.SceneObject);
        _currTowerGhost = null;
        _currTowerRend = null;
    }

    public void DeselectTarget()
    {
        _popupPanel?.HidePanel();
        if (_currSelectedTower.Exists()) _currSelectedTower!.HideRangeIndicator();
        _currSelectedTower = null;
    }

    /// <summary>Touch 0 and the mouse share the one pointer the interface tracks.</summary>
    public virtual bool IsMouseOverUI() => Host.Ui.IsPointerOverWidget;

    /// <summary>Rebuilds a saved tower at its position and level, without payment, sound or effect.</summary>
    public Tower BuildTowerByState(int index, Vector3 position, int level)
    {
        SetInstances();
        var kind = towers[index];
        _currentTowerTemplate = kind;
        var tower = CreateGhost(kind);
        tower.Transform.Position = position;
        if (_gameManager?.statsManager is { } stats) stats.towersPlaced++;
        MakePlaced(tower);
        var (cx, cy) = nodesTilemap.WorldToCell(position);
        _gameManager?.towerCells.Add(new TowerCell(new Vector2(cx, cy), tower));
        EnableCollider(tower);
        tower.HideRangeIndicator();
        for (int i = 0; i < level; i++) tower.Upgrade();
        _currTowerGhost = null;
        isBuilding = false;
        return tower;
    }
}
