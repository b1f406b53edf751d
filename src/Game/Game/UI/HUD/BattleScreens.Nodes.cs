/*
 * Builds the merchant, treasure, rest and event screens in code when buildNodeScreens runs, and
 * leaves their canvases disabled. Each builder makes widgets through W, hands them to a game
 * component (Merchant, TreasureLoader, Rest, EventDisplayer) and wires the buttons to component
 * methods, so the rules of a node run there and not here. Those four components sit on inactive
 * objects that are switched on only once their fields are filled, and are then stored in the
 * public fields. The treasure odds come from a TreasureNodeOdds asset, which checks its own table
 * in Validate and gives the loader a copy of its weights.
 */
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>The node screens of the map board: the merchant, the treasure node, the rest site and the event node.</summary>
public sealed partial class BattleScreens
{
    /// <summary>Cards of the merchant.</summary>
    public const int merchantCards = 5;

    /// <summary>Where the rest site's behaviours are read from, in card order; the fourth is the sleep.</summary>
    public static readonly string[] restBehaviorPaths = { "rest/bonfire", "rest/hearty-meal", "rest/training", "rest/sleep" };

    /// <summary>The treasure node's tier odds and gold.</summary>
    public const string TREASURE_NODE_ODDS = "items/treasure-node";

    /// <summary>
    /// This field and the four after it are null until buildNodeScreens has run. Each is assigned
    /// near the end of its builder, so a reader never gets a half-wired component.
    /// </summary>
    public Merchant merchant = null!;
    public TreasureLoader treasureLoader = null!;
    public Rest rest = null!;
    public EventDisplayer events = null!;
    public Events.ReinforcementManagement reinforcements = null!;

    /// <summary>Face-down cards of an event deal.</summary>
    public const int eventCards = 5;

    /// <summary>
    /// Ties the label to a key of the Game table and returns it, so that making and localizing a
    /// widget fit in one expression. This is why the widgets wrapped in it are mostly created with
    /// an empty text.
    /// </summary>
    private static Label loc(Label l, string key) => W.Localize(l, Localization.TableCode.Game, key);

    private static Button loc(Button b, string key) => W.Localize(b, Localization.TableCode.Game, key);

    /// <summary>
    /// A text that does not parse as a colour gives white instead of an exception.
    /// </summary>
    private static Color hex(string text) => Color.TryParseHex(text, out Color c) ? c : Color.White;

    /// <summary>
    /// The builders do not use each other's results. The reinforcement row has no builder of its
    /// own and is made at the end of buildEvent.
    /// </summary>
    private void buildNodeScreens()
    {
        buildMerchant();
        buildTreasureNode();
        buildRest();
        buildEvent();
    }

