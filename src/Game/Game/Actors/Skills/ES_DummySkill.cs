using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>A skill that does nothing in play: the enemy lists it (its icon and text show in the enemy panels) and that is all.</summary>
public sealed class ES_DummySkillData : EnemySkillData
{
    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_DummySkillAgent(this, obj);
}

/// <summary>The agent of <see cref="ES_DummySkillData"/>: counts its bearer's spawn for the soak's tally and does nothing else.</summary>
public sealed class ES_DummySkillAgent : EnemySkillAgent
{
    public ES_DummySkillAgent(ES_DummySkillData data, GameObject obj)
        : base(data, obj)
    {
        // A spare (see MakeSpare) counts its cast when its life takes it up.
        if (!isRemoved)
            CountCast();
    }

    protected override void OnEffect()
    {
    }

    protected override void OnRemoved()
    {
    }

    protected override bool reusable => true;

    protected override void OnRestart() => CountCast();
}
