using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.Looks;

/// <summary>Gives every enemy that spawns its picture: the kind's walk and death frames, or a drawn disc by tier.</summary>
public class EnemyLook : Component
{
    private static readonly Sprite common = Sprite.Whole(ProceduralTextures.Circle("enemy-common", 48, new Color(0.85f, 0.3f, 0.3f)), 48 / 0.5f);
    private static readonly Sprite elite = Sprite.Whole(ProceduralTextures.Circle("enemy-elite", 48, new Color(0.75f, 0.35f, 0.9f)), 48 / 0.7f);
    private static readonly Sprite boss = Sprite.Whole(ProceduralTextures.Circle("enemy-boss", 64, new Color(0.25f, 0.05f, 0.05f)), 64 / 1.1f);
    private LevelManager? level;

    /// <summary>The name of the health bar's object made by the enemy's health visualizer.</summary>
    public const string HEALTH_BAR = "HealthBar";

    /// <summary>Space between a picture's top and its health bar, world units.</summary>
    public const float barGap = 0.08f;

    /// <summary>
    /// The drawn height of an enemy of the tier, world units: the lanes beside the grid are about 1.4 units wide,
    /// so even a boss keeps to its path and stays under the top bar and over the shop.
    /// </summary>
    public static float HeightOf(EnemyData.EnemyTier tier) => tier switch
    {
        EnemyData.EnemyTier.Boss => 1.2f,
        EnemyData.EnemyTier.Elite => 1f,
        _ => 0.8f,
    };

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level != null)
            level.m_WaveManager.onSpawn += dress;
    }

    protected override void OnDestroy()
    {
        if (level?.m_WaveManager != null)
            level.m_WaveManager.onSpawn -= dress;
    }

    /// <summary>The art path of the kind's frames ("enemies/mire-grub"), from its icon path.</summary>
    public static string? ArtPathOf(EnemyData? data)
    {
        string? icon = data?.enemyIcon;
        if (string.IsNullOrEmpty(icon))
            return null;
        int slash = icon.LastIndexOf('/');
        return "enemies/" + (slash >= 0 ? icon[(slash + 1)..] : icon);
    }

    private static void dress(EnemyController enemy)
    {
        if (enemy.GameObject.GetComponent<EnemyFramePlayer>() != null)
            return;
        string? art = ArtPathOf(enemy.enemyData);
        var move = art != null ? ArtSprites.TryFrames(art + "/Move") : null;
        var death = art != null ? ArtSprites.TryFrames(art + "/Death") : null;
        var player = enemy.GameObject.AddComponent<EnemyFramePlayer>();
        Sprite still = enemy.tier switch
        {
            EnemyData.EnemyTier.Boss => boss,
            EnemyData.EnemyTier.Elite => elite,
            _ => common,
        };
        // Elites and bosses stand larger than the common kinds, each within the lane between the grid and the
        // screen's bars; the health bar sits just over the picture.
        float top = player.Setup(move, death, still, HeightOf(enemy.tier));
        if (enemy.Transform.Find(HEALTH_BAR) is { } bar)
            bar.LocalPosition = new Vector3(bar.LocalPosition.X, top + barGap, bar.LocalPosition.Z);
        // The death plays out within the time the enemy lies before it is removed.
        if (death is { Count: > 0 } && enemy.waitRemoveTime > 0f)
            player.deathFrameRate = Math.Max(player.frameRate, death.Count / enemy.waitRemoveTime);
    }
}
