using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.UI;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.Tests.Game.UI;

public sealed class BattleWarmUpTests : BattleFixture
{
    [Fact]
    public void The_battle_makes_its_pools_at_load_so_building_and_fighting_make_none()
    {
        var pools = PoolManager.instance!;
        var kind = Common(0);
        var tower = kind.tower!;

        // Scene: every buildable kind's tower, body, ghost and shot has its pool before the first frame of play.
        Assert.True(pools.HasPool(tower));
        Assert.True(pools.HasPool(UI.towerCatalog.GhostTemplateOf(kind)));
        var card = Shop.GetCardTower(kind)!;
        Assert.True(pools.HasPool(card.levelTemplate!));
        // And every pooled buff kind has its instances: a first slow or stun makes no pool in a battle frame.
        var buffs = new List<ScriptableBuff>();
        GameContent.Shared.Database.GetAll(buffs);
        var pooled = buffs.Where(b => b is B_ModifyActorStat or B_StatusEffect).ToList();
        Assert.NotEmpty(pooled);
        Assert.All(pooled, b => Assert.True(b.PooledInstanceCount >= ScriptableBuff.POOLED_INSTANCES_AT_START, $"{b} has {b.PooledInstanceCount} instances"));
        var instances = pooled.Select(b => b.PooledInstanceCount).ToList();
        // And every pooled tower wears its look before it is first placed: plinth, sound source and status bar.
        var copies = pools.Pools.Values.SelectMany(p => p.Made).Select(c => c.GameObject.GetComponent<Tower>()).OfType<Tower>().ToList();
        Assert.NotEmpty(copies);
        Assert.All(copies, t =>
        {
            Assert.NotNull(t.GameObject.GetComponent<TowerLook>());
            Assert.NotNull(t.Transform.Find("Plinth"));
            Assert.NotNull(t.GameObject.GetComponent<Vantorra.Engine.Audio.AudioSource>());
            Assert.NotNull(t.GameObject.GetComponent<StatusInfo>());
        });
        // And every pooled body of a kind with a weapon picture wears its weapon layer already.
        int weapons = 0;
        foreach (var t in copies)
        {
            string? art = t.towerData != null ? TowerLook.ArtPathOf(t.towerData) : null;
            if (art == null || Vantorra.Game.VisualEffects.ArtSprites.TryGet(art + "/weapon") == null)
                continue;
            foreach (var body in pools.PoolOf(t.levelTemplate!)!.Made)
            {
                var visual = body.Transform.Find("Visual") ?? body.Transform;
                Assert.True(visual.Find("Weapon") != null, $"a body of {t.towerName} has no weapon layer before its placement");
                weapons++;
            }
        }

        Assert.True(weapons > 0, "no kind with a weapon picture");

        // Steps: the defend starts (its wave's enemies are pooled then), a tower is built and shoots for a while.
        WaitForDefend();
        int made = pools.PoolCount;
        ShowCard(0, kind);
        DragAndDrop(CardOnScreen(0), CellOnScreen(2, 2));
        Assert.NotNull(TowerAt(2, 2));
        var affector = TowerAt(2, 2)!.towerLevel!.GetComponent<AttackAffector>();
        Host.StepSeconds(20);

        // Checks: no pool was made in a battle frame, and the tower's shot was among the warmed ones.
        Assert.Equal(made, pools.PoolCount);
        Assert.Equal(instances, pooled.Select(b => b.PooledInstanceCount).ToList());
        if (affector?.projectileTemplate != null)
            Assert.True(pools.HasPool(affector.projectileTemplate));
    }
}
