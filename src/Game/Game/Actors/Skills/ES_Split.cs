using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Split: once the enemy's health falls to a fraction, a unit buds off and walks back along the path; each time it meets the enemy again it heals it.</summary>
public sealed class ES_SplitData : EnemySkillData
{
    /// <summary>The unit (its template carries a <see cref="SplitUnit"/> and a trigger collider).</summary>
    public required EnemySpawnConfiguration spawnInstruction { get; init; }

    /// <summary>The fraction of the maximum health (0..1) at or below which the unit buds off.</summary>
    public float healthThreshold { get; init; } = 0.7f;

    /// <summary>Health the enemy gains at each meeting after the first.</summary>
    public int healthIncrement { get; init; } = 100000;

    /// <summary>Played at the enemy's aim point as the unit buds off; releases itself.</summary>
    public Template? summonFX { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(summonFX);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SplitAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, summonFX, "$.summonFX", "an effect", required: false);
        if (healthThreshold is <= 0f or > 1f)
            validation.Error(this, $"healthThreshold is {healthThreshold}; it is a fraction of the health above 0 and at most 1", SkillContent.PathOf(this, "$.healthThreshold"));
        if (healthIncrement < 0)
            validation.Error(this, $"healthIncrement is {healthIncrement}; a heal is 0 or more", SkillContent.PathOf(this, "$.healthIncrement"));

        // The unit's kind must be able to meet its parent: a split unit with a trigger area.
        var kinds = new List<EnemyEncyclopedia>();
        validation.Database.GetAll(kinds);
        EnemyEncyclopedia? unit = kinds.Find(k => k.enemyData.ID == spawnInstruction.enemyId);
        string path = SkillContent.PathOf(this, "$.spawnInstruction.enemyId");
        if (unit == null)
        {
            validation.Error(this, $"no enemy kind has ID {spawnInstruction.enemyId}; the split needs its unit's kind loaded with it", path);
            return;
        }

        var template = unit.enemyTemplate;
        if (!SkillContent.Carries<SplitUnit>(template))
            validation.Error(this, $"the unit's template {template.ContentPath} has no {nameof(SplitUnit)} on its root", path);
        bool trigger = false;
        foreach (var c in template.Root.Components)
            trigger |= typeof(Collider).IsAssignableFrom(c.Type);
        if (!trigger)
            validation.Error(this, $"the unit's template {template.ContentPath} has no collider, so it can never meet the enemy", path);
    }
}

/// <summary>
/// The split agent: fires once per life at the threshold, holds at most one unit, and takes the unit off the path
/// without credit when the enemy is removed. A parent with no node left to walk back to sends the unit from the node
/// it stands on.
/// </summary>
public sealed class ES_SplitAgent : EnemySkillAgent
{
    private readonly ES_SplitData splitData;
    private readonly HealthTrigger trigger;
    private readonly SpawnedUnits units;
    private readonly Action<Targetable, bool> onDied;
    private WaveManager? waveManager;
    private bool diedSubscribed;

    public ES_SplitAgent(ES_SplitData data, GameObject obj)
        : base(data, obj)
    {
        splitData = data;
        units = new SpawnedUnits();
        onDied = OnDied;
        controller.died += onDied;
        diedSubscribed = true;
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        trigger = new HealthTrigger(controller, data.healthThreshold, onEffect);
    }

    /// <summary>Whether the threshold was crossed in this life.</summary>
    public bool effected => trigger.fired;

    /// <summary>The living unit, or none.</summary>
    public EnemyController? splited => units.Count > 0 ? units[0] : null;

    /// <summary>The node the enemy walked to when the unit budded off.</summary>
    public Node? targetNode { get; private set; }

    public bool isForward { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        EffectPlayback.Play(splitData.summonFX, controller.targetableTransform.Position2D);
        targetNode = PathNodes.Current(controller);
        isForward = true;
        OnSplit();
    }

    private void OnSplit()
    {
        if (enemyGoneOrDead)
            return;
        targetNode = PathNodes.Current(controller);
        Node? first = PathNodes.PreviousOrSame(targetNode);
        var unit = units.Spawn(waveManager, splitData.spawnInstruction, controller.targetableTransform.Position2D, first, isForward);
        if (unit == null)
            return;
        var split = unit.GetComponent<SplitUnit>()
                    ?? throw new InvalidOperationException($"The split unit {unit} carries no {nameof(SplitUnit)}; its template must have one.");
        split.Initialize(controller, splitData.healthIncrement);
    }

    private void OnDied(Targetable target, bool hunted) => unsubscribeDied();

    protected override void InvalidCast() => units.ClearUnits();

    public override void StopCast(bool forceStop) => units.ClearUnits();

    protected override void OnRemoved()
    {
        trigger.Dispose();
        unsubscribeDied();
        units.ClearUnits();
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        targetNode = null;
        isForward = false;
        controller.died += onDied;
        diedSubscribed = true;
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        trigger.Rearm();
    }

    private void unsubscribeDied()
    {
        if (!diedSubscribed)
            return;
        diedSubscribed = false;
        if (!controller.IsDestroyed)
            controller.died -= onDied;
    }
}
