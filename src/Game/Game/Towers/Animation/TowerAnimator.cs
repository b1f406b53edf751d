using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Towers.Animation;

/// <summary>
/// Connects an attack to the clips of its body: the attack loop sets triggers and parameters, the clips play on game
/// time, and their events call back into the attack (the shot's release) and raise the cast notices that skills use.
/// </summary>
/// <remarks>
/// <para>The "Attack" trigger plays the attack clip at the "AttackSpeed" rate (the fire rate), so with fire rate r the
/// shot leaves at the release event's time divided by r. "Cast" and "CastChanneling" play the cast clip at speed 1;
/// "ForceIdle" stops whatever plays. A trigger restarts its clip; an interrupted clip fires none of its later events.</para>
/// <para>Event names are the method names: NoticeAttack, NoticeCastReadyMotion, NoticeCastMotion, NoticeCastMotionEnd.</para>
/// </remarks>
public class TowerAnimator : Component
{
    public const string ATTACK_EVENT = "NoticeAttack";
    public const string CAST_READY_EVENT = "NoticeCastReadyMotion";
    public const string CAST_EVENT = "NoticeCastMotion";
    public const string CAST_END_EVENT = "NoticeCastMotionEnd";

    /// <summary>The attack clip with its release event.</summary>
    public TowerAnimationClip attackClip = new TowerAnimationClip();

    /// <summary>The cast clip with its three notices.</summary>
    public TowerAnimationClip castClip = new TowerAnimationClip();

    private AttackAffector? m_Affector;
    private TowerAnimationClip? playing;
    private float clipTime;
    private float clipSpeed;
    private int nextEvent;

    public event Action? noticeCastReady;
    public event Action? noticeCast;
    public event Action? noticeCastEnd;

    /// <summary>The "AttackSpeed" parameter.</summary>
    public float attackSpeed { get; private set; } = 1f;

    /// <summary>The "TrackingTarget" parameter.</summary>
    public bool trackingTarget { get; private set; }

    /// <summary>Whether the cast clip (or a channel) is playing.</summary>
    public bool isPlayingCast => playing != null && ReferenceEquals(playing, castClip);

    public bool isPlayingAttack => playing != null && ReferenceEquals(playing, attackClip);

    /// <summary>The attack this body belongs to (found among the parents).</summary>
    public AttackAffector? affector => m_Affector;

    protected override void Awake() => m_Affector ??= GetComponentInParent<AttackAffector>(true);

    /// <summary>Binds the attack explicitly (a body built in code).</summary>
    public void Bind(AttackAffector affector) => m_Affector = affector;

    public void NoticeAttack() => m_Affector?.OnFire();

    public void NoticeCastReadyMotion() => noticeCastReady?.Invoke();

    public void NoticeCastMotion() => noticeCast?.Invoke();

    public void NoticeCastMotionEnd() => noticeCastEnd?.Invoke();

    public void SetAttackMotionSpeed(float speed) => attackSpeed = speed;

    public void SetBoolTrackingTarget(bool value) => trackingTarget = value;

    public void AttackTriggerOn() => play(attackClip, attackSpeed);

    public void CastTriggerOn() => play(castClip, 1f);

    public void CastChannelingTriggerOn() => play(castClip, 1f);

    public void ForceIdleTriggerOn() => playing = null;

    protected override void OnDisable() => playing = null;

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Advances the playing clip, firing the events it passes.</summary>
    public void Advance(float deltaTime)
    {
        var clip = playing;
        if (clip == null)
            return;
        // A fire rate of 0 still lets the clip finish; it only never restarts.
        float speed = clipSpeed > 0f ? clipSpeed : 1f;
        clipTime += deltaTime * speed;
        var events = clip.events;
        while (nextEvent < events.Count && events[nextEvent].time <= clipTime)
        {
            var name = events[nextEvent].name;
            nextEvent++;
            raise(name);
            // An event may restart or stop the clip (a cast that ends at once, a new attack).
            if (!ReferenceEquals(playing, clip))
                return;
        }

        if (clipTime >= clip.length && nextEvent >= events.Count)
            playing = null;
    }

    private void play(TowerAnimationClip clip, float speed)
    {
        playing = clip;
        clipSpeed = speed;
        clipTime = 0f;
        nextEvent = 0;
    }

    private void raise(string name)
    {
        switch (name)
        {
            case ATTACK_EVENT: NoticeAttack(); break;
            case CAST_READY_EVENT: NoticeCastReadyMotion(); break;
            case CAST_EVENT: NoticeCastMotion(); break;
            case CAST_END_EVENT: NoticeCastMotionEnd(); break;
        }
    }
}
