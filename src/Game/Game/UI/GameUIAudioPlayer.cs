using Vantorra.Engine.Audio;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.UI;

/// <summary>The interaction's sounds, each played once on one source; a missing clip or source plays nothing.</summary>
public class GameUIAudioPlayer : Component
{
    public AudioSource? audioSource;
    public AudioClip? buyTowerSFX;
    public AudioClip? putTowerSFX;
    public AudioClip? upgradeTowerSFX;
    public AudioClip? sellTowerSFX;
    public AudioClip? itemDragSFX;
    public AudioClip? equipItemSFX;

    public void BuyTower() => play(buyTowerSFX);

    public void PutTower() => play(putTowerSFX);

    public void SellTower() => play(sellTowerSFX);

    public void UpgradeTower(int upgradeLevel) => play(upgradeTowerSFX);

    public void OnDragItem() => play(itemDragSFX);

    public void EquipItem() => play(equipItemSFX);

    private void play(AudioClip? clip)
    {
        if (clip != null && audioSource != null)
            audioSource.PlayOneShot(clip);
    }
}
