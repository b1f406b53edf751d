using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Items;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// Arsenal: a passive buff on the tower with one stack per item in the run's equipment inventory; a cast puts the
/// Arsenal buffs on the tower, under which every basic hit is followed by three more hits on the same enemy.
/// </summary>
public sealed class TS_ArsenalData : TowerSkillData
{
    /// <summary>The passive buff, stacked once per item held.</summary>
    public required ScriptableBuff passiveBuff { get; init; }

    /// <summary>The buffs a cast puts on the tower; one of them is the <see cref="B_Arsenal"/>.</summary>
    public required ScriptableBuff[] aresenalBuff { get; init; }

    /// <summary>The follow-up hits, in order (the description shows all three).</summary>
    public required DamageInfo[] damageInfoList { get; init; }

    public Template? fxTemplate { get; init; }

    public string? sfx { get; init; }

    public override SkillAgent InitalizeSkill(GameObject obj) => new TS_ArsenalAgent(this, obj);

    public override void AddPooledTemplates(List<Template?> templates) => templates.Add(fxTemplate);

    public override int TooltipPlaceholders => 3;

    public override string GetLocalizedTooltip() => FormatTooltip(SkillTooltip.DASH, SkillTooltip.DASH, SkillTooltip.DASH);

    public override string GetLocalizedTooltip(ActorStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfoList[0], stats), Damage(damageInfoList[1], stats), Damage(damageInfoList[2], stats));

    public override string GetLocalizedTooltip(ActorBaseStats? stats)
        => stats == null ? GetLocalizedTooltip() : FormatTooltip(Damage(damageInfoList[0], stats), Damage(damageInfoList[1], stats), Damage(damageInfoList[2], stats));

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (damageInfoList.Length != 3)
            validation.Error(this, $"damageInfoList has {damageInfoList.Length} entries; the description shows three follow-up hits", SkillContent.PathOf(this, "$.damageInfoList"));
        B_Arsenal? arsenal = null;
        foreach (var b in aresenalBuff)
            arsenal ??= b as B_Arsenal;
        if (arsenal == null)
            validation.Error(this, "aresenalBuff has no B_Arsenal; the cast would start no follow-up hits", SkillContent.PathOf(this, "$.aresenalBuff"));
        else if (arsenal.damageInfoList.Length != damageInfoList.Length)
            validation.Error(this, $"the Arsenal buff strikes {arsenal.damageInfoList.Length} times but damageInfoList describes {damageInfoList.Length}", SkillContent.PathOf(this, "$.damageInfoList"));
    }
}

/// <summary>
/// The Arsenal agent. The passive follows the equipment holder's item count: made when the agent is made, made
/// again whenever an item comes or goes, and taken off when the agent goes (the next level's Arsenal agent puts its
/// own back), so a tower that changes to another skill keeps no stale stacks.
/// </summary>
public sealed class TS_ArsenalAgent : TowerSkillAgent
{
    private readonly TS_ArsenalData scriptableBuffer;
    private readonly IEquipmentHolder? equimentInventory;
    private readonly Action onItemsChanged;
    private bool holderSubscribed;

    /// <summary>An agent reading the run's equipment inventory, when the scene has one.</summary>
    public TS_ArsenalAgent(TS_ArsenalData data, GameObject obj)
        : this(data, obj, InventoryManger.instanceExists ? InventoryManger.instance!.equipmentInvetory : null)
    {
    }

    /// <summary>An agent reading the given holder (none: no passive, ever).</summary>
    public TS_ArsenalAgent(TS_ArsenalData data, GameObject obj, IEquipmentHolder? holder)
        : base(data, obj)
    {
        scriptableBuffer = data;
        equimentInventory = holder;
        onItemsChanged = TryApplyPassive;
        if (holder != null)
        {
            holder.addItem += onItemsChanged;
            holder.itemRemoved += onItemsChanged;
            holderSubscribed = true;
            TryApplyPassive();
        }
    }

    /// <summary>The item count the passive was last made for; −1 before the first.</summary>
    public int lastItemCount { get; private set; } = -1;

    public override void CastStart()
    {
    }

    /// <summary>Makes the passive again when the holder's item count changed.</summary>
    public void TryApplyPassive()
    {
        if (equimentInventory == null || isRemoved)
            return;
        int n = equimentInventory.itemCount;
        if (n != lastItemCount)
            ApplyPassive(n);
    }

    /// <summary>The passive with exactly <paramref name="count"/> stacks (none at 0).</summary>
    public void ApplyPassive(int count)
    {
        lastItemCount = count;
        var entity = affector.buffableEntity;
        entity.RemoveBuff(scriptableBuffer.passiveBuff.buffID);
        if (count <= 0)
            return;
        var self = affector.GameObject;
        var passive = scriptableBuffer.passiveBuff.InitializeBuff(self, null);
        if (count > 1)
            passive.IncreaseStack(count - 1);
        entity.AddBuff(passive);
    }

    protected override void OnEffect()
    {
        if (!ownerExists)
            return;
        var entity = affector.buffableEntity;
        var self = affector.GameObject;
        var buffs = scriptableBuffer.aresenalBuff;
        for (int i = 0; i < buffs.Length; i++)
            entity.AddBuff(buffs[i].InitializeBuff(self, self));
        EffectPlayback.Play(scriptableBuffer.fxTemplate, affector.targetter.Transform.Position2D);
        PlaySound(scriptableBuffer.sfx);
    }

    protected override void CastEnd() => EndCast();

    protected override void InvalidCast() => CancelCast();

    public override void StopCast(bool forceStop)
    {
    }

    public override void Removed()
    {
        if (holderSubscribed)
        {
            holderSubscribed = false;
            equimentInventory!.addItem -= onItemsChanged;
            equimentInventory.itemRemoved -= onItemsChanged;
            if (!m_Tower.IsDestroyed)
                affector.buffableEntity.RemoveBuff(scriptableBuffer.passiveBuff.buffID);
        }

        base.Removed();
    }
}
