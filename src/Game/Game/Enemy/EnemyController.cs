using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Item;
using Vantorra.Game.Manager;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Enemy;

/// <summary>
/// An enemy on the path: it counts itself into the level when initialised, walks node to node every fixed step,
/// dies with credit (souls, kill count) or reaches the end (life lost), and is then removed from the level.
/// </summary>
/// <remarks>
/// This is the part of the enemy the level flow relies on. Stats, buffs, skills, drops and the death animation
/// belong to the enemy's full body and are added there.
/// </remarks>
public class EnemyController : Component
{
    /// <summary>Squared distance at which a node counts as reached.</summary>
    private const float reach_distance_sqr = 0.015f;

    public int ID;
    public string enemyName = "";
    public EnemyData.EnemyTier tier;

    /// <summary>A summoned unit gives no souls and counts no kill.</summary>
    public bool summonUnit;

    /// <summary>Souls dropped on a credited death.</summary>
    public int soulCount = 1;

    /// <summary>Health before the level's factors.</summary>
    public int startingHP = 100;

    /// <summary>Path speed in world units per second.</summary>
    public float speed = 1f;

    /// <summary>Where the enemy goes back to when removed.</summary>
    public IEnemySource? source;

    public Node? m_CurrentNode { get; private set; }
    public bool endPointReached { get; private set; }
    public bool enemyRemoved { get; private set; }
    public bool isDead { get; private set; }
    public float healthRatio { get; private set; } = 1f;
    public float currentHP { get; private set; }

    /// <summary>Health at the start of this life: the starting health times the level's factors.</summary>
    public float modifedStartingHealth => startingHP * healthRatio * GameMaster.challengeHealthMultiplier * GameMaster.otherHealthMultiplier;

    public bool isAlive => !isDead && !enemyRemoved && currentHP > 0f;

    /// <summary>Raised once per life: hunted is true only after a killing hit.</summary>
    public event Action<EnemyController, bool>? died;

    public event Action<EnemyController>? removed;

    private Vector2 m_Destination;

    public void SetNode(Node? node)
    {
        m_CurrentNode = node;
        if (node != null)
            m_Destination = node.Transform.Position2D;
    }

    /// <summary>Readies the enemy for a new life; called by the spawner for every use.</summary>
    public virtual void Initalize()
    {
        endPointReached = false;
        enemyRemoved = false;
        isDead = false;
        healthRatio = GameMaster.enemyHealthRatio;
        currentHP = modifedStartingHealth;
        if (LevelManager.instanceExists)
            LevelManager.instance!.IncrementNumberOfEnemies();
    }

    protected override void FixedUpdate()
    {
        if (isDead || enemyRemoved || m_CurrentNode == null)
            return;
        Move();
        ReachDestination();
    }

    public virtual void Move()
    {
        Vector2 position = Transform.Position2D;
        Vector2 toTarget = m_Destination - position;
        float step = speed * GameMaster.challengeMovementSpeedMulitplier * Time.DeltaTime;
        float distance = toTarget.Length();
        Transform.Position2D = distance <= step ? m_Destination : position + toTarget / distance * step;
    }

    public virtual void ReachDestination()
    {
        if (Vector2.DistanceSquared(Transform.Position2D, m_Destination) >= reach_distance_sqr)
            return;
        Node? next = m_CurrentNode?.GetNextNode();
        if (next != null)
            SetNode(next);
        else
            EndPath();
    }

    /// <summary>Loses health; at none left the enemy dies with credit.</summary>
    public virtual void TakeDamage(float damage)
    {
        if (!isAlive)
            return;
        currentHP -= damage;
        if (currentHP <= 0f)
        {
            currentHP = 0f;
            OnDied(true);
        }
    }

    /// <summary>Death with credit: souls and the kill count unless summoned.</summary>
    public virtual void OnDied(bool hunted)
    {
        if (isDead || enemyRemoved)
            return;
        isDead = true;
        if (!summonUnit && LevelManager.instanceExists)
        {
            LevelManager level = LevelManager.instance!;
            if (GameMaster.dropSoul)
                DropManager.DropEffectSoulIfPresent(soulCount);
            level.IncrementKillUnitCount(tier);
        }

        died?.Invoke(this, hunted);
        Remove();
    }

    /// <summary>Death without credit, for skills that clear their summons.</summary>
    public virtual void ForceDie()
    {
        if (isDead || enemyRemoved)
            return;
        isDead = true;
        died?.Invoke(this, false);
        Remove();
    }

    /// <summary>The end of the path: costs the run's life.</summary>
    public virtual void EndPath()
    {
        if (isDead || enemyRemoved)
            return;
        endPointReached = true;
        isDead = true;
        if (LevelManager.instanceExists)
            LevelManager.instance!.EnemyMissed(tier);
        died?.Invoke(this, false);
        Remove();
    }

    /// <summary>Once per life: counted out of the level and handed back to its source.</summary>
    public virtual void Remove()
    {
        if (enemyRemoved)
            return;
        enemyRemoved = true;
        if (LevelManager.instanceExists)
            LevelManager.instance!.DecrementNumberOfEnemies();
        removed?.Invoke(this);
        if (source != null)
            source.ReturnEnemy(this);
        else
            GameObject.SetActive(false);
    }
}
