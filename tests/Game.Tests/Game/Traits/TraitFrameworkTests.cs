/*
 * Exercises what traits share whatever their effect: key values with bonuses, the save record,
 * cleanup of pooled bodies, and localized names and tooltips. The first four tests place a tower
 * through TraitArena and read the affector or stats of the body it gets. The last two need no
 * tower; they put a loaded string table into Localization.Service and ask the trait itself for
 * text. GameMaster and Localization are static, so a value a test needs there has to be set before
 * the call that reads it.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Content;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Tests.Game.Traits;

public class TraitFrameworkTests : HostedTest
{
    private readonly TraitArena field;

    public TraitFrameworkTests()
    {
        field = new TraitArena();
    }

    [Fact]
    public void The_lab_values_of_the_trait_are_added_to_its_key_values_when_the_body_is_built()
    {
        var trait = new TT_Wood { ID = 13, keyValues = new[] { 0.2f, 5f } };
        var lab = new TraitValueDelivery(13, 2);
        lab.values[0] = 0.05f;
        lab.values[1] = 1f;
        // The delivery is filed under the trait's id and has to be there before Place, because the
        // lab values are picked up while the body is built.
        GameMaster.traitUpgradeDelivery[13] = lab;

        var affector = TraitArena.Body(field.Place(field.Kind(trait), 0, 0)).traitAffector!;
        // Own value plus lab value, index by index: 0.2 + 0.05 = 0.25 and 5 + 1 = 6.
        Assert.Equal((0.25f, 6f), (affector.CalculateFinalKeyValue(0), affector.CalculateFinalKeyValue(1)));
        Assert.Equal(new[] { 0.05f, 0f }, affector.GetAdditionalValues().values);
    }

    [Fact]
    public void Key_value_bonuses_are_kept_by_source_and_an_index_outside_them_changes_nothing()
    {
        var affector = TraitArena.Body(field.Place(field.Kind(new TT_Wood { ID = 13, keyValues = new[] { 2f, 5f } }), 0, 0)).traitAffector!;
        // The arguments are amount, key value index, source type and source id. Index 7 lies
        // outside the two key values, so the call is ignored without an error.
        affector.IncreaseAdditionalKeyValue(1, 7, StatModifier.SourceType.Item, 3);
        Assert.Equal((2f, 5f), (affector.CalculateFinalKeyValue(0), affector.CalculateFinalKeyValue(1)));

        // Two items with ids 3 and 4 add to index 0: 2 + 1 + 2 = 5. Taking back item 3 removes
        // only its own 1 and leaves 4.
        affector.IncreaseAdditionalKeyValue(1, 0, StatModifier.SourceType.Item, 3);
        affector.IncreaseAdditionalKeyValue(2, 0, StatModifier.SourceType.Item, 4);
        Assert.Equal(5f, affector.CalculateFinalKeyValue(0));
        affector.DecreaseAdditionalKeyValue(StatModifier.SourceType.Item, 3);
        Assert.Equal(4f, affector.CalculateFinalKeyValue(0));
    }

    [Fact]
    public void The_base_save_record_is_empty_and_restoring_it_changes_nothing()
    {
        var affector = TraitArena.Body(field.Place(field.Kind(new TT_Moon { ID = 5, keyValues = new[] { 2f } }), 0, 0)).traitAffector!;
        var record = affector.GetAutoSaveTraitInfo();
        Assert.Equal((0, 0f), (record.intValue, record.floatValue));
        // Non-zero values go in and zeros still come out, so the base affector neither stores nor
        // reports them.
        affector.OverwriteAutoSave(new AS_TraitInfo { intValue = 9, floatValue = 3 });
        Assert.Equal((0, 0f), (affector.GetAutoSaveTraitInfo().intValue, affector.GetAutoSaveTraitInfo().floatValue));
    }

    [Fact]
    public void A_pooled_body_reused_by_a_tower_without_the_trait_keeps_nothing_of_it()
    {
        // A key value of 0.1 lifts the range of 3 to 3.3, which gives the test a visible trace to
        // look for after the reuse.
        var hawk = new TT_EagleEye { ID = 0, keyValues = new[] { 0.1f } };
        var stats = Towers.TowerArena.Stats(range: 3f);
        var kind = field.Kind(hawk, stats, "Shared");
        var tower = field.Place(kind, 0, 0);
        var body = TraitArena.Body(tower);
        Assert.Equal(3.3f, body.towerStats.range.Value, 4);
        tower.Remove();

        // The same body template, now under a kind without a trait.
        var plain = Template.Build("Plain", b => b.Component<Vantorra.Core.Utility.Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Tower>(t => { t.towerName = "Plain"; t.levelTemplate = tower.levelTemplate; t.enemyMask = Towers.TowerArena.ENEMY_MASK; }));
        var again = field.Place(plain, 0, 0);
        // Proves the pool handed back the very same body; with a fresh one the checks below would
        // pass without testing any cleanup.
        Assert.Same(body, again.towerLevel);
        Assert.Null(body.traitAffector);
        Assert.Equal(3f, body.towerStats.range.Value);
        var enemy = TraitArena.EnemyNear(again, new Vector2(3f, 0f));
        // One hit of 50 is dealt and one hit is recorded, so nothing left on the body answered it
        // with another.
        enemy.TakeDamage(50, DamageType.Physical, body.affector, AttackType.Base, false);
        Assert.Single(enemy.hits);
    }

    [Fact]
    public void Every_trait_has_a_name_and_a_description_in_both_languages_and_the_colour_name_tags_it()
    {
        var tables = StringTables.Load(ContentDatabase.FindContentRoot(), Localization.LocalCode.en);
        for (int id = 0; id < ScriptableTrait.TRAIT_COUNT; id++)
        {
            foreach (var locale in new[] { Localization.LocalCode.en, Localization.LocalCode.ko })
            {
                // The locale is passed explicitly, so a text missing in Korean is reported even
                // though the tables were loaded for English.
                Assert.True(tables.Contains("Trait", $"Trait_Name_{id}", locale), $"Trait_Name_{id} missing in {locale}");
                Assert.True(tables.Contains("Trait", $"Trait_Desc_{id}", locale), $"Trait_Desc_{id} missing in {locale}");
            }
        }

        Localization.Service = tables;
        var hawk = new TT_EagleEye { ID = 0, keyValues = new[] { 0.05f } };
        // The colour name is the plain name with a bracketed tag in front; GetLocalizedName on the
        // next line carries no tag.
        Assert.Equal("[4]Hawkgaze", hawk.GetColorName());
        Assert.Equal("Sunborn", new TT_Solar { ID = 14, keyValues = new[] { 20f } }.GetLocalizedName());
    }

    /// <summary>
    /// With a delivery, its values are added to the trait's own before formatting: 0.05 + 0.01
    /// reads 6%, and 0.4 + 0.1 reads +50%. A rest of 15 + 1.5 = 16.5 is shown as 16. For Greed the
    /// delivered 2 is added to the first drop percent, 8 + 2 = 10.
    /// </summary>
    public static TheoryData<ScriptableTrait, float[]?, string> Tooltips => new()
    {
        // trait, the delivery's values (none: the trait's own), the English description
        { new TT_EagleEye { ID = 0, keyValues = new[] { 0.05f } }, null, "5% of its damage" },
        { new TT_EagleEye { ID = 0, keyValues = new[] { 0.05f } }, new[] { 0.01f }, "6% of its damage" },
        { new TT_Overheated { ID = 7, keyValues = new[] { 0.4f, 15f } }, new[] { 0.1f, 1.5f }, "fire rate +50% for 12 seconds, then it rests for 16 seconds" },
        { new TT_Resonance { ID = 9, keyValues = new[] { 3f, 0.02f }, abilityTypes = new[] { Ability.PhysicalDamage, Ability.CriticalChance } }, null, "+3 physical damage and +2% critical chance" },
        { new TT_Greed { ID = 2, keyValues = new[] { 0f }, greedDropTable = new Vantorra.Game.Items.DropTable { dropPercents = new[] { 8f, 3f } } }, new[] { 2f }, "(10% for the first roll)" },
        { new TT_Solar { ID = 14, keyValues = new[] { 20f } }, null, "every 20 defeated enemies" },
    };

    [Theory]
    [MemberData(nameof(Tooltips))]
    public void Tooltips_fill_the_description_with_the_shown_key_values(ScriptableTrait trait, float[]? delivery, string expected)
    {
        Localization.Service = StringTables.Load(ContentDatabase.FindContentRoot(), Localization.LocalCode.en);
        // Stays null for rows without a delivery, which makes the tooltip use the trait's own
        // values alone.
        TraitValueDelivery? d = null;
        if (delivery != null)
        {
            // Sized to the row's values, so a delivery may hold fewer entries than the trait has
            // key values.
            d = new TraitValueDelivery(trait.ID, delivery.Length);
            delivery.CopyTo(d.values, 0);
        }

        Assert.Contains(expected, trait.GetTraitTooltip(d), StringComparison.Ordinal);
    }
}
