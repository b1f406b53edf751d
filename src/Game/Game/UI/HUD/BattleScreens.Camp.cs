using System.Globalization;
using System.Numerics;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>The survival mode's camp between two days: the coming day and the way out to its defend.</summary>
public sealed partial class BattleScreens
{
    private Canvas campCanvas = null!;
    private Label campTitle = null!;
    private Button campLeave = null!;
    private int shownCampDay = -1;
    private Canvas chainCanvas = null!;
    private CanvasGroup chainGroup = null!;
    private Survival.SM_ChainManager? chain;

    /// <summary>The camp is up (between two survival days, until the player sets out).</summary>
    public bool campShown { get; private set; }

    private void buildCamp()
    {
        campCanvas = W.Canvas("CampCanvas", 6);
        var window = W.Element("CampWindow", campCanvas.Transform, new Vector2(0, 20), new Vector2(520, 220));
        W.Window("Window", window.Transform, Vector2.Zero, new Vector2(520, 220));
        campTitle = W.Label("CampTitle", window.Transform, new Vector2(0, 50), new Vector2(480, 44), "", 30);
        campLeave = loc(W.Button("CampLeave", window.Transform, new Vector2(0, -50), new Vector2(240, 64), "", LeaveCamp), "Game_Camp_Leave");
        campCanvas.Enabled = false;

        // The banner of the day the souls stop falling.
        chainCanvas = W.Canvas("ChainCanvas", 7);
        chainGroup = chainCanvas.GetComponent<CanvasGroup>()!;
        loc(W.Label("ChainBanner", chainCanvas.Transform, new Vector2(0, 120), new Vector2(1000, 80), game("Game_Survival_Chain"), 40), "Game_Survival_Chain");
        chainCanvas.Enabled = false;
    }

    private void openCamp()
    {
        campShown = true;
        campLeave.Interactable = true;
    }

    /// <summary>The camp's exit: the day decides the wave the defend brings.</summary>
    public void LeaveCamp()
    {
        if (!campShown || level == null)
            return;
        campShown = false;
        campLeave.Interactable = false;
        level.SelectNode(Map.MapNodeType.Wave);
    }

    private void refreshCamp()
    {
        chain ??= level?.GetComponent<Survival.SM_ChainManager>();
        chainCanvas.Enabled = chain is { chainPlaying: true };
        if (chainCanvas.Enabled)
            chainGroup.Alpha = chain!.bannerAlpha;

        campCanvas.Enabled = campShown;
        if (!campShown || level == null)
            return;
        int day = level.currentAllProgress + 1;
        if (day != shownCampDay)
        {
            shownCampDay = day;
            campTitle.Text = string.Format(CultureInfo.InvariantCulture, game("Game_Camp_Title"), day);
        }
    }
}