    private void buildEvent()
    {
        var canvas = W.Canvas("EventCanvas", 6);
        W.Panel("Shade", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.08f, 0.07f, 0.92f));
        loc(W.Label("Title", canvas.Transform, new Vector2(0, 300), new Vector2(600, 50), "", 36), "Game_Event_Title");
        // Inactive from the start, so that the component added next does not go live before its
        // canvas, cards and buttons are assigned; SetActive near the end of the method starts it.
        var go = new GameObject("EventDisplayer", canvas.Transform, active: false);
        var d = go.AddComponent<EventDisplayer>();
        d.m_Canvas = canvas;
        // Without loaded content the call yields null, which is not true, so a missing database
        // and a missing entry both leave the library unassigned here.
        if (GameContent.Current?.Database.TryGet(Events.EventLibrary.LIBRARY, out Events.EventLibrary? library) == true)
            d.eventLibrary = library;
        var row = W.Element("Cards", canvas.Transform, new Vector2(0, 20), new Vector2(1240, 400));
        d.layout = row.GameObject;
        d.eventCards = new EventCardUI[eventCards];
        const float width = 210f, gap = 24f;
        for (int i = 0; i < eventCards; i++)
        {
            // Centres the row on zero: with five cards and a step of 210 + 24 = 234 the centres
            // are -468, -234, 0, 234 and 468. The outer edges reach 573 to each side, inside the
            // 1240 wide parent.
            float x = (i - (eventCards - 1) / 2f) * (width + gap);
            var card = W.Element("EventCard" + i, row.Transform, new Vector2(x, 0), new Vector2(width, 320));
            var c = card.GameObject.AddComponent<EventCardUI>();
            c.m_CanvasGroup = card.GameObject.AddComponent<CanvasGroup>();
            // This image is both the card's frame and the button's target graphic, so the whole
            // card can be clicked.
            var img = card.GameObject.AddComponent<Image>();
            img.Sprite = W.Frame(ScreenArt.CARD);
            img.Type = ImageType.Sliced;
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = img;
            button.AddListener(c.OnClick);
            c.m_Button = button;
            var back = W.Element("Back", card.Transform, Vector2.Zero, new Vector2(width, 320));
            // The cover and the mark lie over the card's own image. Were they to take pointer
            // hits, they would catch the clicks meant for the button beneath them; the labels and
            // the icon of the face are set the same way for the same reason.
            W.Panel("Cover", back.Transform, Vector2.Zero, new Vector2(width - 16, 304), new Color(0.16f, 0.3f, 0.26f, 1f)).RaycastTarget = false;
            W.Icon("Mark", back.Transform, Vector2.Zero, new Vector2(96, 96), ScreenArt.MAP_EVENT).RaycastTarget = false;
            c.back = back.GameObject;
            var face = W.Element("Face", card.Transform, Vector2.Zero, new Vector2(width, 320));
            c.nameLabel = W.Label("Name", face.Transform, new Vector2(0, 124), new Vector2(width - 20, 40), "", 21);
            c.eventIcon = W.Icon("Icon", face.Transform, new Vector2(0, 50), new Vector2(80, 80), ScreenArt.MAP_EVENT);
            c.descriptionLabel = W.Label("Description", face.Transform, new Vector2(0, -70), new Vector2(width - 24, 150), "", 17);
            foreach (var l in new[] { c.nameLabel, c.descriptionLabel })
                l.RaycastTarget = false;
            c.eventIcon.RaycastTarget = false;
            c.face = face.GameObject;
            // The face starts hidden while the back stays visible, so a new card lies face down.
            face.GameObject.SetActive(false);
            d.eventCards[i] = c;
        }

        var hint = loc(W.Label("Hint", canvas.Transform, new Vector2(0, -212), new Vector2(900, 36), "", 22), "Game_Event_Hint");
        d.tooltip = hint.GameObject;
        d.openCountLabel = W.Label("OpenCount", canvas.Transform, new Vector2(0, 250), new Vector2(600, 36), "", 24);
        d.confirmButton = loc(W.Button("EventConfirm", canvas.Transform, new Vector2(0, -280), new Vector2(220, 56), "", d.Confirm, 22), "Game_Common_Confirm");
        // A dark sheet of the same size as the confirm button. It only dims the button and lets
        // clicks through, so whether a click counts is not decided by this picture.
        var cover = W.Panel("Used", d.confirmButton.Transform, Vector2.Zero, new Vector2(220, 56), new Color(0, 0, 0, 0.45f));
        cover.RaycastTarget = false;
        d.disableConfirmImage = cover.GameObject;
        d.rewardRerollButton = loc(W.Button("EventRewardReroll", canvas.Transform, new Vector2(-500, -280), new Vector2(220, 56), "", d.OnRewardReroll, 20), "Game_Event_RewardReroll");
        d.extraRerollButton = loc(W.Button("EventExtraReroll", canvas.Transform, new Vector2(-260, -280), new Vector2(220, 56), "", d.OnExtraReroll, 20), "Game_Event_ExtraReroll");
        d.exitButton = loc(W.Button("EventExit", canvas.Transform, new Vector2(430, -280), new Vector2(200, 56), "", d.ExitMode, 22), "Game_Node_Leave");
        // A group on the button itself lets the way out be faded or blocked without touching the
        // rest of the screen.
        d.exitGroup = d.exitButton.GameObject.AddComponent<CanvasGroup>();
        var sounds = new GameObject("Event sounds", canvas.Transform);
        d.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        d.rerollSFX = BOARD_SOUND;
        canvas.Enabled = false;
        go.SetActive(true);
        events = d;

