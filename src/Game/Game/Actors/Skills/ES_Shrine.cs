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

/// <summary>Shrine: at its spawn the enemy raises a shrine unit at the end of the path; while the shrine stands, the enemy carries its buff and resistances.</summary>
public sealed class ES_ShrineData : EnemySkillData
{
    /// <summary>The shrine unit (a standing enemy of its own).</summary>
    public required EnemySpawnConfiguration spawnInstruction { get; init; }

    /// <summary>The buff the enemy carries while its shrine stands.</summary>
    public required ScriptableBuff shrineBuff { get; init; }

    /// <summary>The status effects the enemy resists while its shrine stands.</summary>
    public StatusEffectEntity.StatusEffect[] resistances { get; init; } = Array.Empty<StatusEffectEntity.StatusEffect>();

    /// <summary>Played at the shrine's node as it rises; releases itself.</summary>
    public Template? summonFXTemplate { get; init; }

    /// <summary>Played at the enemy's aim point when its shrine breaks; releases itself.</summary>
    public Template? breakFXTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(breakFXTemplate);
        templates.Add(summonFXTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ShrineAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, summonFXTemplate, "$.summonFXTemplate", "an effect", required: false);
        SkillContent.Require<FXBase>(validation, this, breakFXTemplate, "$.breakFXTemplate", "an effect", required: false);
        for (int i = 0; i < resistances.Length; i++)
        {
            if (resistances[i] is < StatusEffectEntity.StatusEffect.Stun or >= StatusEffectEntity.StatusEffect.End)
                validation.Error(this, $"{resistances[i]} is not a status effect", SkillContent.PathOf(this, $"$.resistances[{i}]"));
        }

        SkillContent.RequireEnemyKind(validation, this, spawnInstruction, "$.spawnInstruction.enemyId", "the shrine");
    }
}

/// <summary>
/// The shrine agent: one shrine per life. The protection it gives is taken back exactly once, when the shrine breaks
/// or at the enemy's removal, so the enemy's own resistances are never added twice.
/// </summary>
public sealed class ES_ShrineAgent : EnemySkillAgent
{
    private readonly ES_ShrineData shrineData;
    private readonly SpawnedUnits units;
    private readonly Action<Targetable, bool> onDied;
    private WaveManager? waveManager;
    private bool diedSubscribed;
    private bool protecting;

    public ES_ShrineAgent(ES_ShrineData data, GameObject obj)
        : base(data, obj)
    {
        shrineData = data;
        units = new SpawnedUnits(OnDeathSummoned);
        onDied = OnDied;
        begin();
    }

    private void begin()
    {
        controller.died += onDied;
        diedSubscribed = true;
        waveManager = LevelManager.instanceExists ? LevelManager.instance!.m_WaveManager : null;
        OnEffect();
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        targetNode = null;
        begin();
    }

    /// <summary>The standing shrine unit, or none.</summary>
    public EnemyController? summoned => units.Count > 0 ? units[0] : null;

    /// <summary>The enemy carries the shrine's buff and resistances.</summary>
    public bool isProtected => protecting;

    public Node? targetNode { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        controller.buffableEntity.AddBuff(shrineData.shrineBuff.InitializeBuff(controller.GameObject, null));
        controller.statusEntity.SetResistance(shrineData.resistances);
        protecting = true;
        targetNode = PathNodes.Current(controller);
        Node? end = PathNodes.Last(targetNode);
        if (end == null)
            return;
        var unit = units.Spawn(waveManager, shrineData.spawnInstruction, end.Transform.Position2D, end, isFlip: true);
        if (unit != null)
            EffectPlayback.Play(shrineData.summonFXTemplate, end.Transform.Position2D);
    }

    // The shrine unit died (killed, or taken off the path): the protection breaks.
    private void OnDeathSummoned(EnemyController unit)
    {
        if (!unprotect())
            return;
        if (!enemyGoneOrDead)
            EffectPlayback.Play(shrineData.breakFXTemplate, controller.targetableTransform.Position2D);
    }

    // Takes the shrine's buff and resistances off the enemy once; whether they were on.
    private bool unprotect()
    {
        if (!protecting)
            return false;
        protecting = false;
        if (controller.IsDestroyed)
            return true;
        controller.buffableEntity.RemoveBuff(shrineData.shrineBuff.buffID);
        controller.statusEntity.RemoveResistance(shrineData.resistances);
        return true;
    }

    private void OnDied(Targetable target, bool hunted)
    {
        unsubscribeDied();
        RemoveUnit();
    }

    // Takes the shrine off the path without credit. The unit is forgotten before its death is raised, so this alone
    // does not break the protection: the removal does that.
    private void RemoveUnit() => units.ClearUnits();

    protected override void InvalidCast() => RemoveUnit();

    public override void StopCast(bool forceStop) => RemoveUnit();

    protected override void OnRemoved()
    {
        unsubscribeDied();
        unprotect();
        RemoveUnit();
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
