/*
 * Builds the boss rush's pool tooltip once, when the component starts, and opens it from a button
 * that stays disabled until the first wave start. The shop must have drawn its pool by then,
 * because the picked kinds are read a single time and later changes to them would not show. The
 * wave manager's event only unlocks the button; a click hands the finished canvas to the dialog
 * system.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.Towers.Data;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The boss rush's pool tooltip: a button on the shop's bar that, once the waves started, shows the fight's picked
/// kinds by tier, one row a tier.
/// </summary>
public class BR_DisplayTool : Component
{
    public const float boxSide = 46f, boxSpace = 4f;

    public BR_TowerBuildShop? shop;
    public Button? coverButton;

    /// <summary>The kinds' pictures.</summary>
    public Func<TowerData, Engine.Rendering.Sprite?>? iconOf;

    public Canvas? tooltipCanvas { get; private set; }
    public readonly List<TowerVisualUI> commonTowers = new(), uncommonTowers = new(), rareTowers = new(), epicTowers = new();

    private Defense.WaveManager? waves;
    private Action? waveStartHandler;

    protected override void Start()
    {
        if (coverButton != null)
        {
            coverButton.Interactable = false;
            coverButton.AddListener(OnClicked);
        }

        if (LevelManager.instanceExists)
        {
            waves = LevelManager.instance!.m_WaveManager;
            waveStartHandler = WaveStart;
            waves.waveStart += waveStartHandler;
        }

        buildTooltip();
    }

    protected override void OnDestroy()
    {
        if (waves != null)
            waves.waveStart -= waveStartHandler;
    }

    public void WaveStart()
    {
        if (coverButton != null)
            coverButton.Interactable = true;
    }

    public void OnClicked()
    {
        // Stays null when no shop was set at start, and the click then does nothing.
        if (tooltipCanvas != null)
            DialogSystem.ShowDelgateTooltip(tooltipCanvas);
    }

    // The tooltip: a panel over the bar with the four lower tiers' picked kinds, each row headed by its tier's name.
    private void buildTooltip()
    {
        if (shop == null)
            return;
        Tier[] tiers = { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic };
        // These are the public lists themselves, so adding to a row fills them; the order must
        // match the tiers above.
        List<TowerVisualUI>[] rows = { commonTowers, uncommonTowers, rareTowers, epicTowers };
        // Starting at 1 keeps room for one box even when no tier has a pick.
        int widest = 1;
        foreach (Tier t in tiers)
            widest = Math.Max(widest, shop.PickedTowers(t).Length);
        // With six kinds in the widest tier: 130 for the name column, 6 x 50 for boxes and 10 of
        // margin give 440; four rows give a height of 220.
        float width = 130f + widest * (boxSide + boxSpace) + 10f;
        float height = tiers.Length * (boxSide + boxSpace) + 20f;
        Canvas canvas = W.Canvas("PoolTooltip", 4, Transform);
        canvas.GameObject.SetActive(false);
        var panel = W.Element("Panel", canvas.Transform, new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, 8), new Vector2(width, height));
        W.Plate(panel, new Color(0.06f, 0.07f, 0.1f, 0.96f)).RaycastTarget = false;
        for (int r = 0; r < tiers.Length; r++)
        {
            // Measured from the panel's centre, upwards: at height 220 the rows sit at 75, 25, -25
            // and -75.
            float y = height / 2f - 10f - (boxSide + boxSpace) * (r + 0.5f);
            Label name = W.TextLine(panel.Transform, "", 16, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, y), new Vector2(116, 24));
            W.Localize(name, Localization.TableCode.Const, "Const_Tier_" + tiers[r]);
            name.Color = Color.ParseHex(Vantorra.Data.EWData.GetRarityColorString(tiers[r]));
            TowerData[] kinds = shop.PickedTowers(tiers[r]);
            for (int i = 0; i < kinds.Length; i++)
            {
                // Box centres, also from the middle: at width 440 the first is at -67 and the
                // sixth at 183.
                float x = -width / 2f + 130f + boxSide / 2f + i * (boxSide + boxSpace);
                TowerVisualUI box = TowerVisualUI.Make(panel.Transform, "Box", new Vector2(x, y), boxSide);
                box.UpdateVisual(kinds[i], iconOf?.Invoke(kinds[i]));
                rows[r].Add(box);
            }
        }

        tooltipCanvas = canvas;
    }
}
