namespace Vantorra.Core.Abilities;

/// <summary>Bonuses gathered for the key values of one trait.</summary>
public class TraitValueDelivery
{
    /// <summary>The trait id.</summary>
    public int targetId;

    public float[] values;

    public TraitValueDelivery(int id, int capacity)
    {
        targetId = id;
        values = new float[Math.Max(0, capacity)];
    }

    public int Length => values.Length;

    /// <summary>
    /// A delivery with the left id and length whose values are the sums index by index, as far as both reach; the
    /// values past the shorter operand stay 0.
    /// </summary>
    public static TraitValueDelivery operator +(TraitValueDelivery left, TraitValueDelivery right)
        => sum(left, right.values);

    /// <summary>The sum rule of <c>+</c> against a lab factor's float effects.</summary>
    public static TraitValueDelivery operator +(TraitValueDelivery left, LabUpgradeFactor right)
        => sum(left, right.upgradeFloatEffects);

    private static TraitValueDelivery sum(TraitValueDelivery left, IReadOnlyList<float> right)
    {
        var result = new TraitValueDelivery(left.targetId, left.Length);
        for (int i = 0; i < left.Length && i < right.Count; i++)
            result.values[i] = left.values[i] + right[i];
        return result;
    }
}
