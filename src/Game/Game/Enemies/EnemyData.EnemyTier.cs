namespace Vantorra.Game.Enemies;

public partial class EnemyData
{
    /// <summary>How an enemy counts: in the kill counters, for the life it costs and in the drops.</summary>
    public enum EnemyTier
    {
        Base = 0,
        Elite = 1,
        Boss = 2,
        /// <summary>Summoned by another enemy; counted in no kill counter.</summary>
        Summon = 3,
    }
}
