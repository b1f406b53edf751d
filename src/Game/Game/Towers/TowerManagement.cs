using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemy;
using Vantorra.Game.Towers.Affector;
using Vantorra.Game.Manager;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Towers.Trait;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Towers;

/// <summary>
/// The battle scene's tower service: the main grid, the build rule, and (until the attack loop lands) the live
/// enemies and the plain shots of <see cref="Tower"/>.
/// </summary>
/// <remarks>Stand-in: only what the battle screens and the plain attack need.</remarks>
public class TowerManagement : Singleton<TowerManagement>
{
    /// <summary>The Game-table text shown when a second Solar tower is refused.</summary>
    public const string solarTooltipKey = "Game_UI_SolarTooltip";

    public TowerPlacementGrid? grid;

    /// <summary>The kinds' bodies (stand-in until the towers bring their templates).</summary>
    public TowerBodies bodies = new TowerBodies();

    /// <summary>The pooled shot of the plain attack; none fires instantly.</summary>
    public Template? shotTemplate;

    private readonly List<EnemyController> enemies = new List<EnemyController>();
    private LevelManager? level;

    public TowerPlacementGrid GetGrid() => grid ?? throw new InvalidOperationException($"{this} has no main grid; set {nameof(grid)} when the scene is built.");

    protected override void Start()
    {
        if (LevelManager.instanceExists)
        {
            level = LevelManager.instance!;
            level.m_WaveManager.onSpawn += onSpawn;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (level != null && level.m_WaveManager != null)
            level.m_WaveManager.onSpawn -= onSpawn;
    }

    private void onSpawn(EnemyController enemy) => enemies.Add(enemy);

    /// <summary>
    /// Whether a tower of the kind may be built: not when it has the Solar trait and a Solar tower already stands.
    /// A refusal with <paramref name="showTooltip"/> shows the short Solar notice.
    /// </summary>
    public bool IsAvailableBuildTower(TowerData data, bool showTooltip)
    {
        ArgumentNullException.ThrowIfNull(data);
        bool solar = bodies.TraitOf(data)?.ID == ScriptableTrait.SOLAR_ID;
        if (!solar || !solarStands())
            return true;
        if (showTooltip)
            DialogSystem.ShowHorizontalTooltip(Localization.GetLocalizedString((int)Localization.TableCode.Game, solarTooltipKey), 1.5f);
        return false;
    }

    /// <summary>The template towers of the kind are copied from.</summary>
    public Template TowerTemplateOf(TowerData data) => bodies.TemplateOf(data);

    private bool solarStands()
    {
        if (grid == null)
            return false;
        IntVector2 d = grid.dimensions;
        for (int x = 0; x < d.x; x++)
        {
            for (int y = 0; y < d.y; y++)
            {
                if (grid.isOccupied(x, y) && grid.GetTile(x, y).m_Tower is { trait.ID: ScriptableTrait.SOLAR_ID })
                    return true;
            }
        }

        return false;
    }

    /// <summary>Whether the enemy can still be shot at.</summary>
    public static bool isLive(EnemyController e) => !e.isDead && !e.isDying && !e.enemyRemoved && !e.endPointReached;

    /// <summary>The live enemy nearest to the point within the range, or none.</summary>
    public EnemyController? FindNearestEnemy(Vector2 point, float range)
    {
        EnemyController? best = null;
        float bestSq = range * range;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            EnemyController e = enemies[i];
            if (!isLive(e) || !e.GameObject.ActiveInHierarchy)
            {
                enemies.RemoveAt(i);
                continue;
            }

            float sq = Vector2.DistanceSquared(e.Transform.Position2D, point);
            if (sq <= bestSq)
            {
                bestSq = sq;
                best = e;
            }
        }

        return best;
    }

    /// <summary>Fires a plain shot from the tower at the enemy.</summary>
    public void Fire(Tower tower, EnemyController target, float damage)
    {
        if (shotTemplate == null)
        {
            target.TakeDamage(damage, Targetable.DamageType.Physical, null, AttackType.Base, false);
            return;
        }

        var shot = Poolable.TryGetPoolable<PlainShot>(shotTemplate);
        if (shot == null)
        {
            target.TakeDamage(damage, Targetable.DamageType.Physical, null, AttackType.Base, false);
            return;
        }

        shot.Launch(tower.Transform.Position2D, target, damage);
    }
}

/// <summary>A pooled shot that flies straight to its enemy and hits it on arrival.</summary>
public class PlainShot : Component
{
    public float speed = 7f;

    private EnemyController? target;
    private float damage;

    public void Launch(Vector2 from, EnemyController to, float hit)
    {
        Transform.Position = new Vector3(from, -0.3f);
        target = to;
        damage = hit;
    }

    protected override void Update()
    {
        if (target == null || !TowerManagement.isLive(target))
        {
            finish();
            return;
        }

        Vector2 at = Transform.Position2D;
        Vector2 goal = target.Transform.Position2D;
        Vector2 to = goal - at;
        float step = speed * Engine.Timing.Time.DeltaTime;
        if (to.LengthSquared() <= step * step)
        {
            target.TakeDamage(damage, Targetable.DamageType.Physical, null, AttackType.Base, false);
            finish();
            return;
        }

        Transform.Position2D = at + Vector2.Normalize(to) * step;
    }

    private void finish()
    {
        target = null;
        Poolable.TryPool(GameObject);
    }
}
