using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;

namespace Vantorra.Game.UI;

/// <summary>
/// The interaction's sounds, each played once on one effects source by content path; a clip left empty, or a source
/// not set, plays nothing.
/// </summary>
public class GameUIAudioPlayer : Component
{
    public IAudioSource? audioSource;
    public string? buyTowerSFX = GameSounds.BUILD;
    public string? putTowerSFX = GameSounds.CLICK;
    public string? upgradeTowerSFX = GameSounds.MERGE;
    public string? sellTowerSFX = GameSounds.SELL;
    public string? itemDragSFX = GameSounds.CLICK;
    public string? equipItemSFX = GameSounds.LEVEL_UP;

    /// <summary>The clip played last (checks read it).</summary>
    public string? lastPlayed { get; private set; }

    public void BuyTower() => play(buyTowerSFX);

    public void PutTower() => play(putTowerSFX);

    public void SellTower() => play(sellTowerSFX);

    public void UpgradeTower(int upgradeLevel) => play(upgradeTowerSFX);

    public void OnDragItem() => play(itemDragSFX);

    public void EquipItem() => play(equipItemSFX);

    private void play(string? clip)
    {
        if (string.IsNullOrEmpty(clip) || audioSource == null)
            return;
        audioSource.PlayOneShot(clip);
        lastPlayed = clip;
    }
}
