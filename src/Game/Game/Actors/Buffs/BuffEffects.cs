using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>The looping effects buffs hang on their targets while they run, and give back when they end.</summary>
internal static class BuffEffects
{
    /// <summary>
    /// A pooled copy of the effect under <paramref name="parent"/> at local scale 1; played at the pointer's point of
    /// the box when there is one, else left at local position zero. Null when no template is set.
    /// </summary>
    public static FXBase? Attach(Template? template, Transform parent, UnitBound? bound, FXPointer? pointer, bool scaleToBound = false)
    {
        if (template == null)
            return null;
        var fx = Poolable.TryGetPoolable<FXBase>(template);
        if (fx == null)
            return null;
        fx.Transform.SetParent(parent);
        fx.Transform.LocalScale = Vector3.One;
        if (bound != null)
        {
            var p = pointer ?? new FXPointer();
            fx.PlayFX(bound.GetPivotWorldPoint(p.pivot) + p.offset);
            if (scaleToBound)
                fx.SetScale(bound.scaleRatio);
        }
        else
        {
            fx.Transform.LocalPosition = Vector3.Zero;
        }

        return fx;
    }

}

/// <summary>
/// The effect a running buff holds, with the hand-out it came from. <see cref="Release"/> gives back only that
/// hand-out: an effect that has already gone back by itself (and may since hang on another unit, or on the same one
/// for another buff) is only forgotten.
/// </summary>
internal struct HeldEffect
{
    private FXBase? fx;
    private int handOut;

    /// <summary>The effect held; null when none is.</summary>
    public readonly FXBase? Effect => fx;

    /// <summary>Holds a copy just handed out (null holds nothing).</summary>
    public void Hold(FXBase? effect)
    {
        fx = effect;
        handOut = effect?.GetComponent<Poolable>()?.handOuts ?? 0;
    }

    /// <summary>Gives the effect back to its pool once and forgets it.</summary>
    public void Release()
    {
        var held = fx;
        fx = null;
        if (held == null || held.IsDestroyed || !held.GameObject.ActiveSelf)
            return;
        var pooled = held.GetComponent<Poolable>();
        if (pooled != null && pooled.pool != null && (!pooled.inUse || pooled.handOuts != handOut))
            return;
        Poolable.TryPool(held.GameObject);
    }
}
