/*
 * Takes the firefly sparks from the game's own content database and flies them inside a
 * SkillArena, which supplies the host, the pools and the grubs. Each row fires one spark,
 * optionally kills the grub in mid-air, then steps until the spark turns inactive and checks what
 * it left behind.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Projectiles;

/// <summary>The fireflies' sparks: their glow shows only in flight; a blue spark whose grub died fizzles where it lands.</summary>
public sealed class FireFlyProjectileTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    [Theory]
    [InlineData("skills/fire-fly/blue-spark", true)]
    [InlineData("skills/fire-fly/blue-spark", false)]
    [InlineData("skills/fire-fly/red-spark", true)]
    public void A_spark_glows_in_flight_and_hits_a_live_grub_or_fizzles_at_a_dead_one(string path, bool alive)
    {
        var template = TowerContent.Database.GetTemplate(path);
        var grub = arena.SpawnAt(0, new Vector2(2f, 0f), null);
        // Health far above the spark's 20 damage keeps the grub alive, so the loss can be read off
        // exactly.
        grub.startingHP = 10_000;
        grub.SetCurrentHealth(10_000);
        var spark = Poolable.TryGetPoolable<ArcProjectile>(template)!;
        var glow = spark.GameObject.Transform.Find("Glow")!.GameObject;
        Assert.False(glow.ActiveSelf);
        spark.Initalize(null, AttackType.Base);
        spark.SetDamage(20f, false, DamageType.Magical);
        spark.FireAtTarget(new Vector2(-1f, 0f), grub);
        Assert.True(glow.ActiveSelf);
        if (!alive)
            SkillArena.Hit(grub, 1_000_000);
        var fizzle = TowerContent.Database.GetTemplate("skills/fire-fly/fizzle");
        int fizzles = 0;
        arena.steps.Until("the spark lands", () =>
        {
            // The fizzle is pooled too and may be gone again by the time the loop ends, so the
            // highest count seen on the way is kept.
            fizzles = Math.Max(fizzles, arena.pools.Outstanding(fizzle));
            return !spark.GameObject.ActiveSelf;
        }, 60 * 3);
        Assert.False(glow.ActiveSelf);
        // The trail must be emptied on return, or the next use of this instance would start with
        // old points.
        Assert.Equal(0, spark.GameObject.GetComponent<Vantorra.Engine.Rendering.TrailRenderer>()!.PositionCount);
        if (alive)
            Assert.Equal(10_000 - 20, grub.currentHP);
        else
            Assert.Equal(1, fizzles);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }
}
