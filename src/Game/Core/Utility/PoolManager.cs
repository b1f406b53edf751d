using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;

namespace Vantorra.Core.Utility;

/// <summary>
/// The scene's pool service: one pool per template (by identity), made at scene start for the listed templates or on
/// first use, and pre-grown to the template's <see cref="Poolable.initialPoolCapacity"/>. Free copies wait, inactive,
/// under this object and die with its scene.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    /// <summary>Templates whose pools are made at scene start; missing entries are skipped.</summary>
    public List<Template?> poolables = new List<Template?>();

    protected readonly Dictionary<Template, AutoComponentTemplatePool<Poolable>> m_Pools =
        new Dictionary<Template, AutoComponentTemplatePool<Poolable>>();

    protected override void Awake()
    {
        base.Awake();
        foreach (var template in poolables)
        {
            if (template != null && !m_Pools.ContainsKey(template))
                LazyPool(template);
        }
    }

    /// <summary>A copy from the template's pool (made on first use); its <see cref="Poolable.pool"/> is set.</summary>
    public Poolable GetPoolable(Template template)
    {
        if (!m_Pools.TryGetValue(template, out var pool))
            pool = LazyPool(template);
        Poolable copy = pool.Get();
        copy.pool = pool;
        return copy;
    }

    /// <summary>Gives a copy back to the pool that handed it out.</summary>
    /// <exception cref="InvalidOperationException">The copy is already free, or was never handed out.</exception>
    public void ReturnPoolable(Poolable copy)
    {
        if (copy.pool == null)
            throw new InvalidOperationException($"'{copy.Name}' was not handed out by a pool.");
        copy.pool.Return(copy);
    }

    /// <summary>
    /// Makes the pools of the given templates and of every pooled template their copies take copies of in turn (see
    /// <see cref="IPooledTemplateSource"/>), each pre-grown to its capacity as on first use. Templates without the
    /// <see cref="Poolable"/> marker are copied plainly when used and are passed over here, and so are those that
    /// already have a pool. Run at level load.
    /// </summary>
    /// <returns>How many pools were made.</returns>
    public int Prewarm(IEnumerable<Template?> seeds)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        var queue = new Queue<Template>();
        var seen = new HashSet<Template>();
        var found = new List<Template?>();
        var sources = new List<IPooledTemplateSource>();
        foreach (var t in seeds)
        {
            if (t != null)
                queue.Enqueue(t);
        }

        int made = 0;
        while (queue.Count > 0)
        {
            var template = queue.Dequeue();
            if (!seen.Add(template) || !Poolable.IsPooledTemplate(template))
                continue;
            if (!m_Pools.TryGetValue(template, out var pool))
            {
                pool = LazyPool(template);
                made++;
            }

            var copy = pool.LastMade;
            if (copy == null)
                continue;
            sources.Clear();
            copy.GameObject.GetComponentsInChildren(sources, includeInactive: true);
            found.Clear();
            foreach (var source in sources)
                source.AddPooledTemplates(found);
            foreach (var t in found)
            {
                if (t != null)
                    queue.Enqueue(t);
            }
        }

        return made;
    }

    /// <summary>How many pools there are.</summary>
    public int PoolCount => m_Pools.Count;

    /// <summary>Whether the template has a pool yet.</summary>
    public bool HasPool(Template template) => m_Pools.ContainsKey(template);

    /// <summary>Every pool made so far, by its template.</summary>
    public IReadOnlyDictionary<Template, AutoComponentTemplatePool<Poolable>> Pools => m_Pools;

    /// <summary>The template's pool, or null when it has none yet.</summary>
    public AutoComponentTemplatePool<Poolable>? PoolOf(Template template) => m_Pools.GetValueOrDefault(template);

    /// <summary>
    /// Makes the template's pool when it has none (as on first use) and grows it until it has made at least
    /// <paramref name="count"/> copies, for a level that knows how many of a kind it holds at once (the crowd, and
    /// those still held after their use). Run at level load.
    /// </summary>
    /// <exception cref="ArgumentException">The template is not pooled.</exception>
    public AutoComponentTemplatePool<Poolable> Reserve(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Poolable.IsPooledTemplate(template))
            throw new ArgumentException($"{template} has no pool marker: its copies are not pooled.", nameof(template));
        if (!m_Pools.TryGetValue(template, out var pool))
            pool = LazyPool(template);
        if (pool.Count < count)
            pool.GrowBy(count - pool.Count);
        return pool;
    }

    /// <summary>Makes and keeps the pool of a template, pre-grown to the template's capacity.</summary>
    public AutoComponentTemplatePool<Poolable> LazyPool(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // The capacity is data of the template's marker, so the first copy tells how many more to make.
        var pool = new AutoComponentTemplatePool<Poolable>(template, Initialize, null, 1);
        int capacity = pool.LastMade?.initialPoolCapacity ?? 0;
        if (capacity > 1)
            pool.GrowBy(capacity - 1);
        m_Pools[template] = pool;
        return pool;
    }

    // The colliders of a new copy, looked at once when it is made.
    private readonly List<Collider> madeColliders = new List<Collider>();

    // Copies made by every pool: each comes back under this object when it is given back.
    private int made;

    /// <summary>
    /// Parks a new copy under this object, keeping its local values, finds its hooks and gives its searching triggers
    /// room for a crowd's contacts (a shot through a stack of enemies), so a copy's first crowd grows nothing
    /// mid-battle.
    /// </summary>
    private void Initialize(Poolable component)
    {
        // Room for every copy at once, also for those handed out now and parented elsewhere.
        Transform.ReserveChildren(++made);
        component.Transform.SetParent(Transform);
        component.FindHooks();
        madeColliders.Clear();
        component.GameObject.GetComponentsInChildren(madeColliders, includeInactive: true);
        // Only a trigger that looks for others holds their contacts: an enemy's body is found by the ranges and shots
        // over it and holds none, and room for a crowd on each of a thick battle's bodies came to tens of megabytes.
        var physics = GameObject.Runtime.Physics;
        foreach (var c in madeColliders)
        {
            if (c.IsTrigger && physics.TriggerSearchesTriggers(c.Layer))
                c.ReserveContacts(BattleRoom.triggerContacts);
        }

        madeColliders.Clear();
    }
}
