using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>A unit for buff tests, with an event that buffs may listen to.</summary>
public sealed class TestActor : Vantorra.Game.Actors.Actor
{
    public event Action? hit;

    /// <summary>Ticks the buffs every frame with the frame time, as a unit in play does.</summary>
    public bool tickBuffs;

    /// <summary>The unit's box, when the test gives it one.</summary>
    public Vantorra.Game.VisualEffects.UnitBound? bound;

    public override Vantorra.Game.VisualEffects.UnitBound? GetUnitBound() => bound;

    public int hitSubscribers => hit?.GetInvocationList().Length ?? 0;

    public void RaiseHit() => hit?.Invoke();

    protected override void Update()
    {
        if (tickBuffs)
            buffableEntity.BuffsTick(Vantorra.Engine.Timing.Time.DeltaTime);
    }

    public static TestActor Make(string name = "Unit")
    {
        var actor = new GameObject(name).AddComponent<TestActor>();
        actor.InitalizeActor();
        return actor;
    }
}

/// <summary>
/// A buff that adds <see cref="damagePerStack"/> physical damage per stack (source Buff, its id), stuns its target
/// and listens to the target's hits; it records what ran.
/// </summary>
public sealed class TestBuff : ScriptableBuff
{
    public float damagePerStack { get; init; } = 10;

    public bool stuns { get; init; } = true;

    /// <summary>Listens to the target's hits from its constructor on (the pattern a refused instance must undo).</summary>
    public bool listensFromConstructor { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new TestTimedBuff(this, target, caster);

    public TestTimedBuff Make(Vantorra.Game.Actors.Actor target) => (TestTimedBuff)InitializeBuff(target.GameObject, null);
}

public sealed class TestTimedBuff : TimedBuff
{
    private readonly TestBuff asset;
    private readonly Vantorra.Game.Actors.Actor unit;
    private readonly TestActor? actor;
    private int modifiersAdded;
    private bool stunned;
    private bool listening;

    public TestTimedBuff(TestBuff asset, GameObject target, GameObject? caster)
        : base(asset, target, caster)
    {
        this.asset = asset;
        unit = target.GetComponent<Vantorra.Game.Actors.Actor>()!;
        actor = unit as TestActor;
        if (asset.listensFromConstructor)
            listen(true);
    }

    public int applied { get; private set; }
    public int ended { get; private set; }
    public int stackChanges { get; private set; }
    public int discarded { get; private set; }
    public int hitsSeen { get; private set; }

    private ActorStats stats => unit.stat;

    protected override void ApplyEffect()
    {
        applied++;
        if (!asset.listensFromConstructor)
            listen(true);
        if (asset.stuns)
        {
            unit.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Stun);
            stunned = true;
        }

        syncModifiers();
    }

    protected override void StackChanged()
    {
        stackChanges++;
        if (applied > 0)
            syncModifiers();
    }

    protected override void OnEnd()
    {
        ended++;
        listen(false);
        if (stunned)
            unit.statusEntity.RemoveEffectStack(StatusEffectEntity.StatusEffect.Stun);
        for (; modifiersAdded > 0; modifiersAdded--)
            stats.RemoveStat(Ability.PhysicalDamage, StatModifier.SourceType.Buff, buffID);
    }

    protected override void OnDiscarded()
    {
        discarded++;
        listen(false);
    }

    // One modifier per stack (or one for a buff without stacks).
    private void syncModifiers()
    {
        int want = asset.IsEffectStacekd ? effectStacks : 1;
        for (; modifiersAdded < want; modifiersAdded++)
            stats.AddStat(new AbilityInfo { type = Ability.PhysicalDamage, value = asset.damagePerStack, modType = StatModifier.StatModType.Flat }, StatModifier.SourceType.Buff, buffID);
    }

    private void listen(bool on)
    {
        if (actor == null || on == listening)
            return;
        listening = on;
        if (on)
            actor.hit += onHit;
        else
            actor.hit -= onHit;
    }

    private void onHit() => hitsSeen++;
}
