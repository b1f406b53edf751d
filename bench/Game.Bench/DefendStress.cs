using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Nodes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Bench;

/// <summary>
/// A stress defend built from the shipped content: a full 8×5 grid of towers (every authored kind in turn) and a crowd
/// of enemies walking a closed loop over the board. The enemies' health is scaled so high that nobody dies, so after
/// the warm-up every frame is a steady frame: shots, hits, mana, volley casts and pooled projectiles keep cycling.
/// </summary>
public sealed class DefendStress : IDisposable
{
    private static readonly string[] kinds =
    {
        "towers/penny-slinger", "towers/volley-scout", "towers/duskstep-blade", "towers/lucky-bombardier", "towers/wellspring-acolyte", "towers/glyph-sage",
        "towers/gale-dervish", "towers/quake-ogre", "towers/sanctum-pyreblade", "towers/phantom-quartet",
    };

    private static readonly string[] enemyKinds = { "mire-grub", "shellback-beetle", "scurrywick" };

    public DefendStress(int towers, int enemies, float frameTime)
    {
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = 3 }, frameTime);
        GameStatics.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        GameMaster.enemyHealthRatio = 1_000_000f;

        var content = load();
        Content = content;
        new GameObject("Pools").AddComponent<PoolManager>();
        var root = new GameObject("Towers", active: false);
        var gridObject = new GameObject("Grid", root.Transform);
        gridObject.Transform.Position2D = new Vector2(-5.2f, -3.25f);
        gridObject.AddComponent<TowerPlacementGrid>().dimensions = new IntVector2(8, 5);
        Management = root.AddComponent<TowerManagement>();
        root.SetActive(true);

        for (int i = 0; i < towers; i++)
        {
            var data = content.Get<TowerData>(kinds[i % kinds.Length]);
            var tower = Poolable.TryGetPoolable<Tower>(data.tower!)!;
            tower.Initalize(Management.grid, new IntVector2(i % 8, i / 8 % 5));
            Towers.Add(tower);
        }

        // A closed loop over the board: the last node leads back to the first.
        var corners = new[] { new Vector2(-4.5f, -2.5f), new Vector2(4.5f, -2.5f), new Vector2(4.5f, 2.5f), new Vector2(-4.5f, 2.5f) };
        var path = new GameObject("Path");
        var nodes = new Node[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            nodes[i] = new GameObject($"Node {i}", path.Transform).AddComponent<Node>();
            nodes[i].Transform.Position2D = corners[i];
        }

        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].nextNode = nodes[(i + 1) % nodes.Length];
            nodes[i].previousNode = nodes[(i + nodes.Length - 1) % nodes.Length];
        }

        for (int i = 0; i < enemies; i++)
        {
            var template = content.GetTemplate($"enemies/{enemyKinds[i % enemyKinds.Length]}/template");
            var enemy = Poolable.TryGetPoolable<EnemyController>(template)!;
            enemy.Initalize();
            int side = i % nodes.Length;
            float t = (i / nodes.Length) / (float)(enemies / nodes.Length + 1);
            enemy.Transform.Position2D = Vector2.Lerp(corners[side], corners[(side + 1) % corners.Length], t);
            enemy.SetNode(nodes[(side + 1) % nodes.Length]);
            Enemies.Add(enemy);
        }
    }

    public HeadlessHost Host { get; }

    public ContentDatabase Content { get; }

    public TowerManagement Management { get; }

    public List<Tower> Towers { get; } = new List<Tower>();

    public List<EnemyController> Enemies { get; } = new List<EnemyController>();

    /// <summary>Runs until every pool, list and buffer has reached its steady size.</summary>
    public void WarmUp(double seconds = 20) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForTests();
    }

    private static ContentDatabase load()
        => MapDataLoader.LoadFolders(null, [.. Vantorra.Game.Actors.Skills.Helpers.SkillContent.CONTENT_FOLDERS]);
}
