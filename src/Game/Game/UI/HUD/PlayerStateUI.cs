/*
 * Keeps the top bar's labels in step with the level manager's gold, souls, level and life, and
 * receives dropped coins and souls. Start takes the references, subscribes and then fills the
 * labels once by hand; from then on they are rewritten from events. The two static drop events are
 * held only from OnEnable to OnDisable, while the level's events stay until OnDestroy, so a
 * disabled bar still follows the numbers but takes no drops. A coin goes out through DropGold with
 * the icon's world point as its target and comes back through PutDropGold.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The top bar's player side: level, experience, life, gold, souls and the shop's five tier odds; the landing place of
/// dropped gold (the drop service's coins fly to the gold icon and pay on arrival) and souls (added at once).
/// </summary>
public class PlayerStateUI : Component
{
    public const string lifeFormat = "{0}/{1}";
    public const string rerollChanceFormat = "<color={0}>{1}%</color>";
    public const string soulHeaderTooltipKey = "Game_UI_Title_Soul";
    public const string soulTooltipKey = "Game_UI_Desc_Soul";
    public const string BR_soulTooltipKey = "Game_UI_Desc_Soul_BR";
    public const string goldHeaderTooltipKey = "Game_UI_Title_Gold";
    public const string goldTooltipKey = "Game_UI_Desc_Gold";
    public const string lifeHeaderTooltipKey = "Game_UI_Title_Life";
    public const string lifeTooltipKey = "Game_UI_Desc_Life";
    public const string levelHeaderTooltipKey = "Game_UI_Title_Level";
    public const string levelTooltipKey = "Game_UI_Desc_Level";

    public Label? levelLabel;
    public Label? xpLabel;
    public Label? lifeLabel;
    public Label? goldLabel;
    public Label? soulLabel;
    public Image? healthImage;
    public Image? goldImage;
    public Image? soulImage;
    /// <summary>
    /// Indexed by the tier's number, like rerollPercentage, so the labels have to be assigned in
    /// tier order.
    /// </summary>
    public readonly Label?[] oddsLabels = new Label?[5];
    public Vector2 tooltipPivot;

    public TowerBuildShop? buildShop;
    public readonly int[] rerollPercentage = new int[5];

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very objects it subscribed to, even
    /// if LevelManager.instance has changed by then.
    /// </summary>
    protected Currency? gold;
    protected Currency? soul;
    protected Level? level;
    protected Life? life;
    protected LevelManager? m_LevelManager;
    protected string soulHeader = "", soulDesc = "", br_SoulDesc = "", goldHeader = "", goldDesc = "", lifeHeader = "", lifeDesc = "", levelHeader = "", levelDesc = "";

    /// <summary>Where the coin sound plays; none plays nothing.</summary>
    public IAudioSource? audioSource;

    public string? coinSFX = GameSounds.COIN;

    // The landing punches of the two icons, made at their first use.
    private IconPunch? goldPunch, soulPunch;
    private Action<int>? putDropGold;
    /// <summary>
    /// Entry i is the text for i life; the array's length minus one is the maximum it was made for.
    /// </summary>
    private string[]? lifeTexts;

    protected override void OnEnable()
    {
        DropManager.goldDropped += DropGold;
        DropManager.soulDropped += DropSoul;
    }

    protected override void OnDisable()
    {
        DropManager.goldDropped -= DropGold;
        DropManager.soulDropped -= DropSoul;
    }

    protected override void Start()
    {
        // Without a level manager the fields stay null; the calls below then show 0 gold and souls
        // and an empty life text, and leave the level, experience and odds labels untouched.
        if (LevelManager.instanceExists)
        {
            m_LevelManager = LevelManager.instance!;
            life = m_LevelManager.life;
            gold = m_LevelManager.gold;
            soul = m_LevelManager.soul;
            level = m_LevelManager.level;
            gold.currencyChanged += UpdateGold;
            soul.currencyChanged += UpdateSoul;
            level.levelChanged += LevelChanged;
            level.xpChanged += UpdateXP;
            life.lifeChanged += UpdateLife;
            m_LevelManager.onExchangeCurrency += TryPlayGoldParticle;
        }

        // The events report only later changes, so the first values are written here.
        UpdateGold();
        UpdateSoul();
        LevelChanged();
        UpdateXP();
        UpdateLife();
        Localized();
        // The delegate is stored so that OnDestroy removes this same one, and null there means
        // that Start never got this far.
        localeChanged = Localized;
        Localization.localeChanged += localeChanged;
        if (buildShop != null)
            buildShop.rerollChanceChanged += UpdateOdds;
    }

    private Action? localeChanged;

    protected override void OnDestroy()
    {
        if (localeChanged != null) Localization.localeChanged -= localeChanged;
        if (gold != null) gold.currencyChanged -= UpdateGold;
        if (soul != null) soul.currencyChanged -= UpdateSoul;
        if (level != null)
        {
            level.levelChanged -= LevelChanged;
            level.xpChanged -= UpdateXP;
        }

        if (life != null) life.lifeChanged -= UpdateLife;
        if (m_LevelManager != null) m_LevelManager.onExchangeCurrency -= TryPlayGoldParticle;
        if (buildShop != null) buildShop.rerollChanceChanged -= UpdateOdds;
    }

    /// <summary>
    /// Fetches the tooltip texts ahead, at Start and at each change of language, so the click
    /// handlers only read fields.
    /// </summary>
    public virtual void Localized()
    {
        int game = (int)Localization.TableCode.Game;
        soulHeader = Localization.GetLocalizedString(game, soulHeaderTooltipKey);
        soulDesc = Localization.GetLocalizedString(game, soulTooltipKey);
        br_SoulDesc = Localization.GetLocalizedString(game, BR_soulTooltipKey);
        goldHeader = Localization.GetLocalizedString(game, goldHeaderTooltipKey);
        goldDesc = Localization.GetLocalizedString(game, goldTooltipKey);
        lifeHeader = Localization.GetLocalizedString(game, lifeHeaderTooltipKey);
        lifeDesc = Localization.GetLocalizedString(game, lifeTooltipKey);
        levelHeader = Localization.GetLocalizedString(game, levelHeaderTooltipKey);
        levelDesc = Localization.GetLocalizedString(game, levelTooltipKey);
    }

    protected void UpdateGold() => set(goldLabel, NumberText.Of(gold?.value ?? 0));

    protected void UpdateSoul() => set(soulLabel, NumberText.Of(soul?.value ?? 0));

    protected void UpdateLife() => set(lifeLabel, life == null ? "" : lifeText(life.currentLife, life.maxLife));

    // PERF: the texts of every life from 0 to the maximum, made when the maximum changes, so a life lost makes no text.
    private string lifeText(int current, int max)
    {
        // Values the table can't hold are formatted on the spot: a maximum above CACHED_MAX, or a
        // life above the maximum, such as 25/20. These checks also keep the index at the end
        // within the array.
        if (max < 0 || max > NumberText.CACHED_MAX || current < 0 || current > max)
            return string.Format(CultureInfo.InvariantCulture, lifeFormat, current, max);
        // The length serves as the key: a maximum of 20 needs 21 entries, 0/20 to 20/20, so
        // another length means another maximum and a new table.
        if (lifeTexts == null || lifeTexts.Length != max + 1)
        {
            lifeTexts = new string[max + 1];
            for (int i = 0; i <= max; i++)
                lifeTexts[i] = string.Format(CultureInfo.InvariantCulture, lifeFormat, i, max);
        }

        return lifeTexts[current];
    }

    /// <summary>
    /// Shows a dash at the highest level, else a text such as 30 / 100. Without an experience table
    /// the label keeps its text.
    /// </summary>
    protected void UpdateXP()
    {
        if (level == null || level.xp_Table == null)
            return;
        set(xpLabel, level.isMaxLv ? "-" : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", level.xp, level.requirementXP));
    }

    /// <summary>
    /// The level counts from 0 and is shown from 1, so lv 4 reads LV 5. Experience and odds depend
    /// on the level, so they are redone here too.
    /// </summary>
    protected void LevelChanged()
    {
        if (level == null)
            return;
        set(levelLabel, "LV " + (level.lv + 1).ToString(CultureInfo.InvariantCulture));
        UpdateXP();
        UpdateOdds();
    }

    protected void UpdateOdds()
    {
        if (buildShop?.rerollChanceTable == null || level == null)
            return;
        for (int t = 0; t < 5; t++)
        {
            // Asks with the level counted from 0, not with the number on the label, and keeps the
            // result in rerollPercentage. A chance of 35 reads 35% in the colour of its tier.
            rerollPercentage[t] = buildShop.GetTierRerollPercent(level.lv, (Tier)t);
            set(oddsLabels[t], string.Format(CultureInfo.InvariantCulture, rerollChanceFormat, Vantorra.Data.EWData.GetRarityLightColorString((Tier)t), rerollPercentage[t]));
        }
    }

    private static void set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    // ----- Drops -----

    protected void DropGold(DropCurrency coin)
    {
        if (!stillHere())
            return;
        // PERF: one delegate for every coin, not a new one per drop.
        coin.OnDrop(iconWorldPoint(goldImage), putDropGold ??= PutDropGold);
    }

    // A bar left behind by an engine runtime that was shut down without disabling it lets go of the static events.
    private bool stillHere()
    {
        // HasCurrent is tested before Current is read. All three must hold: the bar isn't
        // destroyed, a runtime is current, and the bar belongs to that runtime.
        if (!IsDestroyed && Engine.Runtime.HasCurrent && ReferenceEquals(GameObject.Runtime, Engine.Runtime.Current))
            return true;
        DropManager.goldDropped -= DropGold;
        DropManager.soulDropped -= DropSoul;
        return false;
    }

    /// <summary>
    /// Handed to each coin as its callback. The label isn't written here: UpdateGold does that when
    /// the currency raises currencyChanged.
    /// </summary>
    public void PutDropGold(int value)
    {
        punch(goldImage);
        if (!string.IsNullOrEmpty(coinSFX))
            audioSource?.PlayOneShot(coinSFX);
        gold?.AddValue(value);
    }

    protected void DropSoul(int value)
    {
        if (stillHere())
            PutDropSoul(value);
    }

    public void PutDropSoul(int value)
    {
        punch(soulImage);
        soul?.AddValue(value);
    }

    /// <summary>The souls turned into gold at a round's end: the drop service's gold burst at the gold icon.</summary>
    protected void TryPlayGoldParticle(int value)
    {
        // Only the picture of the exchange: no gold is added here, and an exchange of 0 shows
        // nothing.
        if (value <= 0)
            return;
        punch(goldImage);
        if (Items.DropManager.instanceExists && goldImage != null)
            Items.DropManager.instance!.PlayGoldBurst(iconWorldPoint(goldImage));
    }

    private void punch(Image? icon)
    {
        if (icon == null)
            return;
        // A punch is bound to its icon's transform at the first use, so goldImage and soulImage
        // have to stay the same objects after that.
        IconPunch p;
        if (ReferenceEquals(icon, goldImage))
            p = goldPunch ??= new IconPunch(icon.Transform, new Vector3(0.15f), 0.3f);
        else if (ReferenceEquals(icon, soulImage))
            p = soulPunch ??= new IconPunch(icon.Transform, new Vector3(0.15f), 0.3f);
        else
            return;
        p.Play();
    }

    protected override void Update()
    {
        // Moves the punches on by the frame's time; each is null until its icon is first punched.
        goldPunch?.Step(Time.DeltaTime);
        soulPunch?.Step(Time.DeltaTime);
    }

    /// <summary>The world point under the life icon's centre, where enemies' shots at the player's life fly to.</summary>
    public Vector2 healthImageWorldPoint => iconWorldPoint(healthImage);

    /// <summary>The world point under the gold icon (where a board object's coins start).</summary>
    public Vector2 goldImageWorldPoint => iconWorldPoint(goldImage);

    /// <summary>The world point under the icon's centre, where coins fly to.</summary>
    private static Vector2 iconWorldPoint(Image? icon)
    {
        // Goes from canvas to screen to world. Without an icon or a canvas the result is the zero
        // point, and without a main camera it stays in screen units.
        if (icon == null)
            return Vector2.Zero;
        Canvas? canvas = icon.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null)
            return Vector2.Zero;
        Vector2 screen = canvas.RootCanvas.CanvasToScreen(icon.RectTransform.CanvasBounds.Center);
        return Camera.Main is { } camera ? camera.ScreenToWorldPoint(screen) : screen;
    }

    // ----- Tooltips -----

    public void OnClickedSoulIcon() => show(soulImage, soulHeader, GameMaster.levelMode == LevelMode.BossRush ? br_SoulDesc : soulDesc);

    public void OnClickedGoldIcon() => show(goldImage, goldHeader, goldDesc);

    public void OnClickedLifeIcon() => show(healthImage, lifeHeader, lifeDesc);

    public void OnClickedLevel() => show(levelLabel, levelHeader, levelDesc);

    private void show(Graphic? at, string header, string desc)
    {
        if (at == null)
            return;
        Canvas? canvas = at.GameObject.GetComponentInParent<Canvas>();
        // Tooltips are placed in screen units, so the camera step of iconWorldPoint is left out.
        // Outside a canvas the tooltip still opens, at the zero point.
        Vector2 screen = canvas == null ? Vector2.Zero : canvas.RootCanvas.CanvasToScreen(at.RectTransform.CanvasBounds.Center);
        DialogSystem.ShowTooltip(screen, header, desc, tooltipPivot);
    }
}
