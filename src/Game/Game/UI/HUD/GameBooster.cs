/*
 * Turns clicks on two buttons into steps through boosterValues and writes the chosen speed to
 * GameMaster.timeScale. Start hooks the level's events and OnDestroy unhooks them; in between, a
 * wave's start lets the buttons work, while a wave's end, a win or a loss blocks them and puts the
 * scale back to 1. currentIndex is kept across waves, so the next wave starts at the speed last
 * picked. Each change of scale ends in UpdateSpeed, which tells GameUI unless the game is paused.
 */
using System.Globalization;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The game-speed control (x1, x1.5, x2), active only while a defend runs; the top speed needs a clear of the base
/// mode on Hard. A change while paused is only stored and applies when play resumes.
/// </summary>
public class GameBooster : Component
{
    public const string boosterTextFormat = "x{0}";

    public Label? speedLabel;

    /// <summary>Index 0 slower, index 1 faster.</summary>
    public readonly Button?[] buttons = new Button?[2];
    public Image? disableImage;
    public readonly float[] boosterValues = { 1.0f, 1.5f, 2.0f };
    public int currentIndex { get; protected set; }
    public int lastIndex { get; protected set; } = 1;
    public bool onBooster { get; protected set; }
    protected LevelManager? m_LevelManager;

    /// <summary>
    /// ButtonClicked keeps currentIndex between 0 and lastIndex, and lastIndex is at most the last
    /// index of boosterValues, so this lookup stays in range.
    /// </summary>
    public float currentBoosterValue => boosterValues[currentIndex];

    protected override void Start()
    {
        // Read once, so a clear earned later counts only for a control started after it. The cap
        // is index 1 (x1.5) without the clear and index 2 (x2) with it.
        lastIndex = GameManager.instanceExists && GameManager.instance!.IsLevelClear(0, 1) ? boosterValues.Length - 1 : 1;
        if (LevelManager.instanceExists)
        {
            m_LevelManager = LevelManager.instance!;
            m_LevelManager.m_WaveManager.waveStart += StartWave;
            m_LevelManager.waveCompleted += WaveCompleted;
            m_LevelManager.levelCompeleted += LevelCompleted;
            m_LevelManager.levelFailed += LevelCompleted;
        }

        // These states must match a currentIndex of 0, where there is no slower step to take.
        if (buttons[0] != null) buttons[0]!.Interactable = false;
        if (buttons[1] != null) buttons[1]!.Interactable = true;
        buttons[0]?.AddListener(slower);
        buttons[1]?.AddListener(faster);
        if (speedLabel != null)
            speedLabel.Text = string.Format(CultureInfo.InvariantCulture, boosterTextFormat, "1");
    }

    protected override void OnDestroy()
    {
        // Null here means Start found no level manager and so subscribed to nothing.
        if (m_LevelManager == null)
            return;
        if (m_LevelManager.m_WaveManager != null)
            m_LevelManager.m_WaveManager.waveStart -= StartWave;
        m_LevelManager.waveCompleted -= WaveCompleted;
        m_LevelManager.levelCompeleted -= LevelCompleted;
        m_LevelManager.levelFailed -= LevelCompleted;
    }

    private void slower() => ButtonClicked(-1);

    private void faster() => ButtonClicked(1);

    /// <summary>Lets the tutorial switch the control off (a cover over it).</summary>
    public void SetEnabled(bool enabled)
    {
        if (disableImage != null)
            disableImage.Visible = !enabled;
    }

    protected void StartWave()
    {
        onBooster = true;
        GameMaster.timeScale = currentBoosterValue;
        UpdateSpeed();
    }

    protected void WaveCompleted()
    {
        onBooster = false;
        // Only the global scale goes back to 1; currentIndex and the label keep the player's
        // choice for the next StartWave.
        GameMaster.timeScale = 1f;
        UpdateSpeed();
    }

    protected void LevelCompleted() => WaveCompleted();

    /// <summary>+1 from the faster button, -1 from the slower one; only while a defend runs.</summary>
    public void ButtonClicked(int booster)
    {
        if (!onBooster)
            return;
        if (booster == 1)
        {
            if (currentIndex == 0 && buttons[0] != null)
                buttons[0]!.Interactable = true;
            currentIndex++;
            // With a cap of 1, one click from x1 reaches x1.5 and turns the faster button off;
            // with a cap of 2 that takes a second click, to x2.
            if (currentIndex >= lastIndex)
            {
                currentIndex = lastIndex;
                if (buttons[1] != null) buttons[1]!.Interactable = false;
            }
        }
        else if (booster == -1)
        {
            // Tested before the decrement, because leaving the cap is what makes the faster button
            // usable again.
            if (currentIndex == lastIndex && buttons[1] != null)
                buttons[1]!.Interactable = true;
            currentIndex--;
            if (currentIndex <= 0)
            {
                currentIndex = 0;
                if (buttons[0] != null) buttons[0]!.Interactable = false;
            }
        }

        GameMaster.timeScale = currentBoosterValue;
        // The speed's shortest text: x1, x1.5, x2.
        if (speedLabel != null)
            speedLabel.Text = string.Format(CultureInfo.InvariantCulture, boosterTextFormat, currentBoosterValue.ToString(CultureInfo.InvariantCulture));
        UpdateSpeed();
    }

    protected void UpdateSpeed()
    {
        if (GameUI.instanceExists && GameUI.instance!.state != GameUI.State.Paused)
            GameUI.instance.UpdateTimeScale();
    }
}
