using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Tornado: a damaging whirl sent from the target along the enemies' path, in their direction of travel.</summary>
public sealed class TS_TornadoData : DamageSkillData
{
    /// <summary>The whirl (carries a <see cref="ColliderDamager"/>, its trigger collider, a <see cref="PathMovement"/> and its timed release).</summary>
    public required Template tornadoTemplate { get; init; }

    /// <summary>World units per second, before the tower's fire rate is added.</summary>
    public float tornadoSpeed { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_TornadoAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(tornadoTemplate);

    /// <summary>The whirl's hit: the record's damage grown by the tower's skill-damage increment.</summary>
    public float WhirlDamage(float skillDamageIncrement) => (skillDamageIncrement + 1f) * damageInfo.damage;

    // The tooltip shows the hit the whirl deals.
    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Value(WhirlDamage(stats.skillDamageIncrement.Value), stats.skillDamageIncrement.Value, true));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(SkillTooltip.Value(WhirlDamage(stats.skillDamageIncrement), stats.skillDamageIncrement, true));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<ColliderDamager>(validation, this, tornadoTemplate, "$.tornadoTemplate", "a collider damager");
        SkillContent.Require<PathMovement>(validation, this, tornadoTemplate, "$.tornadoTemplate", "a path movement");
        SkillContent.Require<Vantorra.Engine.Physics.Collider>(validation, this, tornadoTemplate, "$.tornadoTemplate", "a trigger collider");
        if (!SkillContent.Carries<AutoDestroy>(tornadoTemplate))
            validation.Error(this, $"the template {tornadoTemplate.ContentPath} has no {nameof(AutoDestroy)}; the skill leaves the whirl and never takes it back", SkillContent.PathOf(this, "$.tornadoTemplate"));
        if (damageInfo.damage <= 0)
            validation.Error(this, $"damageInfo.damage is {damageInfo.damage}; the whirl deals that field alone, so it needs it above 0", SkillContent.PathOf(this, "$.damageInfo.damage"));
    }
}

/// <summary>The Tornado agent: the target's node at the start, the whirl on the cast notice; no node calls the cast off.</summary>
public sealed class TS_TornadoAgent : TowerSkillAgent
{
    private readonly TS_TornadoData tornadoData;
    private readonly float speedMultiplier;
    private Vector2 spawnPosition;
    private Node? targetNode;

    public TS_TornadoAgent(TS_TornadoData data, GameObject obj)
        : base(data, obj)
    {
        tornadoData = data;
        speedMultiplier = 1f;
    }

    /// <summary>The last whirl, for checks.</summary>
    public PathMovement? lastWhirl { get; private set; }

    public override void CastStart()
    {
        if (!takeTarget())
            InvalidCast();
    }

    private bool takeTarget()
    {
        if (liveTarget is not { } t)
            return false;
        spawnPosition = t.position;
        targetNode = (t as EnemyController)?.m_CurrentNode;
        return targetNode != null;
    }

    protected override void OnEffect()
    {
        if (liveTarget != null)
            takeTarget();
        if (targetNode == null)
        {
            InvalidCast();
            return;
        }

        var whirl = Poolable.TryGetPoolable(tornadoData.tornadoTemplate);
        if (whirl == null)
        {
            InvalidCast();
            return;
        }

        var stats = m_Tower.towerStats;
        float damage = tornadoData.WhirlDamage(stats.skillDamageIncrement.Value);
        whirl.GetComponent<ColliderDamager>()!.Initalize(damage, false, tornadoData.damageInfo.damageType, AttackType.Effect, affector);
        whirl.Transform.Position = new Vector3(spawnPosition, 0f);
        var move = whirl.GetComponent<PathMovement>()!;
        move.SetForwardDirection(true);
        move.speed = tornadoData.tornadoSpeed + stats.fireRate.Value * speedMultiplier;
        move.SetNode(targetNode);
        lastWhirl = move;
        PlaySound(tornadoData.castSFX);
    }

    protected override void CastEnd()
    {
        if (!ownerExists)
            return;
        affector.CastEnd();
        targetNode = null;
    }

    protected override void InvalidCast()
    {
        CancelCast();
        targetNode = null;
    }

    public override void StopCast(bool forceStop) => targetNode = null;
}

/// <summary>
/// Movement along the path's nodes every frame: toward the current node and, within 0.1 of it, on to the next in its
/// direction; at an end it turns back when <see cref="cycle"/> is set, else it stays and raises <see cref="onEndPath"/>.
/// </summary>
public class PathMovement : Component, IPoolHooks
{
    /// <summary>Squared distance under which a node counts as reached.</summary>
    public const float ARRIVAL_SQUARED = 0.01f;

    public float speed;

    public bool cycle;

    public bool isForward { get; private set; } = true;

    public Node? m_CurrentNode { get; private set; }

    public Vector2 moveDirection { get; private set; }

    public Vector2 m_Destination { get; private set; }

    public event Action? onEndPath;

    public void SetNode(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        m_CurrentNode = node;
        m_Destination = node.Transform.Position2D;
    }

    public void SetForwardDirection(bool forward) => isForward = forward;

    public void EndPath() => onEndPath?.Invoke();

    protected override void Awake()
    {
        // A trigger carried along the path meets the stream of enemies on it head-on: room for half the battle's
        // crowd touching it (and the near ones its searches list), so a thick wave grows nothing as it passes.
        GetComponent<Vantorra.Engine.Physics.Collider>()?.ReserveContacts(BattleRoom.enemies / 2);
    }

    protected override void Update()
    {
        if (m_CurrentNode == null)
            return;
        var at = Transform.Position2D;
        var d = m_Destination - at;
        float length = d.Length();
        moveDirection = length > 1e-5f ? d / length : Vector2.Zero;
        float step = speed * Time.DeltaTime;
        // The last stretch to a node stops on it.
        at = step >= length ? m_Destination : at + moveDirection * step;
        Transform.Position2D = at;
        if (Vector2.DistanceSquared(at, m_Destination) >= ARRIVAL_SQUARED)
            return;
        var next = isForward ? m_CurrentNode.nextNode : m_CurrentNode.previousNode;
        if (next == null && cycle)
        {
            next = isForward ? m_CurrentNode.previousNode : m_CurrentNode.nextNode;
            if (next != null)
                isForward = !isForward;
        }

        if (next != null)
            SetNode(next);
        else
            EndPath();
    }

    void IPoolHooks.Prepare()
    {
        isForward = true;
    }

    void IPoolHooks.Clean()
    {
        m_CurrentNode = null;
        onEndPath = null;
    }
}
