/*
 * Supplies only the effect; waking, tap check and spending are inherited.
 */
using Vantorra.Game.Items;

namespace Vantorra.Game.Shrines;

/// <summary>Tapped: one roll of the shrine's drop table.</summary>
public sealed class StoneShrine : TouchShrine
{
    public DropTable? droptable;

    public override void OnEffect()
    {
        // Throwing here leaves the shrine active, since OnTouch changes state afterwards.
        if (droptable == null)
            throw new InvalidOperationException($"The Stone shrine '{Name}' has no drop table.");
        if (DropManager.instanceExists)
            DropManager.instance!.DropItemAgent(droptable, 1, topPosition);
    }
}
