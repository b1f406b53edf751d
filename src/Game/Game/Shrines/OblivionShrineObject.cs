using System.Numerics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles;

namespace Vantorra.Game.Shrines;

/// <summary>Tapped: every live enemy on the field (within radius 10 of its centre) takes the shrine's debuff.</summary>
public sealed class OblivionShrineObject : TouchShrine
{
    /// <summary>How far from the field's centre the enemies are found.</summary>
    public const float RADIUS = 10f;

    public ScriptableBuff? debuff;

    /// <summary>The physics layers of the enemies.</summary>
    public int enemyMask = ~0;

    private readonly List<Targetable> hits = new List<Targetable>();

    public override void OnEffect()
    {
        if (debuff == null)
            throw new InvalidOperationException($"The Oblivion shrine '{Name}' has no debuff.");
        hits.Clear();
        TargetQuery.OverlapCircle(Vector2.Zero, RADIUS, enemyMask, hits);
        foreach (var target in hits)
        {
            if (target.isDead)
                continue;
            target.buffableEntity.AddBuff(debuff.InitializeBuff(target.GameObject, null));
        }

        hits.Clear();
    }
}
