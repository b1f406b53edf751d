namespace Vantorra.Game.Audio;

/// <summary>The main menu's music: it fades in at start and out before a battle scene loads.</summary>
public class MainMenuBGMPlayer : BaseBGMPlayer
{
    public float fadeInDuration = 1f;
    public float fadeOutDuration = 0.5f;

    protected override void Start() => PlayBGM(fadeInDuration);

    public void FadeOutBGM() => StopBGM(fadeOutDuration);
}
