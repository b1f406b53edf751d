using Vantorra.Game.Shrines;

namespace Vantorra.Data.Lab;

/// <summary>The lab store: lab levels of towers and traits, shrine purchases and activations, survival research levels.</summary>
public sealed class LabDataStore : DataStoreBase
{
    public List<UpgradeLevelData> towerUpgradeLevelStore = new List<UpgradeLevelData>();
    public List<UpgradeLevelData> traitUpgradeLevelStore = new List<UpgradeLevelData>();
    public List<ShrinePurchaseData> shrinePurchaseStore = new List<ShrinePurchaseData>();
    public List<SM_ResearchData> sm_ResearchStore = new List<SM_ResearchData>();
    public ShrineActivationData shrineActivationStore = new ShrineActivationData();

    /// <summary>Kept in the file only (written as an empty array); nothing sets or reads it.</summary>
    public int[]? activatedShrines;

    public bool IsContainedTowerUpgrade(int id) => GetTowerUpgrade(id) != null;

    public UpgradeLevelData? GetTowerUpgrade(int id) => find(towerUpgradeLevelStore, id);

    public bool IsContainTraitUpgrade(int id) => GetTraitUpgrade(id) != null;

    public UpgradeLevelData? GetTraitUpgrade(int id) => find(traitUpgradeLevelStore, id);

    public bool IsContainedSMResearchData(int id) => GetSMResearchData(id) != null;

    public SM_ResearchData? GetSMResearchData(int id)
    {
        foreach (var d in sm_ResearchStore)
        {
            if (d.id == id)
                return d;
        }

        return null;
    }

    /// <summary>Index of the shrine's purchase record, or -1.</summary>
    public int GetShrineIndex(int id)
    {
        for (int i = 0; i < shrinePurchaseStore.Count; i++)
        {
            if (shrinePurchaseStore[i].shrineId == id)
                return i;
        }

        return -1;
    }

    /// <summary>Whether the shrine was bought; an id without a record gets a not-bought record (not saved here).</summary>
    public bool IsPurchasedShrine(int id)
    {
        int i = GetShrineIndex(id);
        if (i >= 0)
            return shrinePurchaseStore[i].isPurchased;
        shrinePurchaseStore.Add(new ShrinePurchaseData(id));
        return false;
    }

    private static UpgradeLevelData? find(List<UpgradeLevelData> list, int id)
    {
        foreach (var d in list)
        {
            if (d.id == id)
                return d;
        }

        return null;
    }

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}

/// <summary>The lab level of one tower or trait (0 = none).</summary>
public sealed class UpgradeLevelData
{
    public int id;
    public int level;

    public UpgradeLevelData()
    {
    }

    public UpgradeLevelData(int id, int level = 0)
    {
        this.id = id;
        this.level = level;
    }
}

/// <summary>Whether one shrine was bought.</summary>
public sealed class ShrinePurchaseData
{
    public int shrineId;
    public bool isPurchased;

    public ShrinePurchaseData()
    {
    }

    public ShrinePurchaseData(int id)
    {
        shrineId = id;
    }
}

/// <summary>The level of one survival research.</summary>
public sealed class SM_ResearchData
{
    public int id;
    public int level;

    public SM_ResearchData()
    {
    }

    public SM_ResearchData(int id, int level = 0)
    {
        this.id = id;
        this.level = level;
    }
}

/// <summary>
/// The shrines set active for runs: two slots, each a shrine id or -1 for empty, used from the first.
/// </summary>
public sealed class ShrineActivationData
{
    public const int EMPTY = -1;

    public int[] activatedShrines = { EMPTY, EMPTY };

    /// <summary>-1 when the shrine ignores overlap; else the first slot's id that the shrine overlaps, or -1.</summary>
    public int GetOverlappedShrineId(ScriptableShrine shrine)
    {
        ArgumentNullException.ThrowIfNull(shrine);
        if (shrine.ignoreOverlap)
            return EMPTY;
        foreach (int slot in activatedShrines)
        {
            if (shrine.overlapShrinesList != null && shrine.overlapShrinesList.Contains(slot))
                return slot;
        }

        return EMPTY;
    }

    /// <summary>
    /// An activated shrine replaces the one it overlaps (and takes no other slot); otherwise it takes the first free slot, and nothing happens
    /// when both are used. The caller activates only shrines that are not active yet.
    /// </summary>
    public void TryActivateShrine(ScriptableShrine shrine, int overlappedShrineId)
    {
        ArgumentNullException.ThrowIfNull(shrine);
        if (overlappedShrineId != EMPTY && !shrine.ignoreOverlap)
        {
            int at = Array.IndexOf(activatedShrines, overlappedShrineId);
            if (at >= 0)
                activatedShrines[at] = shrine.id;
            return;
        }

        int free = Array.IndexOf(activatedShrines, EMPTY);
        if (free >= 0)
            activatedShrines[free] = shrine.id;
    }

    public bool IsFull() => Array.IndexOf(activatedShrines, EMPTY) < 0;

    public bool IsEmpty(int index) => activatedShrines[index] == EMPTY;

    public void InactivateShrine(int index) => activatedShrines[index] = EMPTY;

    public bool IsActivated(int id) => Array.IndexOf(activatedShrines, id) >= 0;

    /// <summary>
    /// Activates the shrine against the slots as they are now: it replaces the first active shrine it conflicts with,
    /// or else takes the first free slot. Returns the id it replaced (-1 for none), or null when no slot took it (the
    /// slots are full and it replaces nothing), so a caller marks it active only when it is.
    /// </summary>
    public int? Activate(ScriptableShrine shrine)
    {
        ArgumentNullException.ThrowIfNull(shrine);
        if (IsActivated(shrine.id))
            return EMPTY;
        int overlapped = GetOverlappedShrineId(shrine);
        TryActivateShrine(shrine, overlapped);
        return IsActivated(shrine.id) ? overlapped : null;
    }

    /// <summary>Clears the shrine's slot and moves the shrines after it one slot to the left, so the active ones stay packed from slot 0.</summary>
    public void Deactivate(int id)
    {
        int at = Array.IndexOf(activatedShrines, id);
        if (at < 0)
            return;
        InactivateShrine(at);
        for (int i = at + 1; i < activatedShrines.Length && !IsEmpty(i); i++)
        {
            activatedShrines[i - 1] = activatedShrines[i];
            InactivateShrine(i);
        }
    }
}
