using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// A tower skill that looses one shot on the cast notice and ends on the end notice: the cast begins only at a live
/// target, whose point is taken then and again at the notice while it still lives, so a shot at a point flies where
/// the target last stood.
/// </summary>
public abstract class ShotSkillAgent : TowerSkillAgent
{
    protected ShotSkillAgent(SkillData data, GameObject obj)
        : base(data, obj)
    {
    }

    /// <summary>The cast's target while it runs.</summary>
    protected Targetable? currentTarget { get; private set; }

    /// <summary>Where the target stood when it was last seen alive.</summary>
    protected Vector2 targetPoint { get; private set; }

    public override void CastStart()
    {
        currentTarget = target;
        if (!Damager.IsAlive(currentTarget))
        {
            InvalidCast();
            return;
        }

        targetPoint = currentTarget!.position;
    }

    /// <summary>The target looked at again at the notice: whether it lives (then its point is taken anew).</summary>
    protected bool retarget()
    {
        currentTarget = target;
        if (!Damager.IsAlive(currentTarget))
            return false;
        targetPoint = currentTarget!.position;
        return true;
    }

    protected override void CastEnd()
    {
        if (!ownerExists)
            return;
        affector.CastEnd();
        currentTarget = null;
    }

    protected override void InvalidCast()
    {
        CancelCast();
        currentTarget = null;
    }

    public override void StopCast(bool forceStop) => currentTarget = null;
}
