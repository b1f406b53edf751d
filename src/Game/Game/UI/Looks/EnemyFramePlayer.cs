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

    /// <summary>
    /// Makes the picture: the walk frames (else the still picture) drawn <paramref name="height"/> world units tall
    /// and centred on the enemy's point, so that a large kind stays on its path and clear of what lies beside it.
    /// </summary>
    /// <returns>The top of the picture above the enemy's point, world units.</returns>
    public float Setup(IReadOnlyList<Sprite>? moveFrames, IReadOnlyList<Sprite>? deathFrames, Sprite still, float height)
    {
        move = moveFrames;
        death = deathFrames;
        var holder = new GameObject("Picture", Transform);
        Sprite shown = moveFrames is { Count: > 0 } ? moveFrames[0] : still;
        float natural = shown.WorldSize.Y;
        float scale = natural > 0f ? height / natural : 1f;
        // The frame's pivot is its foot: lowering it by its part of the height centres the picture.
        float foot = -height * (0.5f - shown.Pivot.Y);
        holder.Transform.LocalPosition = new Vector3(0f, foot, 0f);
        holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
        renderer = holder.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 10;
        renderer.Sprite = moveFrames is { Count: > 0 } ? moveFrames[0] : still;
        GameObject.GetComponent<SpriteEffectController>()?.AddRenderer(renderer);
        animator = GameObject.GetComponent<EnemyAnimator>();
        seenDeaths = animator?.deathTriggerCount ?? 0;
        lastPosition = Transform.Position2D;
        return height / 2f;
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
