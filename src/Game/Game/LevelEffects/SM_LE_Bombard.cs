using System.Collections;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.LevelEffects;

/// <summary>
/// The bombard: during a defend, every <see cref="targetTime"/> seconds of defend time (110, 80 after day 60) each
/// firing point lobs a shell onto a random corner between four cells of the field, debuffing the towers it lands
/// on. The clock is not reset at a wave start: what is left of it carries over to the next day, and when it runs out
/// while no enemy is alive the bombard waits for one. The clock is kept with the run, so a continued run fires
/// when the unbroken one would.
/// </summary>
public sealed class SM_LE_Bombard : SM_LevelEffect
{
    public const float FIRST_DELAY = 110f;
    public const float LATE_DELAY = 80f;

    /// <summary>The day after which the bombard comes faster.</summary>
    public const int LATE_FROM_DAY = 60;

    /// <summary>The shell (carries a <see cref="BombardProjectile"/>; pooled).</summary>
    [TemplateRoot(typeof(BombardProjectile))]
    public Template? projectileTemplate;

    /// <summary>Where the shells are fired from (world points), in order; the first arcs to the other side.</summary>
    public Vector2[] bomBardPoints = Array.Empty<Vector2>();

    /// <summary>The bombard's sound, played once per volley.</summary>
    public string? sound;

    public WaveManager? m_WaveManager { get; private set; }

    /// <summary>A defend is running.</summary>
    public bool onWave { get; private set; }

    /// <summary>Seconds of defend time until the next volley.</summary>
    public float timer { get; private set; }

    public float targetTime { get; private set; } = FIRST_DELAY;

    public IPlacementArea? area { get; private set; }

    /// <summary>Volleys fired in this scene.</summary>
    public int volleys { get; private set; }

    /// <summary>Raised after each volley with its shells (tests and looks).</summary>
    public event Action<IReadOnlyList<BombardProjectile>>? fired;

    private IAudioSource? audioSource;
    private LevelManager? level;
    private Action? onWaveStart;
    private Action? onWaveCompleted;
    private Routine? routine;
    private readonly List<BombardProjectile> shells = new List<BombardProjectile>();

    protected override void Start()
    {
        if (sound != null)
            audioSource = EngineAudioSource.Effects(GameObject, sound, 0.7f);
    }

    protected override void ActivateLevelEffect()
    {
        area = TowerManagement.GetGrid();
        level = LevelManager.instance;
        m_WaveManager = level?.m_WaveManager;
        if (m_WaveManager != null)
            m_WaveManager.waveStart += onWaveStart = OnWaveStart;
        if (level != null)
            level.waveCompleted += onWaveCompleted = WaveCompleted;
        onWave = false;
        timer = FIRST_DELAY;
    }

    protected override void OnDestroy()
    {
        if (m_WaveManager != null && onWaveStart != null)
            m_WaveManager.waveStart -= onWaveStart;
        if (level != null && onWaveCompleted != null)
            level.waveCompleted -= onWaveCompleted;
        m_WaveManager = null;
        level = null;
    }

    /// <summary>Seconds between two volleys on a day.</summary>
    public static float DelayOfDay(int day) => day > LATE_FROM_DAY ? LATE_DELAY : FIRST_DELAY;

    public void OnWaveStart()
    {
        targetTime = DelayOfDay((level?.currentAllProgress ?? 0) + 1);
        onWave = true;
        // One clock: a routine left from the day before (it ends at its next step) gives way to this one.
        StopRoutine(routine);
        routine = StartRoutine(CoBombard());
    }

    public void WaveCompleted() => onWave = false;

    public override void SaveLevelEffect(AutoSave.AS_LevelInfo record) => record.levelEffect_BombardTimer = timer;

    public override void LoadLevelEffect(AutoSave.AS_LevelInfo record)
    {
        // A record written before the clock was kept has none: the clock starts afresh.
        if (record.levelEffect_BombardTimer >= 0f)
            timer = record.levelEffect_BombardTimer;
    }

    private IEnumerator CoBombard()
    {
        while (onWave)
        {
            timer -= Engine.Timing.Time.DeltaTime;
            if (timer <= 0f && level != null && level.numOfEnemies > 0)
            {
                timer = targetTime;
                Bombard();
            }

            yield return null;
        }

        routine = null;
    }

    /// <summary>One shell from every firing point onto a random corner between four cells, then the sound.</summary>
    public void Bombard()
    {
        if (area == null || projectileTemplate == null)
            return;
        var dims = area.GetDimensions();
        var random = GameRandom.Shared;
        shells.Clear();
        for (int i = 0; i < bomBardPoints.Length; i++)
        {
            int x = random.Range(0, dims.x - 1);
            int y = random.Range(0, dims.y - 1);
            // The corner the cell shares with the three above and to the right of it.
            Vector2 target = (area.GridToWorld(new IntVector2(x, y)) + area.GridToWorld(new IntVector2(x + 1, y + 1))) * 0.5f;
            var shell = Poolable.TryGetPoolable<BombardProjectile>(projectileTemplate)
                        ?? throw new InvalidOperationException($"The bombard's shell {projectileTemplate} carries no {nameof(BombardProjectile)}.");
            shell.Transform.Position2D = bomBardPoints[i];
            shell.Shoot(target, startLeft: i == 0);
            shells.Add(shell);
        }

        audioSource?.PlayOneShot(sound!);
        volleys++;
        fired?.Invoke(shells);
    }
}
