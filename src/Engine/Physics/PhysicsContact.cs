namespace Vantorra.Engine.Physics;

/// <summary>
/// Two touching colliders, the one earlier in the order first: which sides heard the enter, its place in the list of
/// the collider whose search found it (its owner), and its links in the chain of contacts of the other side. The world
/// keeps ended ones in a pool; a record handed out again has a new <see cref="Generation"/>.
/// </summary>
/// <remarks>PERF: the chains run through the records themselves, so starting and ending a contact grows nothing; a
/// step's search reads and marks only the owners' entries (<see cref="OwnedContact"/>), which lie together in memory,
/// and comes to the record itself only when the pair starts or ends. A collider's contacts are the ones its list holds
/// and the ones its chain holds: the owner's side needs no chain of its own, so a range over a crowd starts and ends
/// its many contacts without touching the records of its others.</remarks>
internal sealed class PhysicsContact
{
    public const byte HEARD_A = 1;
    public const byte HEARD_B = 2;

    /// <summary>Room a collider's list of the contacts it found starts with.</summary>
    public const int INITIAL_ROOM = 16;

    public Collider A = null!;
    public Collider B = null!;
    public byte Heard;
    public int Generation;
    private Collider owner = null!;
    private int ownedSlot;
    private PhysicsContact? next, previous;

    /// <summary>
    /// Lists the contact with the collider that found it (as seen at step <paramref name="seen"/>) and puts it at the
    /// head of the other side's chain.
    /// </summary>
    public void Link(Collider by, int seen)
    {
        listWith(by, seen);
        chain(Partner);
    }

    /// <summary>Puts the contact at the end of <paramref name="by"/>'s own list, with that collider as its owner.</summary>
    private void listWith(Collider by, int seen)
    {
        owner = by;
        ownedSlot = by.OwnedCount;
        if (ownedSlot == by.Owned.Length)
            Array.Resize(ref by.Owned, Math.Max(INITIAL_ROOM, 2 * ownedSlot));
        by.Owned[ownedSlot] = new OwnedContact { Partner = (by == A ? B : A).SearchId, Seen = seen, Contact = this };
        by.OwnedCount = ownedSlot + 1;
    }

    /// <summary>The collider whose search keeps the contact.</summary>
    public Collider Owner => owner;

    /// <summary>The side that is not the owner: the one whose chain holds the contact.</summary>
    public Collider Partner => owner == A ? B : A;

    /// <summary>The next contact in the chain of the side that is not the owner.</summary>
    public PhysicsContact? Next => next;

    /// <summary>
    /// Lists the contact with its other side (which now searches for the pair), as seen at step <paramref name="seen"/>;
    /// the old owner's chain holds it from now on.
    /// </summary>
    public void MoveTo(Collider by, int seen)
    {
        var old = owner;
        unchain(by);
        unlist();
        listWith(by, seen);
        chain(old);
    }

    /// <summary>Takes the contact out of its owner's list (moving the last one into its place) and out of the other side's chain.</summary>
    public void Unlink()
    {
        unchain(Partner);
        unlist();
        owner = null!;
    }

    private void unlist()
    {
        var list = owner.Owned;
        int last = owner.OwnedCount - 1;
        if (ownedSlot != last)
        {
            list[ownedSlot] = list[last];
            list[ownedSlot].Contact.ownedSlot = ownedSlot;
        }

        list[last] = default;
        owner.OwnedCount = last;
    }

    private void chain(Collider side)
    {
        next = side.FirstContact;
        previous = null;
        if (next != null)
            next.previous = this;
        side.FirstContact = this;
    }

    private void unchain(Collider side)
    {
        if (previous != null)
            previous.next = next;
        else
            side.FirstContact = next;
        if (next != null)
            next.previous = previous;
        next = previous = null;
    }
}

/// <summary>A contact as its owner lists it: the partner's slot in the world's search state, the step that last saw the pair, the record.</summary>
internal struct OwnedContact
{
    public int Partner;
    public int Seen;
    public PhysicsContact Contact;
}

/// <summary>
/// What a step's search reads of a collider taking part, packed by the collider's <see cref="Collider.SearchId"/>: its
/// shape, place in the order and grid as the step's sync left them, and the search's marks.
/// </summary>
/// <remarks>PERF: a search over a crowd reads these in one small array instead of visiting each collider and its
/// object.</remarks>
internal struct ColliderState
{
    public Shape Shape;
    public long Order;
    /// <summary>The grid (layer and kind) it is filed in: the layer is <c>Slot &gt;&gt; 1</c>, a trigger has the low bit.</summary>
    public int Slot;
    /// <summary>The gather that last listed it (so one spanning several cells is listed once).</summary>
    public int Stamp;
    /// <summary>The search that last marked it as a partner of the searching collider, and that contact's place in the searcher's list.</summary>
    public int Mark;
    public int MarkedIndex;
    /// <summary>The collider's travel when its grid's epoch began (or it came into play since).</summary>
    public double EpochStart;
}

/// <summary>
/// A pair as a searching collider lists it between full searches: the partner's slot and its generation there, the
/// sum of both sides' travel up to which the pair stays as it was last tested (its contact while they touch stands
/// beside it, in <see cref="Collider.PairContacts"/>).
/// </summary>
internal struct CachedPair
{
    public int Partner;
    public int Generation;
    public double Limit;
}
