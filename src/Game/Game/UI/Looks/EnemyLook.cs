using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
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
        // Elites and bosses stand larger than the common kinds.
        float size = enemy.tier switch
        {
            EnemyData.EnemyTier.Boss => 1.35f,
            EnemyData.EnemyTier.Elite => 1.15f,
            _ => 0.9f,
        };
        player.Setup(move, death, still, move != null ? size : 1f);
        // The death plays out within the time the enemy lies before it is removed.
        if (death is { Count: > 0 } && enemy.waitRemoveTime > 0f)
            player.deathFrameRate = Math.Max(player.frameRate, death.Count / enemy.waitRemoveTime);
    }
}

/// <summary>
/// A simple frame player for an enemy: loops its walk frames while the enemy moves (at the animator's speed), plays
/// its death frames once on each death trigger, faces the way it walks.
/// </summary>
public class EnemyFramePlayer : Component
{
    /// <summary>Frames per second of the walk.</summary>
    public float frameRate = 8f;

    /// <summary>Frames per second of the death.</summary>
    public float deathFrameRate = 8f;

    private IReadOnlyList<Sprite>? move;
    private IReadOnlyList<Sprite>? death;
    private SpriteRenderer renderer = null!;
    private EnemyAnimator? animator;
    private int seenDeaths;
    private float clock;
    private bool dying;
    private Vector2 lastPosition;

    public void Setup(IReadOnlyList<Sprite>? moveFrames, IReadOnlyList<Sprite>? deathFrames, Sprite still, float size)
    {
        move = moveFrames;
        death = deathFrames;
        var holder = new GameObject("Picture", Transform);
        // The frames stand on their foot; the enemy's point is its middle.
        holder.Transform.LocalPosition = new Vector3(0f, moveFrames != null ? -0.35f : 0f, 0f);
        holder.Transform.LocalScale = new Vector3(size, size, 1f);
        renderer = holder.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 10;
        renderer.Sprite = moveFrames is { Count: > 0 } ? moveFrames[0] : still;
        GameObject.GetComponent<SpriteEffectController>()?.AddRenderer(renderer);
        animator = GameObject.GetComponent<EnemyAnimator>();
        seenDeaths = animator?.deathTriggerCount ?? 0;
        lastPosition = Transform.Position2D;
    }

    protected override void OnEnable()
    {
        dying = false;
        clock = 0f;
        if (animator != null)
            seenDeaths = animator.deathTriggerCount;
        if (renderer != null && move is { Count: > 0 })
            renderer.Sprite = move[0];
        lastPosition = Transform.Position2D;
    }

    protected override void Update()
    {
        if (renderer == null)
            return;
        float speed = animator?.speed ?? 1f;
        if (animator != null && animator.deathTriggerCount != seenDeaths)
        {
            seenDeaths = animator.deathTriggerCount;
            dying = death is { Count: > 0 };
            clock = 0f;
        }

        clock += Time.DeltaTime * speed;
        if (dying)
        {
            renderer.Sprite = death![Math.Min((int)(clock * deathFrameRate), death.Count - 1)];
            return;
        }

        int frame = (int)(clock * frameRate);
        Vector2 at = Transform.Position2D;
        float dx = at.X - lastPosition.X;
        if (Math.Abs(dx) > 0.0001f)
            renderer.FlipX = dx < 0f;
        lastPosition = at;
        if (move is { Count: > 0 } && (animator == null || animator.isMoving))
            renderer.Sprite = move[frame % move.Count];
    }
}
