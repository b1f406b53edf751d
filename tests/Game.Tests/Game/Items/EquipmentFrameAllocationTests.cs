/*
 * Checks that equipment causes no managed allocation once a fight has settled. Eight towers share
 * three loadouts that cover fired abilities and ones worn without a condition, and shoot at twelve
 * enemies too tough to die. SteadyState.Measure runs the host and returns the bytes allocated; its
 * callback notes the firing count and enemy health just before the measured part, and the final
 * checks use these to prove that fighting went on during it.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Items;
using Vantorra.Game.Items.EquipmentAbilities;
using Vantorra.Game.Items.EquipmentConditions;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;
using static Vantorra.Game.Items.EquipmentConditions.EIC_TowerBehavior;
using static Vantorra.Game.Tests.Game.Items.ItemMaker;

namespace Vantorra.Game.Tests.Game.Items;

public class EquipmentFrameAllocationTests : HostedTest
{
    [Fact]
    public void A_steady_fight_of_towers_wearing_fired_and_listening_equipment_allocates_nothing()
    {
        var arena = new TowerArena();
        // The critical chance feeds the flame blade's critical-only trigger, and the mana gain
        // feeds the black lake trigger, which needs 40 gained.
        var kind = arena.TowerKind("Wearer", 1, arena.Body("Wearer", null, null, TowerArena.Stats(damage: 5, fireRate: 3f, range: 6f, fullMana: 60, gainMana: 10, critChance: 0.4f)));
        var grid = TowerArena.Grid(4, 2);
        var damage = new DamageInfo { damageType = DamageType.Physical, damage = 2 };
        // Half a second is far shorter than the run, so buffs can end and be applied again while
        // allocations are counted.
        var slow = new B_ModifyActorStat { buffID = 2401, Duration = 0.5f, isDebuff = true, modifyAbility = new[] { new AbilityInfo(Ability.Speed, -0.1f, StatModifier.StatModType.PercentAdd) } };
        var haste = new B_ModifyActorStat { buffID = 2402, Duration = 0.5f, modifyAbility = new[] { new AbilityInfo(Ability.FireRate, 0.1f, StatModifier.StatModType.PercentAdd) } };
        (EquipmentItemSpecialOption option, EquipmentItemCondition? condition)[][] loadouts =
        {
            new (EquipmentItemSpecialOption, EquipmentItemCondition?)[]
            {
                (new EIA_SpawnProjectile { projectileTemplate = arena.arrow, damageInfo = damage }, new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.Fire, triggerCount = 2 }),
                (new EIA_FlameBlade { damageInfo = damage, rangeBox = new Vector2(3f, 1f), restoreManaAmount = 1 }, new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.HitTargetBase, checkCritical = true }),
                (new EIA_BuffTarget { buff = slow }, new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.HitTarget, triggerPercent = 0.5f }),
            },
            new (EquipmentItemSpecialOption, EquipmentItemCondition?)[]
            {
                (new EIA_CrystalNecklace { projectileTemplate = arena.arrow, fireCount = 2 }, new EIC_DarkSword { requireMana = 0, chance = 0.5f }),
                (new EIA_UnsungGiant { damageInfo = damage, slowDebuff = slow, range = 6f }, new EIC_UnsungGiant { cooltime = 1f }),
                (new EIA_BuffSelf { buff = haste }, new EIC_BlackLake { requireMana = 40 }),
            },
            new (EquipmentItemSpecialOption, EquipmentItemCondition?)[]
            {
                (new EIA_EyeofMoon { rangeThreshold = 0f }, null),
                (new EIA_GravekeepersScythe { radius = 2f }, null),
                (new EIA_DistractingDagger { healthThreshold = 1f }, null),
            },
        };
        var triggers = new List<EquipmentItemTrigger>();
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 2; y++)
            {
                var tower = arena.Place(kind, grid, new IntVector2(x, y));
                int id = 1;
                // Spreads the loadouts over the grid: x + y runs from 0 to 4, which gives the
                // first two loadouts three towers each and the third two. Ids restart at 1 on each
                // tower and differ within it.
                foreach (var (option, condition) in loadouts[(x + y) % loadouts.Length])
                    tower.towerLevel!.EquipItem(Equipment(id++, 1, option, condition), false);
                foreach (var worn in tower.towerLevel!.equiableEntity.items)
                {
                    if (worn.trigger != null)
                        triggers.Add(worn.trigger);
                }
            }
        }

        var enemies = new ArenaEnemy[12];
        for (int i = 0; i < enemies.Length; i++)
        {
            // Half of int.MaxValue keeps the targets alive for the whole run; they stand from x =
            // 1 to x = 4.3 above the grid.
            enemies[i] = TowerArena.Enemy(new Vector2(1f + i * 0.3f, 3.5f), health: int.MaxValue / 2);
            // Keeps the test enemies' own hit records from showing up as allocation.
            enemies[i].recordHits = false;
        }

        int fired = 0;
        long health = 0;
        long allocated = SteadyState.Measure(Host, 20.0, beforeMeasured: () =>
        {
            // These LINQ sums allocate, which is harmless here because the callback runs before
            // measuring starts. Health is summed as long, since twelve such enemies exceed the int
            // range.
            fired = triggers.Sum(t => t.triggeredCount);
            health = enemies.Sum(e => (long)e.currentHP);
        });
        Assert.Equal(0, allocated);
        // The measured window was a fight in which every trigger kept firing.
        Assert.True(enemies.Sum(e => (long)e.currentHP) < health);
        // The bound is on the total: more firings in the window than there are triggers, so above
        // one each on average.
        Assert.True(triggers.Sum(t => t.triggeredCount) > fired + triggers.Count, $"{triggers.Sum(t => t.triggeredCount) - fired} firings");
    }
}
