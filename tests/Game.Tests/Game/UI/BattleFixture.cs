using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Input;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI;

/// <summary>
/// The base-mode battle with its screen, played headless with a synthetic mouse: a vocabulary of drags between shop
/// cards, cells and the sell area, and of checks on gold and the interaction state.
/// </summary>
public abstract class BattleFixture : HostedTest
{
    protected BattleFixture()
    {
        GameMaster.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = Difficulty;
        BeforeBuild();
        Host.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true }));
        Level = LevelManager.instance!;
        UI = GameUI.instance!;
        Shop = Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        Grid = TowerManagement.GetGrid()!;
        UI.stateChanged += (o, n) => States.Add((o, n));
    }

    /// <summary>The base difficulty of the battle (Normal unless a fixture says otherwise).</summary>
    protected virtual BaseModeDifficulty Difficulty => BaseModeDifficulty.Normal;

    /// <summary>Runs just before the battle is built (a fixture that stands in for the window's backends sets them here).</summary>
    protected virtual void BeforeBuild()
    {
    }

    protected LevelManager Level { get; }

    protected GameUI UI { get; }

    protected TowerBuildShop Shop { get; }

    protected Vantorra.Game.Towers.Placement.TowerPlacementGrid Grid { get; }

    protected SyntheticInputSource Mouse => Runtime.Input.Synthetic!;

    /// <summary>Every state change, in order.</summary>
    protected List<(GameUI.State old, GameUI.State now)> States { get; } = new();

    protected int Gold => Level.gold.value;

    public override void Dispose()
    {
        // The host's end does not disable the scene: the top bar lets go of the drop service's static events here,
        // so that later tests' coins are not handed to a bar that is gone.
        Runtime.Scenes.FindObjectOfType<PlayerStateUI>()?.GameObject.SetActive(false);
        base.Dispose();
        GameMaster.ResetForTests();
    }

    protected void WaitForDefend()
    {
        Steps.Until("a defend starts with the shop open", () => Level.flowState == LevelFlowState.Defend && Shop.shopEnabled, 3000)
             .Wait("the first enemies come in", 0.5);
    }

    protected Vector2 CellOnScreen(int x, int y) => Camera.Main!.WorldToScreenPoint(Grid.GridToWorld(new IntVector2(x, y)));

    protected Vector2 CardOnScreen(int slot) => screenCentre(Shop.slots[slot].GameObject.GetComponent<RectTransform>()!);

    protected Vector2 SellAreaOnScreen() => screenCentre(UI.sellRect!);

    private static Vector2 screenCentre(RectTransform rt)
    {
        Canvas canvas = rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        return canvas.CanvasToScreen(rt.CanvasBounds.Center);
    }

    /// <summary>Presses at one point, moves in small steps to the other and holds there; the button stays down.</summary>
    protected void DragTo(Vector2 from, Vector2 to, int steps = 12)
    {
        Mouse.MouseDown(from);
        Host.Step(2);
        for (int i = 1; i <= steps; i++)
        {
            Mouse.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }

        Host.Step(2);
    }

    protected void Release()
    {
        Mouse.MouseUp();
        Host.Step(2);
    }

    protected void DragAndDrop(Vector2 from, Vector2 to)
    {
        DragTo(from, to);
        Release();
    }

    protected Tower? TowerAt(int x, int y) => Grid.isOccupied(x, y) ? Grid.GetTile(x, y).m_Tower : null;

    /// <summary>Puts a card of the kind into the slot (as a redraw would).</summary>
    protected void ShowCard(int slot, TowerData kind)
    {
        Shop.slots[slot].SetTowerData(kind);
        Shop.UpdateCanAffordTower();
    }

    /// <summary>The i-th kind of the tier whose tower is authored (the shop offers only those).</summary>
    protected TowerData Kind(Tier tier, int i)
    {
        var buildable = new List<TowerData>();
        foreach (TowerData kind in Shop.towerLibrary.GetTowers(tier))
        {
            if (TowerCatalog.IsBuildable(kind))
                buildable.Add(kind);
        }

        Assert.True(i < buildable.Count, $"the content has {buildable.Count} buildable {tier} kind(s); the test needs {i + 1}");
        return buildable[i];
    }

    protected TowerData Common(int i) => Kind(Tier.Common, i);

    protected TowerData Uncommon(int i) => Kind(Tier.Uncommon, i);

    protected TowerData Rare(int i) => Kind(Tier.Rare, i);

    protected TowerData Legendary(int i) => Kind(Tier.Legendary, i);

    /// <summary>The build price of the kind, as its tower template says.</summary>
    protected int CostOf(TowerData kind) => Shop.GetCardTower(kind)!.cost;

    private readonly Dictionary<TowerData, TowerData> solarTwins = new Dictionary<TowerData, TowerData>();

    /// <summary>
    /// A Solar twin of the kind, made in code: the same body, price and rarity, with the Solar trait (the shipped
    /// Solar kind has no body yet). The same twin comes back for the same kind.
    /// </summary>
    protected TowerData MakeSolar(TowerData kind)
    {
        if (solarTwins.TryGetValue(kind, out var known))
            return known;
        var original = Shop.GetCardTower(kind)!;
        var solar = new Vantorra.Game.Traits.TT_Solar { ID = Vantorra.Game.Traits.ScriptableTrait.SOLAR_ID, keyValues = new[] { 20f } };
        TowerData? twin = null;
        var template = Vantorra.Engine.Content.Template.Build(original.towerName + " Solar", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Vantorra.Engine.Physics.BoxCollider>(c => { c.Size = new Vector2(1f, 1f); c.IsTrigger = true; })
            .Component<Tower>(t =>
            {
                t.towerData = twin;
                t.towerName = original.towerName + " Solar";
                t.towerGrade = original.towerGrade;
                t.cost = original.cost;
                t.levelTemplate = original.levelTemplate;
                t.enemyMask = original.enemyMask;
                t.trait = solar;
            }));
        twin = new TowerData { id = TowerData.SOLAR_TOWER_ID, tier = kind.tier, tower = template, icon = kind.icon };
        solarTwins[kind] = twin;
        return twin;
    }

    /// <summary>A tower granted on the cell without payment.</summary>
    protected Tower Grant(TowerData kind, int x, int y)
    {
        UI.BuyTower(kind, new IntVector2(x, y), Grid);
        Host.Step();
        return TowerAt(x, y)!;
    }
}
