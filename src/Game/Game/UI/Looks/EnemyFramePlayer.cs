using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Enemies;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.Looks;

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
