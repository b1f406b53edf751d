/*
 * Builds the panels at the left of the board: a stat board with a tower panel and an enemy panel,
 * and a damage panel with its button. buildPanels makes them all and joins them in the DisplayTab
 * it returns; towerPanel and enemyPanel lay out their values with statRow and iconButton. Both
 * share one StatTooltipUI, and each row stores its own transform there. Labels start empty and are
 * filled by the info components, so this code fixes only place, look and listeners. Objects are
 * kept inactive while their fields are being set.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Panels;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI;

public static partial class BattleScreen
{
    private static string ui(string key) => Localization.GetLocalizedString((int)Localization.TableCode.UI, key);

    /// <summary>
    /// Goes from the stat to its key and from there to the text in the Const table, whereas ui
    /// reads the UI table with the key given.
    /// </summary>
    private static string statName(Ability a) => Localization.GetLocalizedString((int)Localization.TableCode.Const, Vantorra.Data.EWData.GetAbilityKey(a));

    /// <summary>
    /// The stat board on the left of the board (a tapped tower or enemy) and the damage panel that shares its place,
    /// with the tab that switches them.
    /// </summary>
    private static DisplayTab buildPanels(Transform canvas, RadiusVisualizerController radius, Action click)
    {
        // Kept inactive until the tab has both of its panels, and activated after the board, so
        // the stat board is already active when the tab starts.
        var root = new GameObject("Panels", active: false);
        var board = W.Element("Stat board", canvas, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 10), new Vector2(250, 430));
        var boardGo = board.GameObject;
        boardGo.SetActive(false);
        DisplayStatUI stat = boardGo.AddComponent<DisplayStatUI>();
        stat.radiusVisualizerController = radius;
        // Has to exist before the two panels are built, because their rows write into its fields
        // and their listeners capture it.
        stat.statTooltipUI = boardGo.AddComponent<StatTooltipUI>();
        stat.towerInfoDisplayer = towerPanel(board.Transform, stat.statTooltipUI, click);
        stat.enemyInfoDisplayer = enemyPanel(board.Transform, stat.statTooltipUI, click);

        var dps = dpsPanel(canvas, click);
        DisplayTab tab = root.AddComponent<DisplayTab>();
        tab.statUI = stat;
        tab.dpsUI = dps;
        // The button already has the click action from dpsPanel; opening the panel is added here
        // because the tab does not exist earlier.
        dps.displayButton!.AddListener(tab.DisplayDpsUI);
        boardGo.SetActive(true);
        root.SetActive(true);
        return tab;
    }

    /// <summary>
    /// A background that fills its parent. Tower and enemy panel both use it on the same board and
    /// so lie exactly on top of each other, which is why each is switched off at the end of its
    /// builder.
    /// </summary>
    private static RectTransform panelPlate(Transform parent, string name)
    {
        var rt = W.Element(name, parent);
        rt.StretchToParent();
        W.Plate(rt, new Color(0.1f, 0.12f, 0.16f, 0.94f));
        return rt;
    }

    /// <summary>
    /// One line with the stat's name on the left and its value on the right. Returns the empty
    /// value label for the caller to keep; anchor receives the transform of the tappable strip.
    /// Rows go down by 28 from -118: row 0 starts there, row 6 at -286.
    /// </summary>
    private static Label statRow(Transform parent, StatTooltipUI tooltip, Ability ability, int row, Action click, out Transform anchor)
    {
        float y = -118 - row * 28;
        W.TextLine(parent, statName(ability), 17, new Vector2(0, 1), new Vector2(0, 1), new Vector2(14, y), new Vector2(140, 26));
        var value = W.TextLine(parent, "", 17, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-14, y), new Vector2(90, 26), TextAlignment.Right);
        // The strip starts one unit above the text and is 28 high, equal to the row step, so
        // strips meet without a gap or an overlap: row 0 covers -117 to -145 and row 1 goes on
        // from -145.
        var hit = W.Element("Explain " + ability, parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, y + 1), new Vector2(234, 28));
        var img = hit.GameObject.AddComponent<Image>();
        // Practically invisible, yet still an image over the texts that can be hit, which the
        // button needs to receive taps.
        img.Color = new Color(1, 1, 1, 0.001f);
        var button = hit.GameObject.AddComponent<Button>();
        // The tooltip takes the stat as a number, so the enum's numeric value is passed and the
        // handler must read it as the same enum.
        int code = (int)ability;
        button.AddListener(() => { click(); tooltip.OnButtonClicked(code); });
        anchor = hit.Transform;
        return value;
    }

    /// <summary>
    /// Returns the inner icon and not the button, since the caller changes only the picture. The
    /// listener is attached once here, so clicked has to include the click action itself, as the
    /// callers' lambdas do.
    /// </summary>
    private static Image iconButton(Transform parent, string name, Vector2 at, Action clicked)
    {
        var rt = W.Element(name, parent, new Vector2(0, 1), new Vector2(0, 1), at, new Vector2(40, 40));
        W.Plate(rt, new Color(0.2f, 0.22f, 0.28f, 1f));
        var iconRt = W.Element("Icon", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(34, 34));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        rt.GameObject.AddComponent<Button>().AddListener(clicked);
        return icon;
    }

    /// <summary>
    /// Fills a TowerInfoUI from top to bottom: portrait, name and stars, then trait and skill,
    /// seven stat rows, and the equipment slots along the lower edge. The last row ends at -312 and
    /// the slots begin at -346 on a board 430 high, so one more row of 28 is all that fits between
    /// them.
    /// </summary>
    private static TowerInfoUI towerPanel(Transform board, StatTooltipUI tooltip, Action click)
    {
        var plate = panelPlate(board, "Tower panel");
        TowerInfoUI info = plate.GameObject.AddComponent<TowerInfoUI>();
        var iconRt = W.Element("Tower icon", plate.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(56, 56));
        info.towerIcon = iconRt.GameObject.AddComponent<Image>();
        info.towerIcon.PreserveAspect = true;
        info.nameLabel = W.TextLine(plate.Transform, "", 20, new Vector2(0, 1), new Vector2(0, 1), new Vector2(74, -12), new Vector2(170, 26));
        var stars = W.Element("Level", plate.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(74, -42), new Vector2(96, 22));
        info.levelImage = stars.GameObject.AddComponent<Image>();
        info.levelImage.PreserveAspect = true;
        info.levelStars = levelStarSprites();
        info.traitIcon = iconButton(plate.Transform, "Trait", new Vector2(10, -72), () => { click(); info.OnClickTraitIcon(); });
        info.traitNameLabel = W.TextLine(plate.Transform, "", 15, new Vector2(0, 1), new Vector2(0, 1), new Vector2(54, -80), new Vector2(70, 24));
        info.skillIcon = iconButton(plate.Transform, "Skill", new Vector2(126, -72), () => { click(); info.OnClickSkillIcon(); });
        info.skillNameLabel = W.TextLine(plate.Transform, "", 15, new Vector2(0, 1), new Vector2(0, 1), new Vector2(170, -80), new Vector2(76, 24));
        // The row number sets only the position. The out argument must be the tooltip field of the
        // same stat, or the strip of one stat would be stored under another.
        info.manaLabel = statRow(plate.Transform, tooltip, Ability.FullMana, 0, click, out tooltip.fullManaTransform);
        info.damageLabel = statRow(plate.Transform, tooltip, Ability.PhysicalDamage, 1, click, out tooltip.damageTransform);
        info.skillDamageLabel = statRow(plate.Transform, tooltip, Ability.SkillDamageIncrement, 2, click, out tooltip.skillIncrementTransform);
        info.fireRateLabel = statRow(plate.Transform, tooltip, Ability.FireRate, 3, click, out tooltip.fireRateTransform);
        info.rangeLabel = statRow(plate.Transform, tooltip, Ability.Range, 4, click, out tooltip.rangeTransform);
        info.criticalChanceLabel = statRow(plate.Transform, tooltip, Ability.CriticalChance, 5, click, out tooltip.criticalChanceTransform);
        info.criticalDamageLabel = statRow(plate.Transform, tooltip, Ability.CriticalRate, 6, click, out tooltip.criticalDamageTransform);
        for (int i = 0; i < TowerInfoUI.maxEquipmentCount; i++)
        {
            var copy = slotTemplate(false).Instantiate(plate.Transform);
            var slot = copy.GetComponent<ItemSlot>()!;
            // Replaces the template's top left placement with one measured from the lower left,
            // and its 96 units with 70. The step of 78 leaves 8 between slots; the slot at index 2
            // ends at 240 on a board 250 wide.
            slot.rectTransform.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(14 + i * 78, 14), new Vector2(70, 70));
            // A copy for the lambda: the loop variable is shared by all rounds, so capturing i
            // itself would give every slot the value it has after the loop.
            int index = i;
            // The template has already attached the slot's own OnClicked; it is dropped so that a
            // tap runs only the panel's handler.
            slot.m_Button!.RemoveAllListeners();
            slot.m_Button.AddListener(() => { click(); info.OnClickItemIcon(index); });
            // Hidden until the panel has an item to show in it.
            copy.SetActive(false);
            info.itemSlots[i] = slot;
        }

        plate.GameObject.SetActive(false);
        return info;
    }

    /// <summary>
    /// The counterpart of towerPanel for enemies. It shares the tooltip but fills four other
    /// transforms in it, so neither builder overwrites what the other stored.
    /// </summary>
    private static EnemyInfoUI enemyPanel(Transform board, StatTooltipUI tooltip, Action click)
    {
        var plate = panelPlate(board, "Enemy panel");
        EnemyInfoUI info = plate.GameObject.AddComponent<EnemyInfoUI>();
        var portrait = W.Element("Portrait", plate.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(56, 56));
        info.enemyPortrait = portrait.GameObject.AddComponent<Image>();
        info.enemyPortrait.PreserveAspect = true;
        info.nameLabel = W.TextLine(plate.Transform, "", 20, new Vector2(0, 1), new Vector2(0, 1), new Vector2(74, -12), new Vector2(170, 26));
        W.TextLine(plate.Transform, ui("UI_Panel_Health"), 16, new Vector2(0, 1), new Vector2(0, 1), new Vector2(74, -40), new Vector2(70, 24));
        info.maxHealthLabel = W.TextLine(plate.Transform, "", 16, new Vector2(0, 1), new Vector2(0, 1), new Vector2(140, -40), new Vector2(100, 24));
        W.TextLine(plate.Transform, ui("UI_Panel_Souls"), 16, new Vector2(0, 1), new Vector2(0, 1), new Vector2(74, -64), new Vector2(70, 24));
        info.soulLabel = W.TextLine(plate.Transform, "", 16, new Vector2(0, 1), new Vector2(0, 1), new Vector2(140, -64), new Vector2(100, 24));
        info.speedLabel = statRow(plate.Transform, tooltip, Ability.Speed, 0, click, out tooltip.speedTransform);
        info.physicalArmorLabel = statRow(plate.Transform, tooltip, Ability.PhysicalArmor, 1, click, out tooltip.physicalArmorTransform);
        info.magicalArmorLabel = statRow(plate.Transform, tooltip, Ability.MagicalArmor, 2, click, out tooltip.magicalArmorTransform);
        info.reductionLabel = statRow(plate.Transform, tooltip, Ability.Reduction, 3, click, out tooltip.reductionTransform);
        // Two skills, so the arrays for icons and names in EnemyInfoUI need at least two places.
        // The icons start at -240, below the last stat row, which ends at -228.
        for (int i = 0; i < 2; i++)
        {
            int index = i;
            info.skillIcon[i] = iconButton(plate.Transform, "Skill " + i, new Vector2(10, -240 - i * 50), () => { click(); info.OnClickEnemySkillIcon(index); });
            info.skillNameLabels[i] = W.TextLine(plate.Transform, "", 15, new Vector2(0, 1), new Vector2(0, 1), new Vector2(58, -248 - i * 50), new Vector2(180, 24));
        }

        plate.GameObject.SetActive(false);
        return info;
    }

    /// <summary>The damage panel (hidden) and the button that opens it, under the stat board.</summary>
    private static DisplayDpsUI dpsPanel(Transform canvas, Action click)
    {
        // Centred at -236 and 40 high, its top is at -216, just under the stat board's lower edge
        // at -205.
        var open = W.Element("Damage button", canvas, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, -236), new Vector2(120, 40));
        W.Plate(open, new Color(0.2f, 0.32f, 0.55f, 1f));
        W.FillText(open.Transform, ui("UI_Panel_Damage"), 18, TextAlignment.Center);
        var button = open.GameObject.AddComponent<Button>();
        button.AddListener(click);

        // Sets the panel's height as well as the number of displayers: 60 + 5 * 52 = 320. The last
        // row ends at -300, so a change here keeps rows and panel in step.
        const int rows = 5;
        var rt = W.Element("Damage panel", canvas, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 10), new Vector2(250, 60 + rows * 52));
        rt.GameObject.SetActive(false);
        W.Plate(rt, new Color(0.1f, 0.12f, 0.16f, 0.94f));
        W.TextLine(rt.Transform, ui("UI_Panel_Damage"), 20, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(230, 28), TextAlignment.Center);
        DisplayDpsUI dps = rt.GameObject.AddComponent<DisplayDpsUI>();
        dps.displayButton = button;
        var close = W.SmallButton(rt.Transform, "x", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-4, -4), click);
        close.AddListener(dps.Hide);
        // One array and one fill sprite serve all rows, so a change to an element of the array
        // would show in each of them.
        Sprite?[] stars = levelStarSprites();
        Sprite? fill = art(ScreenArt.BAR_FILL);
        dps.displayers = new ActorDpsDisplayer[rows];
        for (int i = 0; i < rows; i++)
        {
            var row = W.Element("Row " + i, rt.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -44 - i * 52), new Vector2(230, 48));
            var d = row.GameObject.AddComponent<ActorDpsDisplayer>();
            var icon = W.Element("Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44));
            d.actorIcon = icon.GameObject.AddComponent<Image>();
            d.actorIcon.PreserveAspect = true;
            var level = W.Element("Level", row.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, -2), new Vector2(44, 12));
            d.actorLevel = level.GameObject.AddComponent<Image>();
            d.actorLevel.PreserveAspect = true;
            d.starSprites = stars;
            var back = W.Element("Bar", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(52, -8), new Vector2(170, 12));
            back.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 1f);
            var bar = W.Element("Fill", back.Transform);
            bar.StretchToParent();
            d.dpsBar = bar.GameObject.AddComponent<Image>();
            d.dpsBar.Sprite = fill;
            // A filled image is cut to a share of its full size, so the bar can show a part
            // without its rectangle being resized.
            d.dpsBar.Type = ImageType.Filled;
            d.dpsBar.Color = new Color(0.95f, 0.55f, 0.25f, 1f);
            d.dpsLabel = W.TextLine(row.Transform, "", 17, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(52, 10), new Vector2(170, 22));
            // Rows start hidden, so that only those given an actor need to be shown.
            row.GameObject.SetActive(false);
            dps.displayers[i] = d;
        }

        // Switched on once with every field set, so that start-up work tied to the first
        // activation is done now and not when the player first opens the panel; then hidden again.
        rt.GameObject.SetActive(true);
        rt.GameObject.SetActive(false);
        return dps;
    }

    // Stars for levels 1 to 4: that many stars side by side.
    private static Sprite?[] levelStarSprites()
    {
        // Indexed by level minus 1: level 3 is at index 2 and is a picture 48 by 16 with three
        // stars. A level outside 1 to 4 has no entry.
        var sprites = new Sprite?[4];
        for (int level = 1; level <= 4; level++)
            sprites[level - 1] = Sprite.Whole(starsTexture(level), 16);
        return sprites;
    }

    private static readonly Color starColor = new Color(1f, 0.84f, 0.3f, 1f);

    /// <summary>A row of five-pointed stars, 16 pixels each.</summary>
    private static Texture starsTexture(int count) => ProceduralTextures.Draw("level-stars-" + count, 16 * count, 16, (x, y) =>
    {
        // The remainder repeats the same star in each 16-pixel cell, and 7.5 is the middle of
        // pixels 0 to 15, so x = 20 in the second cell is drawn like x = 4 in the first.
        float dx = x % 16 - 7.5f, dy = y - 7.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        // The quarter turn moves angle 0 to the direction of y = 0, so one point of the star lies
        // exactly that way.
        float a = MathF.Atan2(dy, dx) + MathF.PI / 2f;
        // Radius of the star's edge at this angle: between the inner and outer points, five times around.
        float t = MathF.Abs(((a / (2f * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        // At angle 0 the fraction is 0, t is 1 and the edge is 7.5, a point. At 36 degrees the
        // fraction is 0.5, t is 0 and the edge is 3.2, a notch. At 18 degrees t is 0.5 and the
        // edge 5.35. Negative angles are first folded into 0 to 1, so -18 degrees gives 0.75 and
        // the same edge as 18.
        float edge = 3.2f + (7.5f - 3.2f) * t;
        return r <= edge ? starColor : new Color(0, 0, 0, 0);
    });
}
