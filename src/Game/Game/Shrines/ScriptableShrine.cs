namespace Vantorra.Game.Shrines;

/// <summary>
/// A shrine kind as data (one entry of data/shrines.json): its identity, its pictures, its lab prices and activation
/// rule, which kind of shrine stands on the field, and that kind's designer values. A value the kind does not read is
/// refused at load, so a misplaced number is a content error instead of a shrine that silently ignores it.
/// </summary>
public sealed class ScriptableShrine
{
    /// <summary>Key of the shrine table, of the lab's purchase and activation records and of the shrine texts.</summary>
    public int id { get; init; }

    /// <summary>The kind of shrine that stands on the field.</summary>
    public required ShrineKind kind { get; init; }

    /// <summary>Art path of the upper picture (the lab shows it too).</summary>
    public required string topSprite { get; init; }

    /// <summary>Art path of the lower picture.</summary>
    public required string bottomSprite { get; init; }

    /// <summary>When false, activating this shrine replaces an active shrine of <see cref="overlapShrinesList"/>.</summary>
    public bool ignoreOverlap { get; init; } = true;

    /// <summary>Ids of the shrines this one replaces when it does not ignore overlap.</summary>
    public IReadOnlyList<int> overlapShrinesList { get; init; } = Array.Empty<int>();

    public int blueElixirPrice { get; init; }

    public int redElixirPrice { get; init; }

    // Designer values; each kind reads its own, with the defaults below when the entry leaves them out.

    /// <summary>Abundance: gold given (1).</summary>
    public int? gainGoldAmount { get; init; }

    /// <summary>Curse: cursed spawns (300).</summary>
    public int? maxCount { get; init; }

    /// <summary>Curse: share of a cursed enemy's starting health taken (0.2).</summary>
    public float? decreaseHealthRatio { get; init; }

    /// <summary>Health: life restored (1).</summary>
    public int? restoreLife { get; init; }

    /// <summary>Knowledge: experience given (required).</summary>
    public int? incrementXP { get; init; }

    /// <summary>Beast: bonus experience per gain while the bonus runs (required).</summary>
    public int? decrementXP { get; init; }

    /// <summary>Beast: wave starts the bonus lasts (10).</summary>
    public int? count { get; init; }

    /// <summary>Blessing: added share of a won run's elixir reward (0.2).</summary>
    public float? bonusPercent { get; init; }

    /// <summary>Solar: the run level (counted from 1) at which the shrine wakes (10).</summary>
    public int? targetLevel { get; init; }

    /// <summary>Vampiric: chance in percent that a kill heals (2).</summary>
    public int? percent { get; init; }

    /// <summary>Vampiric: life restored by a healing kill (1).</summary>
    public int? restoreHealth { get; init; }

    /// <summary>Stone: content path of the drop table rolled once (required).</summary>
    public string? dropTable { get; init; }

    /// <summary>Oblivion: content path of the debuff given to every enemy in the field (required).</summary>
    public string? debuff { get; init; }

    public string GetName() => "";

    public string GetTriggerDesc() => "";

    public string GetEffectDesc() => "";

    /// <summary>The designer values each kind reads, and which of them it cannot do without.</summary>
    public static (string[] Reads, string[] Needs) ValuesOf(ShrineKind kind) => kind switch
    {
        ShrineKind.Abundance => (new[] { nameof(gainGoldAmount) }, Array.Empty<string>()),
        ShrineKind.Curse => (new[] { nameof(maxCount), nameof(decreaseHealthRatio) }, Array.Empty<string>()),
        ShrineKind.Health => (new[] { nameof(restoreLife) }, Array.Empty<string>()),
        ShrineKind.Knowledge => (new[] { nameof(incrementXP) }, new[] { nameof(incrementXP) }),
        ShrineKind.Oblivion => (new[] { nameof(debuff) }, new[] { nameof(debuff) }),
        ShrineKind.Stone => (new[] { nameof(dropTable) }, new[] { nameof(dropTable) }),
        ShrineKind.Beast => (new[] { nameof(decrementXP), nameof(count) }, new[] { nameof(decrementXP) }),
        ShrineKind.Blessing => (new[] { nameof(bonusPercent) }, Array.Empty<string>()),
        ShrineKind.Solar => (new[] { nameof(targetLevel) }, Array.Empty<string>()),
        ShrineKind.Vampiric => (new[] { nameof(percent), nameof(restoreHealth) }, Array.Empty<string>()),
        _ => (Array.Empty<string>(), Array.Empty<string>()),
    };

    /// <summary>The designer values this entry sets.</summary>
    public IEnumerable<string> SetValues()
    {
        if (gainGoldAmount != null) yield return nameof(gainGoldAmount);
        if (maxCount != null) yield return nameof(maxCount);
        if (decreaseHealthRatio != null) yield return nameof(decreaseHealthRatio);
        if (restoreLife != null) yield return nameof(restoreLife);
        if (incrementXP != null) yield return nameof(incrementXP);
        if (decrementXP != null) yield return nameof(decrementXP);
        if (count != null) yield return nameof(count);
        if (bonusPercent != null) yield return nameof(bonusPercent);
        if (targetLevel != null) yield return nameof(targetLevel);
        if (percent != null) yield return nameof(percent);
        if (restoreHealth != null) yield return nameof(restoreHealth);
        if (dropTable != null) yield return nameof(dropTable);
        if (debuff != null) yield return nameof(debuff);
    }
}
