using System.Numerics;
using System.Runtime.InteropServices;
using Vantorra.Core.Utility;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Towers;

/// <summary>
/// An attacker's range finder: a circular trigger area whose radius is the attacker's range. It keeps the live
/// targets inside the circle from the physics layer's enter and exit reports and from the targets' deaths, picks one
/// current target (nearest or farthest) and keeps it until it leaves, dies or turns invincible, and turns the turret
/// toward it.
/// </summary>
/// <remarks>
/// Which objects can enter is decided by the physics layers of the targetter's object. <see cref="GetAllTargets"/>
/// is the live list: it shrinks when a listed target dies, so code that hits targets while walking it walks a copy.
/// </remarks>
public class Targetter : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public enum SearchOption
    {
        Nearest = 0,
        Farthest = 1,
    }

    public enum RotationOption
    {
        HorizonFlip = 0,
        Topdown = 1,
        None = 2,
    }

    /// <summary>The circle; found on the object at creation when not set.</summary>
    public CircleCollider? attachedCollider;

    /// <summary>The part of the visual that turns toward the target; optional.</summary>
    public Transform? turret;

    /// <summary>Seconds between two searches after a target was found.</summary>
    public float searchRate = 0.35f;

    public SearchOption searchOption = SearchOption.Nearest;

    public RotationOption rotationOption = RotationOption.HorizonFlip;

    // Room for the battle's whole crowd inside one long range, so a battle never grows it.
    protected readonly List<Targetable> m_TargetsInRange = new List<Targetable>(BattleRoom.enemies);

    protected float m_SearchTimer;

    protected bool rotatableAim = true;

    protected Targetable? m_CurrentTargetable;

    // PERF: one delegate for every subscription to a target's death.
    private readonly Action<Targetable, bool> onTargetDied;

    public Targetter()
    {
        onTargetDied = OnTargetDied;
    }

    public event Action<Targetable>? targetEntersRange;

    public event Action<Targetable>? targetExitsRange;

    public event Action<Targetable>? acquiredTarget;

    public event Action? lostTarget;

    /// <summary>The current target, or null.</summary>
    public Targetable? currentTarget => m_CurrentTargetable;

    public int TargetsCount => m_TargetsInRange.Count;

    /// <summary>The i-th listed target, in order of entry; null outside the list.</summary>
    public Targetable? this[int i] => i >= 0 && i < m_TargetsInRange.Count ? m_TargetsInRange[i] : null;

    /// <summary>The list itself, not a copy.</summary>
    public List<Targetable> GetAllTargets() => m_TargetsInRange;

    protected override void Awake()
    {
        attachedCollider ??= GetComponent<CircleCollider>();
        if (attachedCollider != null)
        {
            attachedCollider.IsTrigger = true;
            // The range's contacts: every enemy of the battle inside it, and as many other bodies besides.
            attachedCollider.ReserveContacts(2 * BattleRoom.enemies);
        }
    }

    // Every time it comes into play (built, handed out again by its pool, awake after the map board) the first search
    // waits one search interval: a reused tower must not remember the timer of its earlier life.
    protected override void OnEnable() => m_SearchTimer = searchRate;

    // A hidden attacker (a tower carried by a drag) hears no exits: its circle's contacts end in silence and begin
    // again with an enter for each target when it shows. The list follows, so nothing is listed twice and nothing
    // out of range stays the target.
    protected override void OnDisable()
    {
        for (int i = 0; i < m_TargetsInRange.Count; i++)
            m_TargetsInRange[i].died -= onTargetDied;
        m_TargetsInRange.Clear();
        if (m_CurrentTargetable != null)
        {
            m_CurrentTargetable = null;
            lostTarget?.Invoke();
        }
    }

    /// <summary>Forgets every target and every listener of the four events, and lets the turret turn again.</summary>
    public void ResetTargetter()
    {
        foreach (var t in m_TargetsInRange)
            t.died -= onTargetDied;
        m_TargetsInRange.Clear();
        m_CurrentTargetable = null;
        targetEntersRange = null;
        targetExitsRange = null;
        acquiredTarget = null;
        lostTarget = null;
        rotatableAim = true;
    }

    /// <summary>Sets the circle's radius.</summary>
    public void SetRange(float range)
    {
        if (attachedCollider == null)
            throw new InvalidOperationException($"{this} has no circle collider to set the range of.");
        attachedCollider.Radius = range;
    }

    /// <summary>A listed target drawn uniformly, or null when none.</summary>
    public Targetable? GetRandomTarget()
        => m_TargetsInRange.Count == 0 ? null : m_TargetsInRange[GameRandom.Shared.Range(0, m_TargetsInRange.Count)];

    /// <summary>Searches at once (for skills that need a target now).</summary>
    public void TrySearchTarget()
    {
        m_SearchTimer = 0;
        search();
    }

    public void SetRotatableAim(bool enabled) => rotatableAim = enabled;

    /// <summary>Whether the turret may turn toward the target (a channel holds it still).</summary>
    public bool canRotateAim => rotatableAim;

    public bool IsTargetableValid(Targetable? targetable) => targetable != null;

    protected override void Update()
    {
        m_SearchTimer -= Time.DeltaTime;
        search();
        TryAimTurret();
    }

    private void search()
    {
        if (m_SearchTimer > 0 || m_CurrentTargetable != null || m_TargetsInRange.Count == 0)
            return;
        var found = searchOption == SearchOption.Farthest ? GetFarthestTargetable() : GetNearestTargetable();
        if (found == null)
            return;
        m_CurrentTargetable = found;
        acquiredTarget?.Invoke(found);
        m_SearchTimer = searchRate;
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject.GetComponentKept<Targetable>();
        if (target == null)
            return;
        target.died += onTargetDied;
        m_TargetsInRange.Add(target);
        targetEntersRange?.Invoke(target);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        var target = other.GameObject.GetComponentKept<Targetable>();
        if (target == null)
            return;
        unlist(target);
        targetExitsRange?.Invoke(target);
        if (ReferenceEquals(m_CurrentTargetable, target))
            OnTargetDied(target, false);
        else
            target.died -= onTargetDied;
    }

    /// <summary>A listed target died or was lost: it leaves the list, and when it was the current target, <see cref="lostTarget"/>.</summary>
    public void OnTargetDied(Targetable target, bool hunted)
    {
        target.died -= onTargetDied;
        if (m_CurrentTargetable != null && ReferenceEquals(m_CurrentTargetable, target))
        {
            lostTarget?.Invoke();
            unlist(target);
            m_CurrentTargetable = null;
        }
        else
        {
            unlist(target);
        }
    }

    /// <summary>Takes the target's first listing out of the list, if it is listed.</summary>
    /// <remarks>PERF: found by reference (what the list's own look-up asks each target in turn, since no target
    /// defines its own equality): a target that died is looked for again at its exit, through a long list in a
    /// crowd.</remarks>
    private void unlist(Targetable target)
    {
        var listed = CollectionsMarshal.AsSpan(m_TargetsInRange);
        for (int i = 0; i < listed.Length; i++)
        {
            if (ReferenceEquals(listed[i], target))
            {
                m_TargetsInRange.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The listed target closest to the targetter (live, not invincible); among equals the one that entered last.</summary>
    public virtual Targetable? GetNearestTargetable() => extremeTargetable(-1f);

    /// <summary>The listed target farthest from the targetter (live, not invincible); among equals the one that entered last.</summary>
    public virtual Targetable? GetFarthestTargetable() => extremeTargetable(1f);

    /// <summary>The qualifying target with the greatest signed squared distance (-1 for nearest, 1 for farthest), newest first.</summary>
    private Targetable? extremeTargetable(float sign)
    {
        Targetable? best = null;
        float bestScore = float.MinValue;
        Vector2 from = Transform.Position2D;
        for (int i = m_TargetsInRange.Count - 1; i >= 0; i--)
        {
            var t = m_TargetsInRange[i];
            if (!qualifies(t))
                continue;
            float score = sign * Vector2.DistanceSquared(from, t.position);
            if (score > bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        return best;
    }

    private static bool qualifies(Targetable? t)
        => t != null && !t.isDead && !t.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible);

    /// <summary>Turns the turret toward the current target; an invincible target is dropped (it stays listed).</summary>
    public virtual void TryAimTurret()
    {
        if (turret == null || m_CurrentTargetable == null || !rotatableAim)
            return;
        if (m_CurrentTargetable.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible))
        {
            lostTarget?.Invoke();
            m_CurrentTargetable = null;
            return;
        }

        AimTurret(m_CurrentTargetable.position);
    }

    public virtual void AimTurret(Vector2 target)
    {
        if (turret == null)
            return;
        switch (rotationOption)
        {
            case RotationOption.Topdown:
            {
                Vector2 from = turret.Position2D;
                turret.Rotation = MathF.Atan2(target.Y - from.Y, target.X - from.X) * (180f / MathF.PI);
                break;
            }

            case RotationOption.HorizonFlip:
            {
                Vector3 scale = turret.LocalScale;
                bool wantPositive = Transform.Position2D.X - target.X > 0;
                if (wantPositive != scale.X > 0)
                    turret.LocalScale = scale with { X = -scale.X };
                break;
            }
        }
    }
}
