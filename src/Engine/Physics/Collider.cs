using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Physics;

/// <summary>
/// Base of the 2D colliders: a shape on its object's layer that follows the object's transform (position, rotation
/// and lossy scale), found by the world's queries and, when it or the other side is a trigger, reported to trigger
/// handlers as it starts and stops touching other colliders.
/// </summary>
/// <remarks>
/// <para>A collider takes part while it is enabled and its object is active. Enabling it (or activating its object)
/// starts it with no contacts, so shapes already overlapping it give an enter at the next fixed step. Disabling it,
/// deactivating or destroying its object ends its contacts at once, with an exit for each (see
/// <see cref="PhysicsWorld"/> for who receives it).</para>
/// <para>Shape changes (offset, radius, size, trigger flag, layer, transform) count from the next fixed step for
/// triggers, and at once for queries.</para>
/// </remarks>
public abstract class Collider : Component
{
    private Vector2 offset;

    private protected Collider()
    {
    }

    /// <summary>Centre of the shape in the object's local space (it rotates and scales with the object).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A collider offset must be finite.");
            offset = value;
            shapeChanged();
        }
    }

    /// <summary>Whether this collider is a trigger area. Contacts are reported for pairs in which at least one side is a trigger.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The physics layer of this collider: its object's layer.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>Centre of the shape in world space, as it stands now.</summary>
    public Vector2 WorldCenter => Vector2.Transform(offset, Transform.LocalToWorld);

    // World state, kept by the world.
    internal Shape WorldShape;
    internal Matrix3x2 ShapeMatrix;
    internal bool ShapeStale = true;
    internal bool Registered;

    /// <summary>When the collider last came into play (its place in the world's order while it takes part).</summary>
    internal long Order;
    /// <summary>Its slot in the world's packed search state while it takes part; -1 when out of play.</summary>
    internal int SearchId = -1;
    internal GridCells Cells;
    /// <summary>The grid (by layer and kind) that holds this collider; -1 when in none.</summary>
    internal int FiledSlot = -1;
    /// <summary>The contacts this collider's searches found, unordered (each knows its place here), the first
    /// <see cref="OwnedCount"/> of them.</summary>
    /// <remarks>PERF: a few from the start, made with the collider (at level load for pooled copies); a range grows
    /// it in its first crowd and keeps it. Bodies found by others' searches own none. Each entry holds the partner's
    /// slot and the step that last saw the pair, so a search reads and marks them without visiting the records.</remarks>
    internal OwnedContact[] Owned = new OwnedContact[PhysicsContact.INITIAL_ROOM];
    internal int OwnedCount;

    /// <summary>
    /// Makes room for the contacts this collider's searches may hold at once (a range over a crowd), and for the
    /// pairs it lists near it, so a crowd larger than any before grows nothing in a battle frame. Room only: more
    /// contacts than that still grow it.
    /// </summary>
    public void ReserveContacts(int count)
    {
        if (Owned.Length < count)
            Array.Resize(ref Owned, count);
        // The listed pairs take in the near ones around the touching ones too.
        if (Pairs.Length < 2 * count)
        {
            Array.Resize(ref Pairs, 2 * count);
            Array.Resize(ref PairContacts, 2 * count);
        }
        // And for the exits it gives when it leaves play with all of them.
        World.ReserveEndedContacts(count);
    }

    /// <summary>How many contacts this collider's searches can hold before their list grows (see <see cref="ReserveContacts"/>).</summary>
    public int ContactRoom => Owned.Length;

    /// <summary>
    /// The first of the contacts this collider is in that other colliders' searches found, chained through the
    /// contacts themselves (the ones its own searches found are in <see cref="Owned"/>).
    /// </summary>
    internal PhysicsContact? FirstContact;
    /// <summary>
    /// A searching collider's pairs as its last full search found them: every candidate near it (within the world's
    /// skin) it searches, with the travel sum up to which the answer cannot change.
    /// </summary>
    internal CachedPair[] Pairs = new CachedPair[PhysicsContact.INITIAL_ROOM];
    /// <summary>Beside each of <see cref="Pairs"/>, its contact while the pair touches.</summary>
    /// <remarks>PERF: apart from the pairs, so a step's pass over them reads only the numbers it compares.</remarks>
    internal PhysicsContact?[] PairContacts = new PhysicsContact?[PhysicsContact.INITIAL_ROOM];
    internal int PairCount;
    /// <summary>Whether <see cref="Pairs"/> holds a full search's pairs (not since made again or out of play).</summary>
    internal bool PairsBuilt;
    /// <summary>The slot, the epochs of the grids searched and the collider's own travel when the pairs were listed.</summary>
    internal int PairsSlot;
    internal long PairsEpoch;
    /// <summary>The epochs of travel of the grids searched when the pairs were last listed or looked over again.</summary>
    internal long PairsTravelEpoch;
    internal double PairsTravel;
    /// <summary>The step in which the search went by the listed pairs (its contacts then end there, not by the sweep).</summary>
    internal int PairsStep;
    /// <summary>Where in its object's component list the trigger enter and exit handlers stand, as of <see cref="HandlersVersion"/>.</summary>
    internal int[] EnterHandlers = Array.Empty<int>();
    internal int[] ExitHandlers = Array.Empty<int>();
    /// <summary>The same handlers as their interfaces (so a delivery casts nothing).</summary>
    internal ITriggerEnterHandler[] EnterTargets = Array.Empty<ITriggerEnterHandler>();
    internal ITriggerExitHandler[] ExitTargets = Array.Empty<ITriggerExitHandler>();
    internal int HandlersVersion = -1;

    internal PhysicsWorld World => GameObject.Runtime.Physics;

    /// <summary>Marks the world shape for recomputation.</summary>
    private protected void shapeChanged() => ShapeStale = true;

    /// <summary>The shape in world space for the given local-to-world matrix.</summary>
    internal abstract void ComputeShape(in Matrix3x2 localToWorld, out Shape shape);

    protected internal sealed override void OnEnable() => World.Register(this);

    protected internal sealed override void OnDisable() => World.Unregister(this);

    /// <summary>Brings the world shape up to date with the transform and the shape's fields; true when it changed.</summary>
    internal bool RefreshShape()
    {
        var m = Transform.LocalToWorld;
        if (!ShapeStale && m == ShapeMatrix)
            return false;
        ShapeMatrix = m;
        ShapeStale = false;
        ComputeShape(m, out WorldShape);
        return true;
    }

    private protected static Vector2 scaledAxis(Vector2 axis, out float length)
    {
        length = axis.Length();
        return length > 1e-12f ? axis / length : Vector2.UnitX;
    }
}
