namespace Vantorra.Game.Shrines;

/// <summary>
/// A shrine kind as data: its identity and the lab's activation rule. (The pictures, template and prices join this
/// asset with the shrines themselves.)
/// </summary>
public sealed class ScriptableShrine
{
    /// <summary>Key of the shrine table, of the lab's purchase and activation records and of the shrine texts.</summary>
    public int id { get; init; }

    /// <summary>When false, activating this shrine replaces an active shrine of <see cref="overlapShrinesList"/>.</summary>
    public bool ignoreOverlap { get; init; } = true;

    /// <summary>Ids of the shrines this one replaces when it does not ignore overlap.</summary>
    public IReadOnlyList<int> overlapShrinesList { get; init; } = Array.Empty<int>();

    public int blueElixirPrice { get; init; }

    public int redElixirPrice { get; init; }

    public string GetName() => "";

    public string GetTriggerDesc() => "";

    public string GetEffectDesc() => "";
}
