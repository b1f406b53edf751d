using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MapBoards;

/// <summary>The player's marker on the map board: it rests at its start and walks to the chosen node.</summary>
public class PlayerMarker : Component
{
    /// <summary>Board units per second (scaled time).</summary>
    public float moveSpeed = 400f;

    /// <summary>Squared board units below which the marker has arrived.</summary>
    public const float arriveDistanceSquared = 20f;

    public RectTransform rect { get; private set; } = null!;
    public Vector2 origin { get; private set; }
    public Vector2 destination { get; private set; }
    public Vector2 direction { get; private set; }
    public bool reachDestiny { get; private set; } = true;

    private bool placed;

    protected override void Awake() => take();

    // The marker's rectangle and its place when the board was made are its start.
    private void take()
    {
        if (placed)
            return;
        placed = true;
        rect = GameObject.GetComponent<RectTransform>()!;
        origin = rect.AnchoredPosition;
    }

    /// <summary>Back to its start, at rest.</summary>
    public void Initalize()
    {
        take();
        rect.AnchoredPosition = origin;
        destination = origin;
        reachDestiny = true;
    }

    public void SetMoveTarget(Vector2 point)
    {
        destination = point;
        reachDestiny = false;
    }

    protected override void Update()
    {
        if (reachDestiny)
            return;
        Vector2 at = rect.AnchoredPosition;
        if (Vector2.DistanceSquared(at, destination) < arriveDistanceSquared)
            reachDestiny = true;
        Vector2 d = destination - at;
        direction = d.LengthSquared() < 0.00001f * 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        rect.AnchoredPosition = at + direction * moveSpeed * Engine.Timing.Time.DeltaTime;
    }

    protected override void OnDisable() => reachDestiny = true;
}
