using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Resequencing: a cycling enemy calls up a twin at the far end of the path. The two share the lower health, every
/// meeting sends both back to opposite ends with a buff, and the death of either kills the other.
/// </summary>
public sealed class ES_ResequencingData : EnemySkillData
{
    /// <summary>The buff both get at each meeting.</summary>
    public required ScriptableBuff buff { get; init; }

    /// <summary>The twin (a cycling walker carrying a <see cref="ResequencingTrigger"/>).</summary>
    public required EnemySpawnConfiguration spawnInstruction { get; init; }

    /// <summary>Played at both start nodes at each meeting; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ResequencingAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        var twin = SkillContent.RequireEnemyTemplate(validation, this, spawnInstruction, "$.spawnInstruction.enemyId", "the twin", typeof(CycleEnemyController));
        if (twin != null && !SkillContent.Carries<ResequencingTrigger>(twin))
            validation.Error(this, $"the twin's template {twin.ContentPath} has no {nameof(ResequencingTrigger)}, so the pair can never meet", SkillContent.PathOf(this, "$.spawnInstruction.enemyId"));
    }
}

/// <summary>
/// The resequencing agent. The pair's start nodes and the caster's direction are taken once the wave manager has
/// placed and turned the caster (its spawn notice), not from the pooled body's previous life. Only a meeting of the
/// twin with its own caster counts. A caster that is no cycling walker does nothing.
/// </summary>
public sealed class ES_ResequencingAgent : EnemySkillAgent
{
    private readonly ES_ResequencingData resequencingData;
    private readonly CycleEnemyController? cycle;
    private readonly Action<Targetable, bool> onDied;
    private readonly Action onShareHealth;
    private readonly Action<EnemyController> onContact;
    private readonly Action<EnemyController> onSpawned;
    private WaveManager? waveManager;
    private ResequencingTrigger? trigger;
    private bool subscribed;
    private bool awaitingSpawn;

    public ES_ResequencingAgent(ES_ResequencingData data, GameObject obj)
        : base(data, obj)
    {
        resequencingData = data;
        cycle = controller as CycleEnemyController;
        onDied = OnDiedSummonUnit;
        onShareHealth = OnShareHealth;
        onContact = OnContact;
        onSpawned = spawned;
        begin();
    }

    private void begin()
    {
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        if (cycle != null && !enemyGoneOrDead && waveManager != null && !waveManager.IsDestroyed)
        {
            waveManager.onSpawn += onSpawned;
            awaitingSpawn = true;
        }
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        summoned = null;
        mainStartNode = null;
        subStartNode = null;
        mainInitDir = false;
        transactionKey = false;
        meetings = 0;
        trigger = null;
        begin();
    }

    // The wave manager has placed the caster on its node, in its direction: now the pair can be set up.
    private void spawned(EnemyController enemy)
    {
        if (!ReferenceEquals(enemy, controller))
            return;
        stopAwaiting();
        OnEffect();
    }

    private void stopAwaiting()
    {
        if (!awaitingSpawn)
            return;
        awaitingSpawn = false;
        if (waveManager != null && !waveManager.IsDestroyed)
            waveManager.onSpawn -= onSpawned;
    }

    /// <summary>The twin of this life, or none.</summary>
    public CycleEnemyController? summoned { get; private set; }

    public Node? mainStartNode { get; private set; }

    public Node? subStartNode { get; private set; }

    public bool mainInitDir { get; private set; }

    /// <summary>The mutual death has run.</summary>
    public bool transactionKey { get; private set; }

    /// <summary>Meetings so far.</summary>
    public int meetings { get; private set; }

    protected override void OnEffect()
    {
        if (cycle == null || enemyGoneOrDead || summoned != null)
            return;
        mainStartNode = PathNodes.Current(controller);
        mainInitDir = cycle.isForward;
        transactionKey = false;
        subStartNode = PathNodes.Last(mainStartNode);
        if (subStartNode == null || waveManager == null || waveManager.IsDestroyed)
            return;
        var twin = waveManager.Spawn(resequencingData.spawnInstruction, subStartNode.Transform.Position2D, subStartNode, !mainInitDir) as CycleEnemyController;
        if (twin == null || twin.isDead)
            return;
        CountCast();
        PlayCastSound();
        summoned = twin;
        controller.died += onDied;
        twin.died += onDied;
        controller.healthChanged += onShareHealth;
        twin.healthChanged += onShareHealth;
        trigger = twin.GameObject.GetComponentInChildren<ResequencingTrigger>();
        if (trigger != null)
            trigger.onTrigger += onContact;
        subscribed = true;
    }

    private static bool alive(EnemyController? e) => e != null && !e.IsDestroyed && !e.isDead && !e.enemyRemoved && !e.isDying;

    private void OnShareHealth()
    {
        var twin = summoned;
        if (!alive(controller) || !alive(twin))
            return;
        int h = Math.Min(controller.currentHP, twin!.currentHP);
        controller.SetCurrentHealth(h);
        twin.SetCurrentHealth(h);
    }

    private void OnContact(EnemyController other)
    {
        var twin = summoned;
        if (!ReferenceEquals(other, controller) || !alive(controller) || !alive(twin) || cycle == null)
            return;
        meetings++;
        controller.buffableEntity.AddBuff(resequencingData.buff.InitializeBuff(controller.GameObject, null));
        twin!.buffableEntity.AddBuff(resequencingData.buff.InitializeBuff(twin.GameObject, null));
        if (subStartNode != null)
        {
            twin.SetNode(subStartNode);
            twin.Transform.Position2D = subStartNode.Transform.Position2D;
            if (twin.isForward == mainInitDir)
                twin.Flip();
            EffectPlayback.Play(resequencingData.fxTemplate, subStartNode.Transform.Position2D);
        }

        if (mainStartNode != null)
        {
            cycle.SetNode(mainStartNode);
            cycle.Transform.Position2D = mainStartNode.Transform.Position2D;
            if (cycle.isForward != mainInitDir)
                cycle.Flip();
            EffectPlayback.Play(resequencingData.fxTemplate, mainStartNode.Transform.Position2D);
        }
    }

    private void OnDiedSummonUnit(Targetable target, bool hunted)
    {
        if (transactionKey)
            return;
        transactionKey = true;
        var twin = summoned;
        unsubscribe();
        if (alive(controller))
            controller.TakeDamage(controller.currentHP, DamageType.True, null, AttackType.Effect_Adjective, false);
        if (alive(twin))
            twin!.TakeDamage(twin.currentHP, DamageType.True, null, AttackType.Effect_Adjective, false);
    }

    private void unsubscribe()
    {
        if (!subscribed)
            return;
        subscribed = false;
        var twin = summoned;
        if (!controller.IsDestroyed)
        {
            controller.died -= onDied;
            controller.healthChanged -= onShareHealth;
        }

        if (twin != null && !twin.IsDestroyed)
        {
            twin.died -= onDied;
            twin.healthChanged -= onShareHealth;
        }

        if (trigger != null)
            trigger.onTrigger -= onContact;
        trigger = null;
    }

    protected override void OnRemoved()
    {
        // The twin dies with its caster through the died notice. A caster taken away without dying takes its twin
        // along without credit, so no twin walks the path alone.
        stopAwaiting();
        var twin = summoned;
        unsubscribe();
        summoned = null;
        if (twin != null && !twin.IsDestroyed && !twin.enemyRemoved && !twin.isDead && !twin.isDying)
        {
            twin.VanishBody();
            twin.SaftyCallDied(false);
            twin.Remove();
        }
    }
}
