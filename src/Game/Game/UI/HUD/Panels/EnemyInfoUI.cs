/*
 * Fills the enemy panel of the stat board from an ActorDescription and answers clicks on its skill
 * icons. UpdateDisplay rewrites the whole panel, while EnemyDied replaces only speed, armours and
 * reduction with base values; both send those four through show, which formats them and sets the
 * labels. DisplayStatUI drives it, calling UpdateDisplay on opening and on each stat change. The
 * skills stored by the last update are what a click explains, so they outlast the enemy's death.
 */
using System.Globalization;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.Panels;

/// <summary>The enemy half of the stat board: health, name, souls, speed, armours, reduction and up to two skills.</summary>
public class EnemyInfoUI : Component
{
    /// <summary>
    /// Scales speed for display before the fraction is cut: a speed of 1.25 is shown as 125.
    /// </summary>
    public const int speedMulitplier = 100;

    public Image? enemyPortrait;
    public Label? maxHealthLabel;
    public Label? nameLabel;
    public Label? soulLabel;
    public Label? speedLabel;
    public Label? physicalArmorLabel;
    public Label? magicalArmorLabel;
    public Label? reductionLabel;
    /// <summary>
    /// Slot 0 holds skill A and slot 1 skill B, in step with skillIcon and currentEnemySkill; the
    /// loop in UpdateDisplay indexes both slots, so the arrays must keep at least two elements.
    /// Null elements are skipped.
    /// </summary>
    public Label?[] skillNameLabels = new Label?[2];
    public Image?[] skillIcon = new Image?[2];
    public System.Numerics.Vector2 tooltipPivot = new System.Numerics.Vector2(1f, 0f);
    public Canvas? canvas;

    public readonly SkillData?[] currentEnemySkill = new SkillData?[2];

    /// <summary>The texts as shown: health, souls, speed, physical armour, magical armour, reduction.</summary>
    public readonly string[] statTexts = new string[6];

    public void UpdateDisplay(ActorDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var inv = CultureInfo.InvariantCulture;
        if (enemyPortrait != null && description.actorIcon != null)
            enemyPortrait.Sprite = ArtSprites.TryGet(description.actorIcon);
        // An image without a sprite is switched off, so a path that TryGet can't resolve leaves no
        // blank portrait.
        if (enemyPortrait != null)
            enemyPortrait.Enabled = enemyPortrait.Sprite != null;
        if (nameLabel != null)
            nameLabel.Text = description.actorName;
        // Health and souls are written only here, not in show, which is why they stay unchanged on
        // a dead enemy's board.
        statTexts[0] = description.maxHealth.ToString(inv);
        statTexts[1] = description.soulCount.ToString(inv);
        var s = description.actorStat;
        // The int casts cut toward zero, so an armour of 12.9 reads 12 and -0.5 reads 0. Reduction
        // is a fraction turned into percent and keeps its decimals: 0.125 becomes 12.5.
        show((int)(s.speed.Value * speedMulitplier), (int)s.physicalArmor.Value, (int)s.magicalArmor.Value, s.reduction.Value * 100f);

        float fontSize = GameMaster.currentLanguage == Localization.LocalCode.ko ? 18 : 15;
        SkillData?[] skills = { description.actorSkillA, description.actorSkillB };
        for (int i = 0; i < 2; i++)
        {
            // Stored even when null, so that a skill of the enemy shown before can't be opened
            // from an empty slot.
            currentEnemySkill[i] = skills[i];
            if (skillNameLabels[i] is { } label)
            {
                label.Text = skills[i]?.GetLocalizedName() ?? "";
                label.FontSize = fontSize;
                label.GameObject.SetActive(skills[i] != null);
            }

            if (skillIcon[i] is { } icon)
            {
                icon.Sprite = skills[i]?.skillIcon != null ? ArtSprites.TryGet(skills[i]!.skillIcon!) : null;
                icon.Enabled = icon.Sprite != null;
                // The icon sits on its button: both go when there is no skill.
                (icon.Transform.Parent?.GameObject ?? icon.GameObject).SetActive(skills[i] != null);
            }
        }

        if (maxHealthLabel != null)
            maxHealthLabel.Text = statTexts[0];
        if (soulLabel != null)
            soulLabel.Text = statTexts[1];
    }

    /// <summary>A dead enemy's board keeps its base speed, armours and reduction.</summary>
    public void EnemyDied(ActorStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        show((int)(stats.speed.baseValue * speedMulitplier), (int)stats.physicalArmor.baseValue, (int)stats.magicalArmor.baseValue, stats.reduction.baseValue * 100f);
    }

    public void CanvasEnabled(bool enabled)
    {
        if (canvas != null)
            canvas.Enabled = enabled;
        GameObject.SetActive(enabled);
    }

    public void OnClickEnemySkillIcon(int index)
    {
        // The range test comes first and guards the array access; an empty slot is then ignored
        // the same way.
        if (index is < 0 or > 1 || currentEnemySkill[index] is not { } skill)
            return;
        // Without an icon image for the slot, the tooltip opens at the panel's own position.
        DialogSystem.ShowTooltip(skillIcon[index]?.Transform.Position2D ?? Transform.Position2D, skill.GetColorName(), skill.GetLocalizedTooltip(), tooltipPivot);
    }

    /// <summary>
    /// Fills slots 2 to 5 of statTexts even where a label is missing, so the texts can be read
    /// without any widgets. Invariant culture keeps the decimal point the same in every language.
    /// </summary>
    private void show(int speed, int physical, int magical, float reduction)
    {
        var inv = CultureInfo.InvariantCulture;
        statTexts[2] = speed.ToString(inv);
        statTexts[3] = physical.ToString(inv);
        statTexts[4] = magical.ToString(inv);
        statTexts[5] = reduction.ToString(inv);
        if (speedLabel != null)
            speedLabel.Text = statTexts[2];
        if (physicalArmorLabel != null)
            physicalArmorLabel.Text = statTexts[3];
        if (magicalArmorLabel != null)
            magicalArmorLabel.Text = statTexts[4];
        if (reductionLabel != null)
            reductionLabel.Text = statTexts[5];
    }
}
