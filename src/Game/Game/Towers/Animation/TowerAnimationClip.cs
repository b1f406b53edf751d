namespace Vantorra.Game.Towers.Animation;

/// <summary>One clip of a tower's body: its length and the named events it raises at set times.</summary>
public sealed class TowerAnimationClip
{
    /// <summary>Length in seconds at speed 1.</summary>
    public float length = 0.5f;

    /// <summary>Events in time order; each fires once per play when the clip's time passes it.</summary>
    public List<TowerAnimationEvent> events = new List<TowerAnimationEvent>();
}

/// <summary>A named moment of a clip ("NoticeAttack", "NoticeCastReadyMotion", "NoticeCastMotion", "NoticeCastMotionEnd").</summary>
public sealed class TowerAnimationEvent
{
    /// <summary>Seconds from the clip's start, at speed 1.</summary>
    public float time;

    public string name = "";
}
