using System.Numerics;
using System.Runtime.InteropServices;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Physics;

/// <summary>
/// 2D trigger physics for code-moved objects: the enabled colliders of active objects, their trigger contacts,
/// the layer collision matrix and the overlap and ray queries.
/// </summary>
/// <remarks>
/// <para><b>Contacts.</b> Each fixed step, after the fixed-update hooks, the world finds every pair of colliders that
/// overlap, on layers that collide (<see cref="SetLayerCollision"/>), at least one of them a trigger, and not on
/// the same object. New pairs give an enter, vanished pairs an exit. Exits of the step are delivered first, then
/// enters, each list in pair order (the pair's earlier-created collider, then the later one, by creation order);
/// within a pair the earlier-created collider's object hears first. A collider that was enabled, or whose object was
/// activated, starts with no contacts: what it overlaps gives an enter at the next step. Nothing is stepped at time
/// scale 0, so moving things while paused gives no enter or exit until time runs again.</para>
/// <para><b>Ending contacts.</b> Disabling a collider, deactivating or destroying its object ends its contacts at
/// once (even while paused): the other side of each contact hears an exit right then, in pair order. The collider's
/// own object hears it too when it stays active (only the collider was disabled or destroyed); a deactivated or
/// dying object does not (its components are being disabled and clean up in their own disable hooks).</para>
/// <para><b>Listeners.</b> Enter and exit go to the components of the collider's object that implement
/// <see cref="ITriggerEnterHandler"/> or <see cref="ITriggerExitHandler"/> and are enabled on an active object, in
/// component order. An exception in a handler is logged and delivery goes on. A side hears an exit only for a
/// contact it heard the enter of.</para>
/// <para><b>Queries</b> see every enabled collider of an active object, triggers included, whose layer is in the
/// mask, with shapes as they stand at the call (moves since the last step count). Overlap results come in creation
/// order of the colliders; the single-result forms return the first of that order. Ray hits come by distance, ties
/// by creation order. Touching counts as overlapping. Forms that take a list clear it, fill it and allocate
/// nothing once the list has grown.</para>
/// <para>PERF: colliders are filed in one grid per layer and kind (trigger or solid), so a search only visits the
/// layers it can touch; contacts are kept from step to step, each listed by the collider that found it and chained to
/// its other side, so a search tells a pair already touching by a mark on the partner and a collider ends its own
/// contacts without looking at the others; only a step's enters and exits are put in pair order. Between full
/// searches a searcher goes by the pairs its last one listed near it and tests again only those whose sides have
/// travelled, together, past the margin of their last test, so a range over a crowd that drifts a little each step
/// tests the few pairs near its edge (see the travel fields below).</para>
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>A layer mask with every layer.</summary>
    public const int ALL_LAYERS = -1;

    /// <summary>Default side of a spatial grid cell, world units.</summary>
    public const float DEFAULT_CELL_SIZE = 2f;

    private static readonly Comparison<Collider> by_creation = static (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparison<RaycastHit> by_distance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.Order.CompareTo(b.Collider.Order);
    };

    private readonly Runtime runtime;
    private readonly int[] collisionMasks = new int[GameObject.LAYER_COUNT];
    private readonly List<Collider> colliders = new List<Collider>();
    // One grid per layer and kind (trigger or solid) in use, so a search for what a collider can touch visits no other
    // layer, and a pair of triggers is looked for from one side only.
    private readonly SpatialGrid?[] grids = new SpatialGrid?[GameObject.LAYER_COUNT * 2];
    private float cellSize = DEFAULT_CELL_SIZE;
    // PERF: the contacts are kept unordered. Each is listed by the collider whose search found it (its owner) and
    // linked into the chain of its other side: a searching collider marks the partners of the contacts it owns, so a
    // candidate already touching is known by its mark (no look-up by pair; one found from the other side is in that
    // side's own list); unseen ones end, and only the step's enters and exits are put in pair order. Ended contacts
    // go back to a pool.
    private int contactCount;
    private readonly Stack<PhysicsContact> spareContacts = new Stack<PhysicsContact>();
    private readonly List<TriggerEvent> events = new List<TriggerEvent>();
    private readonly List<TriggerEvent> enterEvents = new List<TriggerEvent>();
    private readonly List<int> candidates = new List<int>();
    private readonly List<int> queryIds = new List<int>();
    private readonly List<Collider> firstScratch = new List<Collider>();
    private readonly Stack<List<EndedContact>> endedScratch = new Stack<List<EndedContact>>();
    // PERF: what a search reads of each collider taking part, packed by its id (see ColliderState), with the
    // colliders and their objects by id beside it; ids of colliders gone out of play are handed out again.
    private ColliderState[] states = new ColliderState[initial_ids];
    private Collider?[] byId = new Collider?[initial_ids];
    private GameObject?[] objectsById = new GameObject?[initial_ids];
    private readonly Stack<int> freeIds = new Stack<int>(initial_ids);
    private int idsUsed;
    // PERF: between full searches a searching collider goes by its listed pairs (see Collider.Pairs): each collider's
    // travel (how far its shape has moved or grown, summed) tells which pairs could have changed. A full search lists
    // every candidate within the skin; one that was not listed cannot reach the searcher before a side has travelled
    // half the skin since, which renews the epoch of its grid (every search over that grid lists its pairs again),
    // or, for the searcher, its own list. A collider coming into play is added to the lists near it; a change of
    // layer or kind renews its grids' epochs, a change of the layer matrix every list. Generations tell an id handed
    // out again from the one listed.
    private double[] travel = new double[initial_ids];
    private int[] generations = new int[initial_ids];
    // A grid's epoch of travel renews as its colliders travel; its epoch of kind as one changes layer or kind there.
    private readonly int[] gridEpochs = new int[GameObject.LAYER_COUNT * 2];
    private readonly int[] gridTravelEpochs = new int[GameObject.LAYER_COUNT * 2];
    private readonly bool[] renewGrids = new bool[GameObject.LAYER_COUNT * 2];
    private readonly long[] layerEpochs = new long[GameObject.LAYER_COUNT];
    private readonly long[] layerTravelEpochs = new long[GameObject.LAYER_COUNT];
    private readonly int[] layerEpochSteps = new int[GameObject.LAYER_COUNT];
    private int matrixVersion;
    // PERF: room for a volley of pooled shots put at their muzzles in one step, each near every searcher around.
    private readonly List<int> arrivalScratch = new List<int>(scratch_room);
    private readonly List<Collider> jumped = new List<Collider>(scratch_room);
    private int stamp;
    private int stepStamp;
    private int markStamp;
    private int contactRoom;

    private const int initial_ids = 256;
    private const int scratch_room = 256;

    /// <summary>How far beyond its bounds a full search lists pairs, world units.</summary>
    private const float pair_skin = 0.5f;

    /// <summary>How far a collider may travel within an epoch (a little under half the skin, for the rounding of bounds).</summary>
    private const double travel_budget = pair_skin * 0.45;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Array.Fill(collisionMasks, ALL_LAYERS);
    }

    internal Runtime Runtime => runtime;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    internal int ColliderCount => colliders.Count;

    /// <summary>Current contacts.</summary>
    public int ContactCount => contactCount;

    /// <summary>
    /// Side of the spatial index's square cells, world units (2 by default). About the size of a typical trigger
    /// area is best; changing it refiles every collider.
    /// </summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive finite number.");
            foreach (var c in colliders)
                unfile(c);
            cellSize = value;
            foreach (var g in grids)
            {
                if (g != null)
                    g.CellSize = value;
            }

            foreach (var c in colliders)
                file(c);
        }
    }

    #region Layer collision matrix

    /// <summary>Sets whether colliders on the two layers can touch (both ways). Every pair of layers collides by default.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        checkLayer(layerA, nameof(layerA));
        checkLayer(layerB, nameof(layerB));
        matrixVersion++;
        if (collide)
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
        else
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>Whether colliders on the two layers can touch.</summary>
    public bool GetLayerCollision(int layerA, int layerB)
    {
        checkLayer(layerA, nameof(layerA));
        checkLayer(layerB, nameof(layerB));
        return (collisionMasks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>The layers that colliders on the given layer can touch, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        checkLayer(layer, nameof(layer));
        return collisionMasks[layer];
    }

    /// <summary>
    /// Whether a trigger on the layer looks for other triggers by its own searches, and so holds the contacts with
    /// them: it meets its own layer or a lower one. A trigger that meets only higher layers is found by the triggers
    /// there and holds contacts only with solid colliders (which every trigger looks for).
    /// </summary>
    public bool TriggerSearchesTriggers(int layer)
    {
        checkLayer(layer, nameof(layer));
        return triggersSearched(layer, collisionMasks[layer]) != 0;
    }

    /// <summary>
    /// Of the layers a trigger on <paramref name="layer"/> meets (<paramref name="layerMask"/>), those whose triggers
    /// its searches look for: its own and the lower ones (the higher ones' triggers look for it).
    /// </summary>
    private static int triggersSearched(int layer, int layerMask) => layerMask & (int)(uint.MaxValue >> (31 - layer));

    private static void checkLayer(int layer, string name)
    {
        if ((uint)layer >= GameObject.LAYER_COUNT)
            throw new ArgumentOutOfRangeException(name, layer, $"A layer is a number from 0 to {GameObject.LAYER_COUNT - 1}.");
    }

    #endregion

    #region Fixed step

    /// <summary>Computes trigger enter and exit for this fixed step and delivers them.</summary>
    public void FixedStep()
    {
        syncShapes();
        findContacts();
        deliverStepEvents();
    }

    /// <summary>
    /// Finds the pairs touching now: a pair already in contact is marked as seen this step, a new one is added and
    /// gives an enter; then every contact not seen gives an exit and goes. Exits come first, then enters, each in
    /// pair order.
    /// </summary>
    private void findContacts()
    {
        events.Clear();
        enterEvents.Clear();
        int s = ++stepStamp;
        var states = this.states;
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            int aId = a.SearchId;
            ref var pa = ref states[aId];
            // The layer and kind as filed by this step's sync (the same as the collider's and its object's now).
            int aSlot = pa.Slot;
            if ((aSlot & 1) == 0)
                continue;
            int layer = aSlot >> 1;
            int layerMask = collisionMasks[layer];
            if (layerMask == 0)
                continue;

            // Between full searches, the pairs listed by the last one (see travel above).
            long epoch = layerEpoch(layer, s);
            long travelled = layerTravelEpochs[layer];
            if (a.PairsBuilt && a.PairsSlot == aSlot && a.PairsEpoch == epoch && travel[aId] - a.PairsTravel <= travel_budget)
            {
                // Only the travel of what it searches renewed: the pairs that stand are kept, the near ones not
                // listed yet join, and the list counts from here.
                if (a.PairsTravelEpoch != travelled)
                {
                    lookOverPairs(a, layer, layerMask);
                    a.PairsTravelEpoch = travelled;
                    a.PairsTravel = travel[aId];
                }

                stepPairs(a, s);
                continue;
            }

            clearPairs(a);
            a.PairsBuilt = true;
            a.PairsSlot = aSlot;
            a.PairsEpoch = epoch;
            a.PairsTravelEpoch = travelled;
            double aTravel = a.PairsTravel = travel[aId];

            // A pair of triggers is looked for from the one on the higher layer (ranges, wide and few, search for
            // the small bodies they cover), or on one layer from the earlier-created one; solid colliders are found
            // from every trigger.
            int triggerMask = triggersSearched(layer, layerMask);
            candidates.Clear();
            var skin = new Vector2(pair_skin);
            // Only the bounds of this are read.
            var near = new Shape { Min = pa.Shape.Min - skin, Max = pa.Shape.Max + skin };
            gather(near.Min, near.Max, layerMask, triggerMask, candidates);
            // A body found by the wider areas over it searches for nothing of its own.
            if (candidates.Count == 0)
                continue;
            // PERF: the list is not sized by the candidates: they hold all the cells do (other shots, bodies of
            // layers not searched), far more than a shot lists, so sizing by them grew a pooled shot's list in every
            // new crowd. It has the room its collider reserved and doubles when a crowd outgrows that.

            // The partners of the contacts a found carry this search's mark and their place in a's list.
            int m = ++markStamp;
            var own = a.Owned;
            for (int k = 0; k < a.OwnedCount; k++)
            {
                ref var partner = ref states[own[k].Partner];
                partner.Mark = m;
                partner.MarkedIndex = k;
            }

            long aOrder = pa.Order;
            var aObject = objectsById[aId];
            for (int j = 0; j < candidates.Count; j++)
            {
                int bId = candidates[j];
                ref var pb = ref states[bId];
                if (!lists(aId, layer, layerMask, aOrder, aObject, bId, near))
                    continue;
                PhysicsContact? contact = null;
                if (Geometry.Overlaps(pa.Shape, pb.Shape))
                {
                    if (pb.Mark == m)
                    {
                        ref var entry = ref a.Owned[pb.MarkedIndex];
                        entry.Seen = s;
                        contact = entry.Contact;
                    }
                    else
                    {
                        // Found before from b's side (before a layer or a trigger flag changed which side searches):
                        // a searches for the pair from now on.
                        var b = byId[bId]!;
                        contact = ownedWith(b, aId);
                        if (contact != null)
                            contact.MoveTo(a, s);
                        else
                        {
                            var first = aOrder < pb.Order ? a : b;
                            var second = aOrder < pb.Order ? b : a;
                            contact = addContact(first, second, a, s);
                            enterEvents.Add(new TriggerEvent(first, second, true, 0, contact, contact.Generation));
                        }
                    }
                }

                addPair(a, bId, aTravel + travel[bId] + Geometry.Margin(pa.Shape, pb.Shape), contact);
            }
        }

        candidates.Clear();

        // Every contact not seen this step ends; each is in its owner's list. Back to front, so the entry moved into
        // a removed one's place was already looked at.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A search that went by its listed pairs ended its contacts there.
            if (c.PairsStep == s)
                continue;
            var own = c.Owned;
            for (int k = c.OwnedCount - 1; k >= 0; k--)
            {
                if (own[k].Seen == s)
                    continue;
                var gone = own[k].Contact;
                events.Add(new TriggerEvent(gone.A, gone.B, false, gone.Heard, null, 0));
                removeContact(gone);
            }
        }

        PairOrder.Sort(CollectionsMarshal.AsSpan(events));
        PairOrder.Sort(CollectionsMarshal.AsSpan(enterEvents));
        events.AddRange(enterEvents);
        enterEvents.Clear();
    }

    /// <summary>
    /// Whether searcher <paramref name="aId"/> (on <paramref name="layer"/>, with its mask, creation order and object)
    /// lists the candidate <paramref name="bId"/> gathered near it: of two triggers the one on the higher layer
    /// searches, or on one layer the earlier one; never itself or a collider of its own object; only layers it meets
    /// and bounds that reach <paramref name="near"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool lists(int aId, int layer, int layerMask, long aOrder, GameObject? aObject, int bId, in Shape near)
    {
        ref var pb = ref states[bId];
        int slot = pb.Slot;
        int bLayer = slot >> 1;
        if (bId == aId || ((slot & 1) != 0 && (bLayer > layer || (bLayer == layer && pb.Order < aOrder))))
            return false;
        return (layerMask & (1 << bLayer)) != 0 && objectsById[bId] != aObject && Geometry.BoundsOverlap(near, pb.Shape);
    }

    /// <summary>The contact <paramref name="owner"/>'s searches found with the collider of <paramref name="partnerId"/>, or null.</summary>
    private static PhysicsContact? ownedWith(Collider owner, int partnerId)
    {
        var own = owner.Owned;
        for (int k = 0; k < owner.OwnedCount; k++)
        {
            if (own[k].Partner == partnerId)
                return own[k].Contact;
        }

        return null;
    }

    /// <summary>
    /// A search between full ones: each listed pair whose two sides travelled, together, past what the last test of
    /// the pair allowed is tested again and starts or ends its contact; a pair whose partner went out of play leaves
    /// the list (its contact ended with it).
    /// </summary>
    /// <remarks>PERF: a range over a crowd lists hundreds of pairs, of which a step changes a few: each is told apart
    /// by its own numbers (its partner's travel against its limit), read in one pass over the packed list; only the
    /// ones past their limit are tested.</remarks>
    private void stepPairs(Collider a, int s)
    {
        a.PairsStep = s;
        double aTravel = travel[a.SearchId];
        var pairs = a.Pairs;
        var travels = travel;
        var gens = generations;
        // Back to front, so the pair moved into a removed one's place was already looked at.
        for (int k = a.PairCount - 1; k >= 0; k--)
        {
            ref var e = ref pairs[k];
            int bId = e.Partner;
            if (aTravel + travels[bId] <= e.Limit && gens[bId] == e.Generation)
                continue;
            stepPair(a, k, s);
        }
    }

    /// <summary>
    /// Listed pair <paramref name="k"/> of searcher <paramref name="a"/>, its partner gone out of play or the two
    /// sides travelled past its limit: it leaves the list, or is tested again.
    /// </summary>
    private void stepPair(Collider a, int k, int s)
    {
        ref var e = ref a.Pairs[k];
        int bId = e.Partner;
        if (generations[bId] != e.Generation)
        {
            removePair(a, k);
            return;
        }

        int aId = a.SearchId;
        double sum = travel[aId] + travel[bId];
        ref var pa = ref states[aId];
        ref var pb = ref states[bId];
        bool overlap = Geometry.Overlaps(pa.Shape, pb.Shape);
        ref var touching = ref a.PairContacts[k];
        if (overlap && touching == null)
        {
            var b = byId[bId]!;
            var first = pa.Order < pb.Order ? a : b;
            var second = pa.Order < pb.Order ? b : a;
            var contact = addContact(first, second, a, s);
            touching = contact;
            enterEvents.Add(new TriggerEvent(first, second, true, 0, contact, contact.Generation));
        }
        else if (!overlap && touching != null)
        {
            var gone = touching;
            touching = null;
            events.Add(new TriggerEvent(gone.A, gone.B, false, gone.Heard, null, 0));
            removeContact(gone);
        }

        e.Limit = sum + Geometry.Margin(pa.Shape, pb.Shape);
    }

    /// <summary>Takes a pair out of the list: the last one takes its place.</summary>
    private static void removePair(Collider a, int k)
    {
        var pairs = a.Pairs;
        var contacts = a.PairContacts;
        int last = --a.PairCount;
        pairs[k] = pairs[last];
        contacts[k] = contacts[last];
        pairs[last] = default;
        contacts[last] = null;
    }

    private void addPair(Collider a, int partner, double limit, PhysicsContact? contact)
    {
        int n = a.PairCount;
        if (n == a.Pairs.Length)
        {
            int room = Math.Max(PhysicsContact.INITIAL_ROOM, 2 * n);
            Array.Resize(ref a.Pairs, room);
            Array.Resize(ref a.PairContacts, room);
        }

        // A pair to be tested at once has no limit yet.
        a.Pairs[n] = new CachedPair { Partner = partner, Generation = generations[partner], Limit = limit };
        a.PairContacts[n] = contact;
        a.PairCount = n + 1;
    }

    private static void clearPairs(Collider c)
    {
        Array.Clear(c.Pairs, 0, c.PairCount);
        Array.Clear(c.PairContacts, 0, c.PairCount);
        c.PairCount = 0;
        c.PairsBuilt = false;
    }

    /// <summary>
    /// Lists again what a searcher's travel-renewed grids hold near it: the listed pairs that are still near or
    /// touching stay as they are (their test margins do not depend on the epoch), those gone far leave, and the near
    /// ones not listed join, to be tested at once.
    /// </summary>
    private void lookOverPairs(Collider a, int layer, int layerMask)
    {
        int aId = a.SearchId;
        ref var pa = ref states[aId];
        int listed = ++markStamp;
        int found = ++markStamp;
        var pairs = a.Pairs;
        for (int k = 0; k < a.PairCount; k++)
        {
            if (generations[pairs[k].Partner] == pairs[k].Generation)
                states[pairs[k].Partner].Mark = listed;
        }

        int triggerMask = triggersSearched(layer, layerMask);
        var skin = new Vector2(pair_skin);
        var near = new Shape { Min = pa.Shape.Min - skin, Max = pa.Shape.Max + skin };
        candidates.Clear();
        gather(near.Min, near.Max, layerMask, triggerMask, candidates);
        long aOrder = pa.Order;
        var aObject = objectsById[aId];
        for (int j = 0; j < candidates.Count; j++)
        {
            int bId = candidates[j];
            ref var pb = ref states[bId];
            if (!lists(aId, layer, layerMask, aOrder, aObject, bId, near))
                continue;
            if (pb.Mark != listed)
                addPair(a, bId, double.NegativeInfinity, null);
            pb.Mark = found;
        }

        candidates.Clear();
        pairs = a.Pairs;
        for (int k = a.PairCount - 1; k >= 0; k--)
        {
            ref var e = ref pairs[k];
            if (a.PairContacts[k] != null || generations[e.Partner] != e.Generation || states[e.Partner].Mark == found)
                continue;
            removePair(a, k);
        }
    }

    /// <summary>The sum of the epochs of the grids a searcher on the layer searches, and of the layer matrix's changes.</summary>
    private long layerEpoch(int layer, int step)
    {
        if (layerEpochSteps[layer] == step)
            return layerEpochs[layer];
        int layerMask = collisionMasks[layer];
        int triggerMask = triggersSearched(layer, layerMask);
        long sum = matrixVersion, travelled = 0;
        for (int other = 0; other < GameObject.LAYER_COUNT; other++)
        {
            if ((layerMask & (1 << other)) != 0)
            {
                sum += gridEpochs[slotOf(other, false)];
                travelled += gridTravelEpochs[slotOf(other, false)];
            }

            if ((triggerMask & (1 << other)) != 0)
            {
                sum += gridEpochs[slotOf(other, true)];
                travelled += gridTravelEpochs[slotOf(other, true)];
            }
        }

        layerEpochSteps[layer] = step;
        layerEpochs[layer] = sum;
        layerTravelEpochs[layer] = travelled;
        return sum;
    }

    /// <summary>
    /// Adds a collider come into play to the listed pairs of the searchers near it that search for it, to be tested
    /// at the next step.
    /// </summary>
    private void listArrival(Collider c)
    {
        int id = c.SearchId;
        ref var st = ref states[id];
        int slot = st.Slot;
        int layer = slot >> 1;
        bool trigger = (slot & 1) != 0;
        int layerMask = collisionMasks[layer];
        if (layerMask == 0)
            return;
        var skin = new Vector2(pair_skin);
        var min = st.Shape.Min - skin;
        var max = st.Shape.Max + skin;
        arrivalScratch.Clear();
        int s = ++stamp;
        int budget = Math.Max(colliders.Count, 16);
        for (int other = 0; other < GameObject.LAYER_COUNT; other++)
        {
            // A trigger is searched for by the triggers on its layer and above; a solid collider by every trigger.
            if ((layerMask & (1 << other)) == 0 || (trigger && other < layer))
                continue;
            var g = grids[slotOf(other, true)];
            if (g != null && !g.Gather(min, max, s, states, arrivalScratch, budget))
            {
                gatherAll(arrivalScratch);
                break;
            }
        }

        var self = objectsById[id];
        for (int i = 0; i < arrivalScratch.Count; i++)
        {
            int aId = arrivalScratch[i];
            int aSlot = states[aId].Slot;
            int aLayer = aSlot >> 1;
            // As a search picks its candidates: of two triggers the one on the higher layer searches, or on one layer
            // the earlier one.
            if (aId == id || (aSlot & 1) == 0 || (layerMask & (1 << aLayer)) == 0 || objectsById[aId] == self
                || (trigger && (aLayer < layer || (aLayer == layer && states[aId].Order > st.Order))))
                continue;
            var a = byId[aId]!;
            if (a.PairsBuilt)
                addPair(a, id, double.NegativeInfinity, null);
        }

        arrivalScratch.Clear();
    }

    /// <summary>Starts a contact between two colliders, the earlier in the order first, found by <paramref name="owner"/>'s search.</summary>
    private PhysicsContact addContact(Collider first, Collider second, Collider owner, int seen)
    {
        // PERF: room for twice the most contacts seen, so an occasional crowd above the usual peak grows nothing.
        if (contactCount >= contactRoom)
        {
            contactRoom = Math.Max(64, contactRoom * 2);
            for (int i = spareContacts.Count; i < contactRoom; i++)
                spareContacts.Push(new PhysicsContact());
        }

        var contact = spareContacts.Count > 0 ? spareContacts.Pop() : new PhysicsContact();
        contact.A = first;
        contact.B = second;
        contact.Heard = 0;
        contactCount++;
        contact.Link(owner, seen);
        return contact;
    }

    /// <summary>Ends a contact: its owner's list moves its last one into its place, and the contact goes back to the pool.</summary>
    private void removeContact(PhysicsContact gone)
    {
        contactCount--;
        gone.Unlink();
        gone.A = gone.B = null!;
        gone.Generation++;
        spareContacts.Push(gone);
    }

    private void deliverStepEvents()
    {
        // Handlers may enable, disable, move or destroy anything; what they end is delivered at once (see unregister),
        // and an enter whose collider was disabled (or disabled and enabled again) meanwhile is dropped.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.Enter)
            {
                deliverExit(e.A, e.B, e.Sides);
                continue;
            }

            if (!markHeard(e, PhysicsContact.HEARD_A))
                continue;
            deliver(e.A, e.B, true);
            if (markHeard(e, PhysicsContact.HEARD_B))
                deliver(e.B, e.A, true);
        }

        events.Clear();
    }

    /// <summary>The exit of a pair, to each side that heard its enter (the first side first).</summary>
    private void deliverExit(Collider a, Collider b, byte heard)
    {
        if ((heard & PhysicsContact.HEARD_A) != 0) deliver(a, b, false);
        if ((heard & PhysicsContact.HEARD_B) != 0) deliver(b, a, false);
    }

    /// <summary>Marks a side as having heard the enter, unless the contact ended meanwhile (its pooled record then moved on).</summary>
    private static bool markHeard(in TriggerEvent e, byte side)
    {
        var contact = e.Contact!;
        if (contact.Generation != e.Generation)
            return false;
        contact.Heard |= side;
        return true;
    }

    private void deliver(Collider self, Collider other, bool enter)
    {
        // PERF: only the object's handlers are visited, from where they stand in its component list; should a handler
        // add or remove a component of the object, the rest of the list is walked as it stands then.
        var go = self.GameObject;
        var list = go.ComponentList;
        int version = go.ComponentsVersion;
        if (self.HandlersVersion != version)
            findHandlers(self);
        var handlers = enter ? self.EnterHandlers : self.ExitHandlers;
        var enterTargets = self.EnterTargets;
        var exitTargets = self.ExitTargets;
        for (int h = 0; h < handlers.Length; h++)
        {
            if (!go.ActiveInHierarchy || go.Dying)
                return;
            int i = handlers[h];
            var comp = list[i];
            if (comp.EnabledCalled && !comp.Dying)
            {
                if (enter)
                    deliverEnter(enterTargets[h], comp, other);
                else
                    deliverExit(exitTargets[h], comp, other);
            }

            if (go.ComponentsVersion != version)
            {
                deliverFrom(i + 1, self, other, enter);
                return;
            }
        }
    }

    /// <summary>Notes where the trigger handlers stand in the collider's object's component list.</summary>
    private static void findHandlers(Collider self)
    {
        var list = self.GameObject.ComponentList;
        int enters = 0, exits = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerEnterHandler) enters++;
            if (list[i] is ITriggerExitHandler) exits++;
        }

        if (self.EnterHandlers.Length != enters)
        {
            self.EnterHandlers = enters == 0 ? Array.Empty<int>() : new int[enters];
            self.EnterTargets = enters == 0 ? Array.Empty<ITriggerEnterHandler>() : new ITriggerEnterHandler[enters];
        }

        if (self.ExitHandlers.Length != exits)
        {
            self.ExitHandlers = exits == 0 ? Array.Empty<int>() : new int[exits];
            self.ExitTargets = exits == 0 ? Array.Empty<ITriggerExitHandler>() : new ITriggerExitHandler[exits];
        }

        enters = exits = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerEnterHandler enter)
            {
                self.EnterTargets[enters] = enter;
                self.EnterHandlers[enters++] = i;
            }

            if (list[i] is ITriggerExitHandler exit)
            {
                self.ExitTargets[exits] = exit;
                self.ExitHandlers[exits++] = i;
            }
        }

        self.HandlersVersion = self.GameObject.ComponentsVersion;
    }

    /// <summary>Delivers to every component from the given place in the object's list on, as the list stands.</summary>
    private void deliverFrom(int start, Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        var list = go.ComponentList;
        for (int i = start; i < list.Count; i++)
        {
            // Re-checked per component: an earlier handler may deactivate the object.
            if (!go.ActiveInHierarchy || go.Dying)
                return;
            deliverTo(list[i], other, enter);
        }
    }

    private void deliverEnter(ITriggerEnterHandler handler, Component comp, Collider other)
    {
        try
        {
            handler.OnTriggerEnter(other);
        }
        catch (Exception ex)
        {
            runtime.Logger.Exception(ex, $"{nameof(ITriggerEnterHandler.OnTriggerEnter)} of {comp}");
        }
    }

    private void deliverExit(ITriggerExitHandler handler, Component comp, Collider other)
    {
        try
        {
            handler.OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            runtime.Logger.Exception(ex, $"{nameof(ITriggerExitHandler.OnTriggerExit)} of {comp}");
        }
    }

    private void deliverTo(Component comp, Collider other, bool enter)
    {
        if (!comp.EnabledCalled || comp.Dying)
            return;
        if (enter)
        {
            if (comp is ITriggerEnterHandler h)
                deliverEnter(h, comp, other);
        }
        else if (comp is ITriggerExitHandler h)
            deliverExit(h, comp, other);
    }

    #endregion

    #region Registration

    private long registrations;

    internal void Register(Collider c)
    {
        if (c.Registered)
            return;
        c.Registered = true;
        // Colliders take part in the order they came into play, a pooled one as if it were new: queries and trigger
        // events then follow what happened in the game, not when an object happened to be made.
        c.Order = ++registrations;
        // Most colliders taking part are the newest: check the end first.
        int n = colliders.Count;
        if (n == 0 || colliders[n - 1].Order < c.Order)
            colliders.Add(c);
        else
        {
            int lo = 0, hi = n;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (colliders[mid].Order < c.Order) lo = mid + 1;
                else hi = mid;
            }

            colliders.Insert(lo, c);
        }

        takeId(c);
        // PERF: where its object's trigger handlers stand is noted when it comes into play (for pooled copies at level
        // load, as their pools warm), not at its first enter in a battle frame.
        if (c.HandlersVersion != c.GameObject.ComponentsVersion)
            findHandlers(c);
        c.ShapeStale = true;
        c.RefreshShape();
        states[c.SearchId].Shape = c.WorldShape;
        file(c);
        listArrival(c);
    }

    /// <summary>Gives a collider coming into play a slot in the packed search state.</summary>
    private void takeId(Collider c)
    {
        int id = freeIds.Count > 0 ? freeIds.Pop() : idsUsed++;
        if (id == states.Length)
            growIds(2 * id);

        c.SearchId = id;
        byId[id] = c;
        objectsById[id] = c.GameObject;
        states[id] = new ColliderState { Order = c.Order, Slot = -1, EpochStart = travel[id] };
        clearPairs(c);
    }

    // The packed state by id, and the free ids, with room for this many ids (every one may be free at once).
    private void growIds(int room)
    {
        Array.Resize(ref states, room);
        Array.Resize(ref byId, room);
        Array.Resize(ref objectsById, room);
        Array.Resize(ref travel, room);
        Array.Resize(ref generations, room);
        freeIds.EnsureCapacity(room);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> colliders in play at once (their packed search state and their ids),
    /// for a scene that knows its crowd, so more of them than ever before grow nothing. Room only: more still fit.
    /// </summary>
    public void ReserveColliders(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > states.Length)
            growIds(count);
    }

    private void releaseId(Collider c)
    {
        clearPairs(c);
        generations[c.SearchId]++;
        byId[c.SearchId] = null;
        objectsById[c.SearchId] = null;
        freeIds.Push(c.SearchId);
        c.SearchId = -1;
    }

    /// <summary>Room for the exits of a collider that leaves play with this many contacts, so that leave grows no list.</summary>
    internal void ReserveEndedContacts(int count)
    {
        if (endedScratch.Count == 0)
            endedScratch.Push(new List<EndedContact>(count));
        else
            endedScratch.Peek().EnsureCapacity(count);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
            return;
        c.Registered = false;
        int index = findCollider(c);
        if (index >= 0)
            colliders.RemoveAt(index);
        unfile(c);
        if (c.FirstContact == null && c.OwnedCount == 0)
        {
            releaseId(c);
            return;
        }

        // End its contacts now, in pair order: who heard what is copied out, since the records go back to the pool.
        // Those its searches found are in its list (from the last, which moves nothing), the others in its chain.
        var ended = endedScratch.Count > 0 ? endedScratch.Pop() : new List<EndedContact>();
        while (c.OwnedCount > 0)
        {
            var contact = c.Owned[c.OwnedCount - 1].Contact;
            ended.Add(new EndedContact(contact.A, contact.B, contact.Heard));
            removeContact(contact);
        }

        while (c.FirstContact != null)
        {
            var contact = c.FirstContact;
            ended.Add(new EndedContact(contact.A, contact.B, contact.Heard));
            removeContact(contact);
        }

        releaseId(c);

        PairOrder.Sort(CollectionsMarshal.AsSpan(ended));
        try
        {
            foreach (var contact in ended)
                deliverExit(contact.A, contact.B, contact.Heard);
        }
        finally
        {
            ended.Clear();
            endedScratch.Push(ended);
        }
    }

    private int findCollider(Collider c)
    {
        int lo = 0, hi = colliders.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long id = colliders[mid].Order;
            if (id == c.Order) return mid;
            if (id < c.Order) lo = mid + 1;
            else hi = mid - 1;
        }

        return -1;
    }

    private void syncShapes()
    {
        bool renew = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.RefreshShape())
            {
                int id = c.SearchId;
                ref var st = ref states[id];
                double moved = Geometry.Travel(st.Shape, c.WorldShape, pair_skin);
                st.Shape = c.WorldShape;
                file(c);
                if (moved > travel_budget)
                {
                    // A jump (put somewhere else, or changed past telling): listed again where it lands rather than
                    // renewing the epoch of its grid.
                    travel[id] += moved;
                    jumped.Add(c);
                }
                else if (moved > 0)
                {
                    travel[id] += moved;
                    if (travel[id] - st.EpochStart > travel_budget)
                    {
                        renewGrids[st.Slot] = true;
                        renew = true;
                    }
                }
            }
            else if (c.FiledSlot != slotOf(c))
                file(c);
        }

        if (renew)
            renewEpochs();
        if (jumped.Count > 0)
            listJumps();
    }

    /// <summary>
    /// Lists each collider that jumped this sync as if it came into play: the pairs listing it go stale, the searchers
    /// keeping a contact with it search in full at the next step, and those near where it landed list it.
    /// </summary>
    private void listJumps()
    {
        for (int i = 0; i < jumped.Count; i++)
        {
            var c = jumped[i];
            int id = c.SearchId;
            generations[id]++;
            // Its chain holds the contacts others' searches found (the ones it found are its own list's).
            for (var k = c.FirstContact; k != null; k = k.Next)
                clearPairs(k.Owner);

            states[id].EpochStart = travel[id];
            listArrival(c);
        }

        jumped.Clear();
    }

    /// <summary>Starts a new epoch for each grid marked: its colliders' travel counts from now, and every search over it lists its pairs anew.</summary>
    private void renewEpochs()
    {
        for (int g = 0; g < renewGrids.Length; g++)
        {
            if (renewGrids[g])
                gridTravelEpochs[g]++;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            int id = colliders[i].SearchId;
            ref var st = ref states[id];
            if (st.Slot >= 0 && renewGrids[st.Slot])
                st.EpochStart = travel[id];
        }

        Array.Clear(renewGrids);
    }

    /// <summary>
    /// Makes the grid cells of a layer's triggers (or solid colliders) over the rectangle now, for colliders that
    /// appear anywhere on a known ground mid-game (areas placed on a board): the first visit of a cell allocates
    /// nothing then. With <paramref name="perCell"/>, every cell of that grid (there or anywhere) has room for that
    /// many colliders, for a crowd that bunches up (a wave at a bend of the path), so it grows no list either.
    /// </summary>
    public void ReserveCells(int layer, bool trigger, Vector2 min, Vector2 max, int perCell = 0)
    {
        checkLayer(layer, nameof(layer));
        ArgumentOutOfRangeException.ThrowIfNegative(perCell);
        gridAt(slotOf(layer, trigger)).Reserve(min, max, perCell);
    }

    /// <summary>The grid a collider belongs in: one per layer for triggers and one per layer for solid colliders.</summary>
    private static int slotOf(Collider c) => slotOf(c.GameObject.Layer, c.IsTrigger);

    private static int slotOf(int layer, bool trigger) => (layer << 1) | (trigger ? 1 : 0);

    /// <summary>The grid of a slot, made on first use.</summary>
    private SpatialGrid gridAt(int slot) => grids[slot] ??= new SpatialGrid(cellSize);

    /// <summary>Files or refiles a collider in the grid of its layer and kind.</summary>
    private void file(Collider c)
    {
        int slot = slotOf(c);
        if (c.FiledSlot != slot)
        {
            // A change of layer or kind: what searches for it, and what it searches, may differ now.
            if (c.FiledSlot >= 0)
            {
                gridEpochs[c.FiledSlot]++;
                gridEpochs[slot]++;
            }

            unfile(c);
        }
        c.FiledSlot = slot;
        states[c.SearchId].Slot = slot;
        gridAt(slot).Update(c);
    }

    private void unfile(Collider c)
    {
        if (c.FiledSlot < 0)
            return;
        grids[c.FiledSlot]!.Remove(c);
        c.FiledSlot = -1;
        states[c.SearchId].Slot = -1;
    }

    /// <summary>
    /// Adds every collider on the mask's layers whose cells meet the rectangle (a superset of those overlapping it),
    /// once each; or, when a grid cannot narrow the search, every collider taking part (of any layer).
    /// </summary>
    private void gather(Vector2 min, Vector2 max, int layerMask, List<int> into) => gather(min, max, layerMask, layerMask, into);

    /// <summary>As <see cref="gather(Vector2, Vector2, int, List{int})"/>, with triggers taken only from the layers of <paramref name="triggerMask"/>.</summary>
    private void gather(Vector2 min, Vector2 max, int solidMask, int triggerMask, List<int> into)
    {
        int s = ++stamp;
        int budget = Math.Max(colliders.Count, 16);
        for (int slot = 0; slot < grids.Length; slot++)
        {
            var g = grids[slot];
            int mask = (slot & 1) != 0 ? triggerMask : solidMask;
            if (g == null || (mask & (1 << (slot >> 1))) == 0)
                continue;
            if (!g.Gather(min, max, s, states, into, budget))
            {
                gatherAll(into);
                return;
            }
        }
    }

    /// <summary>Puts every collider taking part into the list (for searches the grid cannot narrow).</summary>
    private void gatherAll(List<int> into)
    {
        into.Clear();
        for (int i = 0; i < colliders.Count; i++)
            into.Add(colliders[i].SearchId);
    }

    #endregion

    #region Queries

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the circle, in creation order; returns their number.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider> results, int layerMask = ALL_LAYERS)
    {
        checkPoint(center, nameof(center));
        checkLength(radius, nameof(radius));
        return overlapAll(Shape.Circle(center, radius), results, layerMask);
    }

    /// <summary>The first collider (in creation order) overlapping the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = ALL_LAYERS)
    {
        OverlapCircleAll(center, radius, firstScratch, layerMask);
        return takeFirst();
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders overlapping a box of the given full size centred on
    /// <paramref name="center"/> and turned by <paramref name="angleDegrees"/> counter-clockwise; in creation order.
    /// </summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, List<Collider> results, int layerMask = ALL_LAYERS)
    {
        checkPoint(center, nameof(center));
        checkLength(size.X, nameof(size));
        checkLength(size.Y, nameof(size));
        if (!float.IsFinite(angleDegrees))
            throw new ArgumentOutOfRangeException(nameof(angleDegrees), angleDegrees, "The angle must be finite.");
        return overlapAll(Shape.Box(center, size, angleDegrees), results, layerMask);
    }

    /// <summary>The first collider (in creation order) overlapping the turned box, or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask = ALL_LAYERS)
    {
        OverlapBoxAll(center, size, angleDegrees, firstScratch, layerMask);
        return takeFirst();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders containing the point, in creation order.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = ALL_LAYERS)
    {
        checkPoint(point, nameof(point));
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        syncShapes();
        queryIds.Clear();
        gather(point, point, layerMask, queryIds);
        for (int i = 0; i < queryIds.Count; i++)
        {
            var c = byId[queryIds[i]]!;
            if ((layerMask & (1 << c.GameObject.Layer)) != 0 && Geometry.Contains(c.WorldShape, point))
                results.Add(c);
        }

        queryIds.Clear();
        results.Sort(by_creation);
        return results.Count;
    }

    /// <summary>The first collider (in creation order) containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = ALL_LAYERS)
    {
        OverlapPointAll(point, firstScratch, layerMask);
        return takeFirst();
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length; zero tests the
    /// origin point alone) up to <paramref name="maxDistance"/>, and gives the nearest hit (ties by creation order).
    /// A collider containing the origin is hit at distance 0.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS)
    {
        hit = default;
        if (!prepareRay(origin, ref direction, maxDistance, layerMask, queryIds))
            return false;
        bool found = false;
        for (int i = 0; i < queryIds.Count; i++)
        {
            var c = byId[queryIds[i]]!;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0 || !Geometry.Ray(c.WorldShape, origin, direction, maxDistance, out float d))
                continue;
            if (!found || d < hit.Distance || (d == hit.Distance && c.Order < hit.Collider.Order))
            {
                hit = new RaycastHit(c, origin + direction * d, d);
                found = true;
            }
        }

        queryIds.Clear();
        return found;
    }

    /// <summary>Fills <paramref name="results"/> with every hit of the ray (see <see cref="Raycast"/>), nearest first, ties by creation order.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ALL_LAYERS)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!prepareRay(origin, ref direction, maxDistance, layerMask, queryIds))
            return 0;
        for (int i = 0; i < queryIds.Count; i++)
        {
            var c = byId[queryIds[i]]!;
            if ((layerMask & (1 << c.GameObject.Layer)) != 0 && Geometry.Ray(c.WorldShape, origin, direction, maxDistance, out float d))
                results.Add(new RaycastHit(c, origin + direction * d, d));
        }

        queryIds.Clear();
        results.Sort(by_distance);
        return results.Count;
    }

    private bool prepareRay(Vector2 origin, ref Vector2 direction, float maxDistance, int layerMask, List<int> into)
    {
        checkPoint(origin, nameof(origin));
        checkPoint(direction, nameof(direction));
        if (float.IsNaN(maxDistance) || maxDistance < 0)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The ray length must be zero or more.");
        float length = direction.Length();
        direction = length > 1e-12f ? direction / length : Vector2.Zero;
        into.Clear();
        syncShapes();
        if (direction == Vector2.Zero || maxDistance == 0)
        {
            gather(origin, origin, layerMask, into);
            return true;
        }

        var end = float.IsFinite(maxDistance) ? origin + direction * maxDistance : new Vector2(float.NaN);
        if (float.IsFinite(end.X) && float.IsFinite(end.Y))
            gather(Vector2.Min(origin, end), Vector2.Max(origin, end), layerMask, into);
        else
            gatherAll(into);

        return true;
    }

    private int overlapAll(in Shape query, List<Collider> results, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        syncShapes();
        queryIds.Clear();
        gather(query.Min, query.Max, layerMask, queryIds);
        for (int i = 0; i < queryIds.Count; i++)
        {
            var c = byId[queryIds[i]]!;
            if ((layerMask & (1 << c.GameObject.Layer)) != 0 && Geometry.Overlaps(query, c.WorldShape))
                results.Add(c);
        }

        queryIds.Clear();
        results.Sort(by_creation);
        return results.Count;
    }

    private Collider? takeFirst()
    {
        var first = firstScratch.Count > 0 ? firstScratch[0] : null;
        firstScratch.Clear();
        return first;
    }

    private static void checkPoint(Vector2 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            throw new ArgumentOutOfRangeException(name, p, "The point or direction must be finite.");
    }

    private static void checkLength(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0)
            throw new ArgumentOutOfRangeException(name, value, "The length must be a finite number of zero or more.");
    }

    #endregion

    /// <summary>A contact that was ended, as it stood: the pair (with the places of its sides in the order) and which sides heard the enter.</summary>
    private readonly record struct EndedContact(Collider A, Collider B, byte Heard) : IPairOrdered
    {
        public long FirstOrder { get; } = A.Order;
        public long SecondOrder { get; } = B.Order;
    }

    /// <summary>
    /// An enter (with the contact and its generation then) or an exit (with the sides that heard the enter) of a step,
    /// with the places of its sides in the order.
    /// </summary>
    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter, byte Sides, PhysicsContact? Contact, int Generation) : IPairOrdered
    {
        public long FirstOrder { get; } = A.Order;
        public long SecondOrder { get; } = B.Order;
    }

}