        // The run's reinforcements: a row of icons with their counts over the field.
        var row2 = W.Canvas("ReinforcementCanvas", 2);
        var datum = W.Element("Reinforcements", row2.Transform, new Vector2(-300, 320), new Vector2(28, 28));
        // Same order as for the screens: add to an inactive object, set the datum point, then
        // activate.
        var holder = new GameObject("ReinforcementManagement", row2.Transform, active: false).AddComponent<Events.ReinforcementManagement>();
        holder.datumPoint = datum;
        holder.GameObject.SetActive(true);
        reinforcements = holder;
    }

    private void buildMerchant()
    {
        var canvas = W.Canvas("MerchantCanvas", 6);
        var go = new GameObject("Merchant", canvas.Transform, active: false);
        W.Panel("Shade", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.08f, 0.07f, 0.06f, 0.9f));
        loc(W.Label("Title", canvas.Transform, new Vector2(0, 300), new Vector2(600, 50), "", 36), "Game_Merchant_Title");
        var m = go.AddComponent<Merchant>();
        m.m_Canvas = canvas;
        m.cardWidth = 220f;
        m.space = 8f;
        // Centre of the leftmost card when the row is centred on zero. Each card takes its width
        // plus a space on both sides, 220 + 16 = 236, so five cards start at -(5 - 1) * 236 / 2 =
        // -472. Changing cardWidth or space has to happen before this line.
        m.datumPoint = new Vector2(-(merchantCards - 1) * (m.cardWidth + 2 * m.space) / 2f, 0);
        m.bg = W.Element("Panel", canvas.Transform, new Vector2(0, 40), new Vector2(1240, 400));
        m.slots = new MerchantItemSlot[merchantCards];
        for (int i = 0; i < merchantCards; i++)
        {
            // Cards are created on one spot and switched off below; spreading them out from the
            // datum point and showing them is not done in this builder.
            var card = W.Element("MerchantCard" + i, m.bg.Transform, Vector2.Zero, new Vector2(m.cardWidth, 380));
            W.Window("Frame", card.Transform, Vector2.Zero, new Vector2(m.cardWidth, 380));
            var slot = card.GameObject.AddComponent<MerchantItemSlot>();
            slot.headerHighlight = W.Panel("Header", card.Transform, new Vector2(0, 160), new Vector2(m.cardWidth - 16, 44), new Color(1, 1, 1, 0.35f));
            // The header strip is only decoration and must not take pointer hits.
            slot.headerHighlight.RaycastTarget = false;
            slot.nameLabel = W.Label("Name", card.Transform, new Vector2(0, 160), new Vector2(m.cardWidth - 20, 40), "", 20);
            slot.tierLabel = W.Label("Tier", card.Transform, new Vector2(0, 124), new Vector2(m.cardWidth - 20, 26), "", 16);
            var display = W.Element("Display", card.Transform, new Vector2(0, 64), new Vector2(80, 80)).GameObject.AddComponent<ItemDisplayUI>();
            display.rarityBorder = W.Panel("Border", display.Transform, Vector2.Zero, new Vector2(80, 80), Color.White);
            display.rarityBorder.Sprite = W.Frame("ui/item-frame");
            display.rarityBorder.Type = ImageType.Sliced;
            display.itemImage = W.Icon("Icon", display.Transform, Vector2.Zero, new Vector2(64, 64), "items/iron-bracelet");
            slot.display = display;
            slot.abilityLabel = W.Label("Ability", card.Transform, new Vector2(0, -50), new Vector2(m.cardWidth - 24, 130), "", 16);
            W.Icon("GoldIcon", card.Transform, new Vector2(-40, -142), new Vector2(28, 28), ScreenArt.GOLD_ICON);
            slot.priceLabel = W.Label("Price", card.Transform, new Vector2(10, -142), new Vector2(100, 30), "", 24);
            // A copy for the lambda, because the loop variable is shared by all the closures and
            // would stand at 5 by the time of a click. The slot itself is looked up in m.slots
            // when the button is pressed.
            int index = i;
            slot.m_Button = loc(W.Button("MerchantBuy" + i, card.Transform, new Vector2(0, -186), new Vector2(150, 44), "", () => m.slots[index].TryPurchase(), 20), "Game_Merchant_Buy");
            card.GameObject.SetActive(false);
            m.slots[i] = slot;
        }

        m.goldGiftButton = loc(W.Button("MerchantGift", canvas.Transform, new Vector2(-420, -290), new Vector2(220, 56), "", m.OnGoldGift, 20), "Game_Merchant_Gift");
        m.rewardRerollButton = loc(W.Button("MerchantRewardReroll", canvas.Transform, new Vector2(-160, -290), new Vector2(220, 56), "", m.OnRewardReroll, 20), "Game_Merchant_RewardReroll");
        m.extraRerollButton = loc(W.Button("MerchantExtraReroll", canvas.Transform, new Vector2(100, -290), new Vector2(220, 56), "", m.OnExtraReroll, 20), "Game_Merchant_ExtraReroll");
        m.exitButton = loc(W.Button("MerchantExit", canvas.Transform, new Vector2(420, -290), new Vector2(200, 56), "", m.OnExitMerchant, 22), "Game_Node_Leave");
        m.exitGroup = m.exitButton.GameObject.AddComponent<CanvasGroup>();
        var sounds = new GameObject("Merchant sounds", canvas.Transform);
        m.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        m.enterSFX = BOARD_SOUND;
        m.purchaseSFX = REWARD_SOUND;
        canvas.Enabled = false;
        go.SetActive(true);
        merchant = m;
    }

    private void buildTreasureNode()
    {
        // The treasure node uses three canvases: this shaded backdrop, one for the box and one for
        // the result window. The loader made at the end of the method holds all three parts, so
        // they have to be built before it.
        var block = W.Canvas("TreasureBlockCanvas", 6);
        W.Panel("Shade", block.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 0.9f));
        loc(W.Label("Title", block.Transform, new Vector2(0, 300), new Vector2(600, 50), "", 36), "Game_Treasure_Title");
        block.Enabled = false;

        var boxCanvas = W.Canvas("TreasureBoxCanvas", 7);
        var box = boxCanvas.GameObject.AddComponent<TreasureBox>();
        box.m_Canvas = boxCanvas;
        box.boxButton = W.Button("TreasureBox", boxCanvas.Transform, new Vector2(0, 20), new Vector2(200, 200), "", box.OpenBox, 20);
        box.boxImage = box.boxButton.GameObject.GetComponent<Image>()!;
        box.boxImage.Type = ImageType.Simple;
        box.boxImage.PreserveAspect = true;
        var boxSprite = W.Frame(ScreenArt.MAP_TREASURE);
        // Four entries with the same picture: with tintByTier set, the colour and not the sprite
        // tells the tiers apart. White leaves the picture untinted until then.
        box.boxSprites = new[] { boxSprite, boxSprite, boxSprite, boxSprite };
        box.tintByTier = true;
        box.boxImage.Sprite = boxSprite;
        box.boxImage.Color = Color.White;
        var caption = W.Caption(box.boxButton);
        // The box is 200 high, so its lower edge is at -100; moving the caption to -124 puts it
        // under the picture instead of across it.
        caption.RectTransform.AnchoredPosition = new Vector2(0, -124);
        loc(caption, "Game_Treasure_Open");
        boxCanvas.Enabled = false;

        var windowCanvas = W.Canvas("TreasureWindowCanvas", 8);
        var windowGo = new GameObject("TreasureWindow", windowCanvas.Transform, active: false);
        var window = windowGo.AddComponent<TreasureResultWindow>();
        window.m_Canvas = windowCanvas;
        var windowRect = W.Element("Window", windowCanvas.Transform, Vector2.Zero, new Vector2(640, 450));
        window.windowRect = windowRect;
        W.Window("Frame", windowRect.Transform, new Vector2(0, 10), new Vector2(620, 430));
        var column = W.Element("Options", windowRect.Transform, Vector2.Zero, new Vector2(600, 400));
        window.layoutParent = column;
        // The parent, datum point, height, space and template are set before MakeOptions, which is
        // given nothing but the count. Three options of 96 with two gaps of 14 need 316 of the
        // column's 400.
        window.datumPoint = new Vector2(0, 120);
        window.optionHeight = 96;
        window.space = 14;
        // The template carries only a size and the TreasureOptionUI component; the pictures,
        // labels and buttons are added to each finished option in the loop below.
        window.optionTemplate = Engine.Content.Template.Build("TreasureOption", b => b
            .Component<RectTransform>(rt => rt.SizeDelta = new Vector2(540, 96))
            .Component<TreasureOptionUI>());
        window.MakeOptions(3);
        // Runs over the options that MakeOptions has just created, so it cannot move above that
        // call.
        for (int i = 0; i < window.options.Count; i++)
        {
            TreasureOptionUI option = window.options[i];
            option.GameObject.Name = "TreasureOption" + i;
            option.canvasGroup = option.GameObject.AddComponent<CanvasGroup>();
            var img = option.GameObject.AddComponent<Image>();
            img.Sprite = W.Frame(ScreenArt.CARD);
            img.Type = ImageType.Sliced;
            // The option is 540 by 96, so this border sticks out by 4 on each side. It is disabled
            // here, so an option starts out unselected.
            option.selectBorder = W.Panel("Selected", option.Transform, Vector2.Zero, new Vector2(548, 104), new Color(1f, 0.85f, 0.35f, 0.5f));
            option.selectBorder.RaycastTarget = false;
            option.selectBorder.Enabled = false;
            option.itemIcon = W.Icon("Icon", option.Transform, new Vector2(-220, 0), new Vector2(72, 72), ScreenArt.GOLD_ICON);
            option.goldSprite = W.Frame(ScreenArt.GOLD_ICON);
            option.nameLabel = W.Label("Name", option.Transform, new Vector2(40, 0), new Vector2(420, 60), "", 24);
            option.nameLabel.RaycastTarget = false;
            var button = option.GameObject.AddComponent<Button>();
            button.TargetGraphic = img;
            // The option is declared inside the loop, so both listeners belong to this option and
            // no index copy is needed. One click reaches both of them.
            button.AddListener(option.TrySelect);
            button.AddListener(option.OnClickedTressureIcon);
            option.m_Button = button;
        }

        window.confirmButton = loc(W.Button("TreasureConfirm", windowCanvas.Transform, new Vector2(0, -250), new Vector2(220, 56), "", window.ConfirmButtonClicked, 22), "Game_Common_Confirm");
        window.rewardRerollButton = loc(W.Button("TreasureRewardReroll", windowCanvas.Transform, new Vector2(-420, -250), new Vector2(220, 56), "", window.OnRewardReroll, 20), "Game_Treasure_RewardReroll");
        window.extraRerollButton = loc(W.Button("TreasureExtraReroll", windowCanvas.Transform, new Vector2(-420, -186), new Vector2(220, 56), "", window.OnExtraReroll, 20), "Game_Treasure_ExtraReroll");
        window.exitButton = loc(W.Button("TreasureExit", windowCanvas.Transform, new Vector2(420, -250), new Vector2(200, 56), "", window.ExitTressure, 22), "Game_Node_Leave");
        var sounds = new GameObject("Treasure sounds", windowCanvas.Transform);
        window.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        window.confirmSFX = REWARD_SOUND;
        windowCanvas.Enabled = false;
        windowGo.SetActive(true);

        var loaderGo = new GameObject("TreasureLoader", block.Transform, active: false);
        var loader = loaderGo.AddComponent<TreasureLoader>();
        loader.blockRaycast = block;
        loader.treasureBox = box;
        loader.resultWindow = window;
        // If the asset is missing, the loader keeps whatever weights and gold ranges it has of its
        // own.
        if (GameContent.Current?.Database.TryGet(TREASURE_NODE_ODDS, out TreasureNodeOdds? odds) == true && odds != null)
        {
            // The weights go over as a copy, because the node changes them during play and the
            // asset has to stay as loaded; the gold ranges are passed on without one.
            loader.weightedTier = odds.CopyTiers();
            loader.goldReward = odds.goldReward;
        }

        loaderGo.SetActive(true);
        treasureLoader = loader;
        // The loader is also registered for lookups through FinderObject, but only if its instance
        // already exists at this moment.
        if (FinderObject.instanceExists)
            FinderObject.instance!.treasureLoader = loader;
    }

    private void buildRest()
    {
        var canvas = W.Canvas("RestCanvas", 6);
        W.Panel("Shade", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.07f, 0.05f, 0.08f, 0.92f));
        loc(W.Label("Title", canvas.Transform, new Vector2(0, 300), new Vector2(600, 50), "", 36), "Game_Rest_Title");
        var go = new GameObject("Rest", canvas.Transform, active: false);
        var r = go.AddComponent<Rest>();
        r.m_Canvas = canvas;
        r.bonfireImage = W.Icon("Bonfire", canvas.Transform, new Vector2(0, 200), new Vector2(110, 110), ScreenArt.MAP_REST);
        var infos = new List<RestBehaviorInfo>();
        // A path without an entry is skipped and the later ones move up: with the training
        // missing, the sleep lands at index 2 and three cards are built.
        foreach (string path in restBehaviorPaths)
        {
            if (GameContent.Current?.Database.TryGet(path, out RestBehaviorInfo? info) == true && info != null)
                infos.Add(info);
        }

        // behaviorInfo and behaviors run in parallel: entry i describes card i. Both take their
        // length from the entries found and not from the list of paths, so neither has empty
        // places.
        r.behaviorInfo = infos.ToArray();
        r.behaviors = new RestBehavior[infos.Count];
        for (int i = 0; i < infos.Count; i++)
        {
            // The cards are all built at the same position; setting them side by side is not done
            // here.
            var card = W.Element("RestCard" + i, canvas.Transform, new Vector2(0, -20), new Vector2(250, 320));
            W.Window("Frame", card.Transform, Vector2.Zero, new Vector2(250, 320));
            var b = card.GameObject.AddComponent<RestBehavior>();
            b.m_CanvasGroup = card.GameObject.AddComponent<CanvasGroup>();
            b.titleLabel = W.Label("Title", card.Transform, new Vector2(0, 126), new Vector2(230, 36), "", 24);
            b.behaviorIcon = W.Icon("Icon", card.Transform, new Vector2(0, 60), new Vector2(72, 72), ScreenArt.MAP_REST);
            b.descriptionLabel = W.Label("Description", card.Transform, new Vector2(0, -24), new Vector2(226, 90), "", 17);
            b.goldIcon = W.Icon("GoldIcon", card.Transform, new Vector2(-30, -88), new Vector2(26, 26), ScreenArt.GOLD_ICON);
            b.costLabel = W.Label("Cost", card.Transform, new Vector2(16, -88), new Vector2(80, 30), "", 22);
            b.button = loc(W.Button("RestBehavior" + i, card.Transform, new Vector2(0, -132), new Vector2(160, 44), "", b.OnButtonClicked, 20), "Game_Rest_Take");
            // Added after the button, so that it covers the whole card. It takes no pointer hits
            // and therefore only dims the card; a click still reaches the button beneath.
            var shade = W.Panel("Unaffordable", card.Transform, Vector2.Zero, new Vector2(250, 320), new Color(0, 0, 0, 0.45f));
            shade.RaycastTarget = false;
            b.disableObject = shade.GameObject;
            var sounds = new GameObject("Rest sounds", card.Transform);
            b.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
            r.behaviors[i] = b;
        }

        r.exitButton = loc(W.Button("RestExit", canvas.Transform, new Vector2(470, -290), new Vector2(200, 56), "", r.OnClickedExitButton, 22), "Game_Node_Leave");
        canvas.Enabled = false;
        go.SetActive(true);
        rest = r;
    }
}

