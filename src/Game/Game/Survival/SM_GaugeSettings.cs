using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Buffs;

namespace Vantorra.Game.Survival;

/// <summary>The two survival gauges' data: the kills and casts per point and each gauge's two buffs.</summary>
public sealed class SM_GaugeSettings : DataAsset
{
    public const string PATH = "survival/gauges";

    public int initStackCount { get; init; } = 10;
    public int initSkillCount { get; init; } = 15;

    /// <summary>The frenzy's level-0 and level-1 buffs.</summary>
    public required ScriptableBuff[] frenzyBuff { get; init; }

    /// <summary>The hunger's level-0 and level-1 buffs.</summary>
    public required ScriptableBuff[] hungerBuff { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        if (initStackCount < 1)
            validation.Error(this, $"initStackCount is {initStackCount}; a frenzy point takes 1 kill or more", "$.initStackCount");
        if (initSkillCount < 1)
            validation.Error(this, $"initSkillCount is {initSkillCount}; a hunger point takes 1 cast or more", "$.initSkillCount");
        checkPair(validation, frenzyBuff, "frenzyBuff");
        checkPair(validation, hungerBuff, "hungerBuff");
    }

    // The gauge takes its buff off by the first buff's id: both levels share it, and the level-1 buff replaces the
    // level-0 one; neither may run out on its own while the level holds.
    private void checkPair(ContentValidation validation, ScriptableBuff[] buffs, string field)
    {
        if (buffs.Length != 2)
        {
            validation.Error(this, $"a gauge has 2 buffs (level 0, level 1), not {buffs.Length}", $"$.{field}");
            return;
        }

        if (buffs[0].buffID != buffs[1].buffID)
            validation.Error(this, $"both buffs share one id (the gauge takes its buff off by the first one's), not {buffs[0].buffID} and {buffs[1].buffID}", $"$.{field}[1]");
        if (buffs[1].order <= buffs[0].order)
            validation.Error(this, $"the level-1 buff needs a higher order than the level-0 one ({buffs[0].order}) to replace it", $"$.{field}[1]");
        for (int i = 0; i < 2; i++)
        {
            if (buffs[i].persistence != ScriptableBuff.BuffPersistence.Persistent)
                validation.Error(this, $"a gauge buff lasts while its level holds: its persistence is Persistent, not {buffs[i].persistence}", $"$.{field}[{i}]");
        }
    }
}
