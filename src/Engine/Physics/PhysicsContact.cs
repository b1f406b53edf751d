namespace Vantorra.Engine.Physics;

/// <summary>
/// Two touching colliders, the one earlier in the order first: which sides heard the enter, the step that last found
/// it, and its places in the world's list and in the contact list of each of its colliders. The world keeps ended ones
/// in a pool; a record handed out again has a new <see cref="Generation"/>.
/// </summary>
internal sealed class PhysicsContact
{
    public const byte HEARD_A = 1;
    public const byte HEARD_B = 2;

    /// <summary>Room a collider's contact list starts with.</summary>
    public const int INITIAL_ROOM = 16;

    public Collider A = null!;
    public Collider B = null!;
    public byte Heard;
    public int Seen;
    public int Generation;
    public int Index;
    private int slotA;
    private int slotB;

    /// <summary>Adds the contact to both its colliders' lists.</summary>
    public void Link()
    {
        slotA = A.Contacts.Count;
        A.Contacts.Add(this);
        slotB = B.Contacts.Count;
        B.Contacts.Add(this);
    }

    /// <summary>Takes the contact out of both its colliders' lists, each moving its last contact into the place.</summary>
    public void Unlink()
    {
        unlist(A, slotA);
        unlist(B, slotB);
    }

    private static void unlist(Collider side, int slot)
    {
        var list = side.Contacts;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            if (moved.A == side)
                moved.slotA = slot;
            else
                moved.slotB = slot;
        }

        list.RemoveAt(last);
    }
}
