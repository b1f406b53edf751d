using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Maps;

namespace Vantorra.Game.UI.HUD.MapBoards;

/// <summary>The counts of the node kinds still ahead in the act: wave, elite, event, merchant, treasure and rest.</summary>
public class MapBoardTooltip : Component
{
    public Label? waveLabel, eliteLabel, eventLabel, merchantLabel, treasureLabel, restLabel;

    private readonly string[] texts = new string[6];

    public void UpdateTooltip(Map currentMap, int currentProgress)
    {
        MapBoard.UpdateTooltip(currentMap, currentProgress, texts);
        set(waveLabel, texts[0]);
        set(eliteLabel, texts[1]);
        set(eventLabel, texts[2]);
        set(merchantLabel, texts[3]);
        set(treasureLabel, texts[4]);
        set(restLabel, texts[5]);
    }

    private static void set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
