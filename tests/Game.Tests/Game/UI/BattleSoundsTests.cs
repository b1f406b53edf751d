/*
 * Checks the battle screen's sounds from two sides: that the clip names it uses load from the
 * content folder's sounds, and that a drag leaves the clip of its outcome in lastPlayed. The
 * second test is one chain on cell (1, 1), where a step needs the tower left there by the step
 * before.
 */
using Vantorra.Game.Audio;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.Tests.Game.UI;

/// <summary>The battle screen's sounds: every clip it names is shipped, and each drag plays its own.</summary>
public sealed class BattleSoundsTests : BattleFixture
{
    [Fact]
    public void Every_sound_the_battle_screen_plays_is_shipped()
    {
        GameUIAudioPlayer player = UI.audioPlayer!;
        PlayerStateUI bar = Runtime.Scenes.FindObjectOfType<PlayerStateUI>()!;
        string?[] clips =
        {
            player.buyTowerSFX, player.putTowerSFX, player.upgradeTowerSFX, player.sellTowerSFX, player.itemDragSFX, player.equipItemSFX,
            Shop.rerollSFX, bar.coinSFX, BattleScreen.CLICK_SOUND, TowerLook.SHOT_SOUND, TowerLook.CRITICAL_SOUND,
        };
        var sounds = new SoundLibrary(Path.Combine(Vantorra.Data.ContentFolder.Find(), "sounds"));
        foreach (string? clip in clips)
        {
            Assert.False(string.IsNullOrEmpty(clip));
            Assert.True(sounds.Effect(clip!) != null, $"the sound '{clip}' is not shipped");
        }
    }

    [Fact]
    public void Building_merging_moving_and_selling_each_play_their_sound()
    {
        WaitForDefend();
        GameUIAudioPlayer player = UI.audioPlayer!;
        ShowCard(0, Common(0));
        ShowCard(1, Common(0));
        // Two cards are bought below; a drop refused for lack of gold would leave no purchase
        // sound to compare.
        Level.gold.AddValue(10);

        DragAndDrop(CardOnScreen(0), CellOnScreen(1, 1));
        Assert.Equal(player.buyTowerSFX, player.lastPlayed);
        DragAndDrop(CardOnScreen(1), CellOnScreen(1, 1));
        Assert.Equal(player.upgradeTowerSFX, player.lastPlayed);
        DragAndDrop(CellOnScreen(1, 1), CellOnScreen(3, 1));
        Assert.Equal(player.putTowerSFX, player.lastPlayed);
        // Picked up at (1, 1) again, not at (3, 1): a drop on a free cell sends the tower back to
        // its own cell.
        DragAndDrop(CellOnScreen(1, 1), SellAreaOnScreen());
        Assert.Equal(player.sellTowerSFX, player.lastPlayed);
    }
}
