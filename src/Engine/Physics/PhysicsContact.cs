namespace Vantorra.Engine.Physics;

/// <summary>
/// Two touching colliders, the one earlier in the order first: which sides heard the enter, the step that last found
/// it, its place in the world's list and in the list of the collider whose search found it, and its links in the
/// chain of contacts of each of its colliders. The world keeps ended ones in a pool; a record handed out again has a
/// new <see cref="Generation"/>.
/// </summary>
/// <remarks>PERF: the chains run through the records themselves, so starting and ending a contact grows nothing; the
/// searches walk the owners' lists, which lie together in memory.</remarks>
internal sealed class PhysicsContact
{
    public const byte HEARD_A = 1;
    public const byte HEARD_B = 2;

    /// <summary>Room a collider's list of the contacts it found starts with.</summary>
    public const int INITIAL_ROOM = 16;

    public Collider A = null!;
    public Collider B = null!;
    public byte Heard;
    public int Seen;
    public int Generation;
    public int Index;
    private Collider owner = null!;
    private int ownedSlot;
    private PhysicsContact? nextA, previousA, nextB, previousB;

    /// <summary>Lists the contact with the collider that found it and puts it at the head of both colliders' chains.</summary>
    public void Link(Collider by)
    {
        owner = by;
        ownedSlot = by.Owned.Count;
        by.Owned.Add(this);
        nextA = A.FirstContact;
        previousA = null;
        nextA?.setPrevious(A, this);
        A.FirstContact = this;
        nextB = B.FirstContact;
        previousB = null;
        nextB?.setPrevious(B, this);
        B.FirstContact = this;
    }

    /// <summary>Takes the contact out of its owner's list (moving the last one into its place) and out of both chains.</summary>
    public void Unlink()
    {
        var list = owner.Owned;
        int last = list.Count - 1;
        if (ownedSlot != last)
        {
            var moved = list[last];
            list[ownedSlot] = moved;
            moved.ownedSlot = ownedSlot;
        }

        list.RemoveAt(last);
        owner = null!;
        unchain(A, previousA, nextA);
        unchain(B, previousB, nextB);
        nextA = previousA = nextB = previousB = null;
    }

    private static void unchain(Collider side, PhysicsContact? previous, PhysicsContact? next)
    {
        if (previous != null)
            previous.setNext(side, next);
        else
            side.FirstContact = next;
        next?.setPrevious(side, previous);
    }

    private void setPrevious(Collider side, PhysicsContact? value)
    {
        if (side == A) previousA = value;
        else previousB = value;
    }

    private void setNext(Collider side, PhysicsContact? value)
    {
        if (side == A) nextA = value;
        else nextB = value;
    }
}
