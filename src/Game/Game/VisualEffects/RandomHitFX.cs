using System.Numerics;
using Vantorra.Engine.Animation;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.VisualEffects;

/// <summary>A hit effect that plays one of several clips, chosen at random on each play.</summary>
public class RandomHitFX : FXBase
{
    public const string RANDOM_INDEX_PARAMETER = "RandomIndex";

    public Animator? animator;

    /// <summary>The highest clip index; indices 0 to this are drawn.</summary>
    public int clipCount;

    public override void PlayFX(Vector2 hitPosition)
    {
        base.PlayFX(hitPosition);
        int index = GameRandom.Cosmetic.Range(0, clipCount + 1);
        (animator ??= GameObject.GetComponent<Animator>())?.SetInteger(RANDOM_INDEX_PARAMETER, index);
    }
}
