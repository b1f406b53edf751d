using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// The picture of a mana burn: a scrolling beam from the caster's jaw whose far end sweeps along a grid row. When the
/// end passes the row's last cell, or the caster dies, the beam thins out over a second and goes back to its pool.
/// </summary>
public sealed class ManaBurnLaser : Component, IPoolHooks
{
    private static Texture? beamTexture;

    /// <summary>World units a second the far end moves.</summary>
    public float speed = 5f;

    /// <summary>How fast the beam's texture scrolls.</summary>
    public float textureScrollSpeed = 8f;

    /// <summary>World units one repeat of the texture covers.</summary>
    public float textureLengthScale = 3f;

    /// <summary>The beam's width while it burns.</summary>
    public float width = 0.18f;

    /// <summary>Seconds the beam takes to thin out at the end.</summary>
    public const float FADE_SECONDS = 1f;

    private LineRenderer? lineRenderer;
    private EnemyController? controller;
    private Transform? bone;
    private readonly Action<Targetable, bool> onDied;
    private float fade;

    public ManaBurnLaser()
    {
        onDied = (_, _) => end();
    }

    public bool isEnabled { get; private set; }

    /// <summary>The beam is thinning out before its return.</summary>
    public bool isFading => fade > 0f;

    public Vector2 startPosition { get; private set; }

    public Vector2 endPosition { get; private set; }

    public float targetX { get; private set; }

    public float distance { get; private set; }

    protected override void Awake()
    {
        lineRenderer = GameObject.GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
        beamTexture ??= ProceduralTextures.Stripes("mana-burn-beam", 32, 8, new Color(0.75f, 0.35f, 1f), new Color(1f, 0.8f, 1f, 0.85f));
        lineRenderer.Texture = beamTexture;
        lineRenderer.TextureMode = LineTextureMode.Tile;
        lineRenderer.Width = width;
        lineRenderer.SortingOrder = 46;
        lineRenderer.PositionCount = 0;
    }

    /// <summary>Starts the beam from the caster toward the first point; its end then sweeps to the x of the last.</summary>
    public void Initialization(EnemyController caster, Vector2 firstHitPoint, Vector2 endHitPoint)
    {
        ArgumentNullException.ThrowIfNull(caster);
        controller = caster;
        caster.died += onDied;
        bone = caster.GetComponent<UnitBones>()?.jaw ?? caster.targetableTransform;
        startPosition = bone.Position2D;
        endPosition = firstHitPoint;
        targetX = endHitPoint.X;
        fade = 0f;
        isEnabled = true;
        if (lineRenderer != null)
        {
            lineRenderer.Width = width;
            lineRenderer.PositionCount = 2;
        }

        draw();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fade > 0f)
        {
            fade -= dt;
            if (lineRenderer != null)
                lineRenderer.Width = width * Math.Max(0f, fade / FADE_SECONDS);
            if (fade <= 0f)
                Poolable.TryPool(GameObject);
            return;
        }

        if (!isEnabled)
            return;
        if (bone != null && !bone.GameObject.IsDestroyed)
            startPosition = bone.Position2D;
        endPosition = new Vector2(endPosition.X + speed * dt, endPosition.Y);
        draw();
        if (lineRenderer != null)
            lineRenderer.TextureOffset -= dt * textureScrollSpeed;
        if (endPosition.X >= targetX)
            end();
    }

    private void draw()
    {
        distance = Vector2.Distance(startPosition, endPosition);
        if (lineRenderer == null || lineRenderer.PositionCount < 2)
            return;
        lineRenderer.SetPosition(0, startPosition);
        lineRenderer.SetPosition(1, endPosition);
        lineRenderer.TextureScale = distance / textureLengthScale;
    }

    // The burn is over: no more sweeping; the beam thins out and goes back.
    private void end()
    {
        if (!isEnabled)
            return;
        isEnabled = false;
        unsubscribe();
        fade = FADE_SECONDS;
    }

    private void unsubscribe()
    {
        var c = controller;
        controller = null;
        bone = null;
        if (c != null && !c.IsDestroyed)
            c.died -= onDied;
    }

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean()
    {
        unsubscribe();
        isEnabled = false;
        fade = 0f;
        if (lineRenderer != null)
            lineRenderer.PositionCount = 0;
    }
}