/// <summary>The treasure node's tier odds and the gold of an option that finds no treasure, by tier.</summary>
public class TreasureNodeOdds : Engine.Content.DataAsset
{
    /// <summary>
    /// The weights are relative, not percentages: a tier's share is its weight over the sum. The
    /// first four entries have to follow the tier order, which Validate relies on when it skips the
    /// first two.
    /// </summary>
    public WeightedTier[] weightedTier { get; init; } = Array.Empty<WeightedTier>();

    /// <summary>
    /// Indexed by tier, with at least the four from Common to Epic.
    /// </summary>
    public Core.Utility.IntMinMax[] goldReward { get; init; } = Array.Empty<Core.Utility.IntMinMax>();

    /// <summary>A copy of the odds: the node rewrites the weights of locked tiers.</summary>
    public WeightedTier[] CopyTiers()
    {
        // Both the array and its entries are new, so a weight set to 0 in the copy leaves the
        // asset's own table as it was.
        var copy = new WeightedTier[weightedTier.Length];
        for (int i = 0; i < copy.Length; i++)
            copy[i] = new WeightedTier { tier = weightedTier[i].tier, weight = weightedTier[i].weight };
        return copy;
    }

    /// <summary>
    /// Goes through the whole table and reports each problem with its own path, so that one pass
    /// can list several mistakes. The empty arrays used as defaults do not pass: they fail the sum
    /// check and the check on the number of gold ranges.
    /// </summary>
    protected override void Validate(Engine.Content.ContentValidation validation)
    {
        int sum = 0;
        for (int i = 0; i < weightedTier.Length; i++)
        {
            if (weightedTier[i].weight < 0)
                validation.Error(this, $"a tier weight is {weightedTier[i].weight}; weights are 0 or more", $"$.weightedTier[{i}].weight");
            sum += weightedTier[i].weight;
            // Compares the position with the tier's number, so entry 2 must be the tier numbered
            // 2. Entries from the fifth on may hold any tier.
            if (i < 4 && weightedTier[i].tier != (Core.Utility.Tier)i)
                validation.Error(this, $"entry {i} is {weightedTier[i].tier}; the first four entries are Common, Uncommon, Rare and Epic, in that order", $"$.weightedTier[{i}].tier");
        }

        if (sum <= 0)
            validation.Error(this, "the treasure node needs tier weights above 0", "$.weightedTier");
        // A held treasure may lock Common and Uncommon out of the roll; what is left must still weigh something.
        int unlocked = 0;
        // Starts at 2 to leave out Common and Uncommon, which works because of the order checked
        // above. A negative weight counts as 0 here, so it cannot cancel out a positive one.
        for (int i = 2; i < weightedTier.Length; i++)
            unlocked += Math.Max(0, weightedTier[i].weight);
        // Weights of 60, 40, 0 and 0 add up to 100 and still fail, since nothing is left from Rare
        // on. The test on sum keeps a table of zeros from being reported twice.
        if (sum > 0 && unlocked <= 0)
            validation.Error(this, "with Common and Uncommon locked the node would have nothing to roll; give Rare or a later tier a weight above 0", "$.weightedTier");
        if (goldReward.Length < 4)
            validation.Error(this, $"goldReward has {goldReward.Length} entries; it needs one per tier from Common to Epic", "$.goldReward");
        for (int i = 0; i < goldReward.Length; i++)
        {
            // The null test comes first, so the bounds are read only from an existing entry. A
            // range of 10 to 10 passes and one of 20 to 10 does not.
            if (goldReward[i] == null || goldReward[i].min < 0 || goldReward[i].min > goldReward[i].max)
                validation.Error(this, "a gold range goes from 0 or more up to a max no lower than its min", $"$.goldReward[{i}]");
        }
    }
}
