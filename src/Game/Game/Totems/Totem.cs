using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Totems;

/// <summary>
/// A placed object whose trigger area hands its buffs to the towers that enter it. A non-persistent totem lives
/// <see cref="totemDuration"/> seconds and then goes back to its pool; a persistent one stays until its owner calls
/// <see cref="Remove"/>.
/// </summary>
/// <remarks>
/// Whoever places a totem takes it from its pool, calls <see cref="InitalizeTotem(AttackAffector)"/> and, when it
/// hands out other buffs than its template's, <c>ChangeBuffList</c>. Each hand-out goes back to the template's buffs.
/// </remarks>
public class Totem : Component, ITriggerEnterHandler, IPoolHooks
{
    /// <summary>The totem never expires by itself.</summary>
    public bool isPersistent;

    /// <summary>Seconds a non-persistent totem lives.</summary>
    public float totemDuration = 5f;

    /// <summary>The buffs the template hands out, in order; a placing skill may replace them for one trip.</summary>
    public ScriptableBuff[] buff = Array.Empty<ScriptableBuff>();

    private readonly List<ScriptableBuff> buffs = new List<ScriptableBuff>(4);
    private bool listed;
    private bool placed;

    /// <summary>The buffs handed out on this trip, in order.</summary>
    public IReadOnlyList<ScriptableBuff> buffList
    {
        get
        {
            ensureList();
            return buffs;
        }
    }

    /// <summary>Seconds since the totem was placed.</summary>
    public float timer { get; protected set; }

    /// <summary>The caster of the buffs; none for a totem placed by the level.</summary>
    public AttackAffector? affector { get; protected set; }

    /// <summary>Whether the totem is out on the field (placed and not yet back in its pool).</summary>
    public bool isPlaced => placed;

    /// <summary>Half the side of the square round the origin that holds the whole board (path, grid and enemies).</summary>
    public const float BOARD_EXTENT = 10f;

    protected override void Awake()
    {
        // Totems come down anywhere on the board in the middle of a battle: their layer's cells over the whole board
        // are made with the copy, not on a busy frame.
        var extent = new System.Numerics.Vector2(BOARD_EXTENT, BOARD_EXTENT);
        Runtime.Current.Physics.ReserveCells(GameObject.Layer, trigger: true, -extent, extent);
    }

    /// <summary>Starts the lifetime afresh.</summary>
    public virtual void InitalizeTotem()
    {
        timer = 0f;
        placed = true;
    }

    /// <summary>Starts the lifetime afresh and keeps the caster.</summary>
    public virtual void InitalizeTotem(AttackAffector? affector)
    {
        InitalizeTotem();
        this.affector = affector;
    }

    /// <summary>The list becomes this one buff.</summary>
    public void ChangeBuffList(ScriptableBuff buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        ensureList();
        buffs.Clear();
        buffs.Add(buff);
    }

    /// <summary>The list becomes these buffs, in order.</summary>
    public void ChangeBuffList(IReadOnlyList<ScriptableBuff> buffArray)
    {
        ArgumentNullException.ThrowIfNull(buffArray);
        ensureList();
        buffs.Clear();
        for (int i = 0; i < buffArray.Count; i++)
            buffs.Add(buffArray[i]);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>The lifetime: once a non-persistent totem has lived its duration it goes back to its pool.</summary>
    protected virtual void Step(float deltaTime)
    {
        if (isPersistent || !placed)
            return;
        if (timer >= totemDuration)
        {
            Remove();
            return;
        }

        timer += deltaTime;
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other) => OnEnter(other);

    /// <summary>A tower entering the area gets every buff on its attack's buff list.</summary>
    protected virtual void OnEnter(Collider other)
    {
        var tower = other.GameObject.GetComponent<Tower>();
        if (tower?.towerLevel == null)
            return;
        GiveTo(tower.towerLevel.affector);
    }

    /// <summary>Every buff of the list, in order, to the actor's buff list with the actor's object as target.</summary>
    protected void GiveTo(Actor actor)
    {
        var target = actor.GameObject;
        var caster = casterObject;
        var list = buffList;
        for (int i = 0; i < list.Count; i++)
            actor.buffableEntity.AddBuff(list[i].InitializeBuff(target, caster));
    }

    /// <summary>The caster object of the buffs: the affector's object, or none without one.</summary>
    protected GameObject? casterObject => affector != null && !affector.IsDestroyed ? affector.GameObject : null;

    /// <summary>Goes back to the pool; nothing when it is not out.</summary>
    public virtual void Remove()
    {
        if (!placed)
            return;
        placed = false;
        Poolable.TryPool(GameObject);
    }

    void IPoolHooks.Prepare()
    {
        timer = 0f;
        affector = null;
        listed = false;
        ensureList();
    }

    void IPoolHooks.Clean()
    {
        placed = false;
        affector = null;
    }

    private void ensureList()
    {
        if (listed)
            return;
        listed = true;
        buffs.Clear();
        for (int i = 0; i < buff.Length; i++)
            buffs.Add(buff[i]);
    }
}
