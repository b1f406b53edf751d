using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Changes a tower's mana by a fixed amount every <see cref="intervalTime"/> seconds while it runs (drains and wells).</summary>
public sealed class B_ChangeMana : ScriptableBuff
{
    /// <summary>Seconds between changes.</summary>
    public float intervalTime { get; init; } = 1f;

    /// <summary>The mana of one change; negative drains.</summary>
    public int incrementMana { get; init; } = -8;

    /// <summary>A pooled effect shown on the tower while the buff runs; optional.</summary>
    public Template? mainFX { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedChangeMana(this, target, caster);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(intervalTime > 0) || !float.IsFinite(intervalTime))
            validation.Error(this, $"intervalTime is {intervalTime}; changes need a number of seconds above 0", "$.intervalTime");
    }
}

/// <summary>
/// A running mana buff on a tower body. The first change comes on the first tick after activation; every change is
/// forced, so it lands during casts and the mana block too.
/// </summary>
public sealed class B_TimedChangeMana : TimedBuff
{
    private readonly B_ChangeMana changeManaBuff;
    private TowerLevel? tower;
    private HeldEffect fx;
    private float timer;

    public B_TimedChangeMana(B_ChangeMana buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        changeManaBuff = buff;
        tower = target.GetComponent<TowerLevel>();
    }

    protected override void ApplyEffect()
    {
        fx.Release();
        if (tower == null || changeManaBuff.mainFX == null)
            return;
        var copy = Poolable.TryGetPoolable<FXBase>(changeManaBuff.mainFX);
        if (copy == null)
            return;
        fx.Hold(copy);
        var at = tower.affector.targetter.Transform;
        copy.Transform.SetParent(at);
        copy.Transform.LocalScale = Vector3.One;
        copy.PlayFX(at.Position2D);
    }

    public override void Tick(float delta)
    {
        base.Tick(delta);
        if (isFinished)
            return;
        if (timer <= 0f)
        {
            tower?.affector.ChangeMana(changeManaBuff.incrementMana, true);
            timer = changeManaBuff.intervalTime;
        }
        else
        {
            timer -= delta;
        }
    }

    protected override void OnEnd()
    {
        tower = null;
        fx.Release();
    }
}
