using Vantorra.Core.Utility;
using Vantorra.Game.Manager;

namespace Vantorra.Game.Item;

/// <summary>
/// The scene's drop and pick-up service. So far only souls: they are added to the run at once, where the full
/// service will fly them to the player display first.
/// </summary>
public class DropManager : Singleton<DropManager>
{
    /// <summary>Raised with the soul count of each credited death; the display's subscribers add the souls to the run.</summary>
    public static event Action<int>? soulDropped;

    /// <summary>Drops the souls of one credited enemy death.</summary>
    public void DropEffectSoul(int value)
    {
        if (soulDropped != null)
        {
            soulDropped(value);
            return;
        }

        if (LevelManager.instanceExists)
            LevelManager.instance!.soul.AddValue(value);
    }

    /// <summary>Drops souls through the scene's service when there is one.</summary>
    public static void DropEffectSoulIfPresent(int value)
    {
        if (instanceExists)
            instance!.DropEffectSoul(value);
    }
}
