using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Shrines;

/// <summary>
/// A shrine beside the board: it waits for its trigger, becomes active, fires its effect once (tapped, or by itself)
/// and is then spent for the rest of the level. The kinds give the trigger, the check of a tap and the effect; this
/// class gives the states and their look, the touch and the save record.
/// </summary>
public abstract class ShrineObject : Component, IInteractableObject
{
    public enum ShrineState
    {
        Wait = 0,
        Activate = 1,
        Disable = 2,
    }

    public SpriteRenderer? topSprite;
    public SpriteRenderer? buttomSprite;
    public SpriteRenderer? disableSprite;

    /// <summary>The tap target.</summary>
    public Collider? _collider;

    /// <summary>The touch sound.</summary>
    public IAudioSource? _audioSource;

    /// <summary>Played at the top picture when the shrine is touched.</summary>
    public Template? burstEffect;

    public GameObject? waitTopEffect;
    public GameObject? activateTopEffect;
    public GameObject? activateBottomEffect;

    public ShrineState m_State { get; protected set; } = ShrineState.Wait;

    public ScriptableShrine scriptableShrine { get; private set; } = null!;

    /// <summary>Where the shrine's effects start (the top picture).</summary>
    protected Vector2 topPosition => topSprite != null ? topSprite.Transform.Position2D : Transform.Position2D;

    private Action<LevelFlowState>? defendStartHandler;

    /// <summary>The touch: fires the effect when the shrine takes it now, then spends the shrine.</summary>
    public virtual void OnTouch()
    {
        if (!IsValid())
            return;
        PlayTouchEffect();
        OnEffect();
        ChangeState(ShrineState.Activate, ShrineState.Disable);
    }

    /// <summary>Sets up a new shrine: the asset and its pictures. Each kind subscribes its trigger here.</summary>
    public virtual void Initalize(ScriptableShrine scriptableShrine)
    {
        setAsset(scriptableShrine);
    }

    /// <summary>Whether a touch fires the effect now.</summary>
    public abstract bool IsValid();

    /// <summary>The kind's effect.</summary>
    public abstract void OnEffect();

    public virtual void PlayTouchEffect()
    {
        EffectPlayback.Play(burstEffect, topPosition);
        _audioSource?.Play();
    }

    /// <summary>Changes the state with its look.</summary>
    public virtual void ChangeState(ShrineState oldState, ShrineState newState)
    {
        if (oldState == ShrineState.Activate)
        {
            waitTopEffect?.SetActive(false);
            activateTopEffect?.SetActive(false);
            activateBottomEffect?.SetActive(false);
            show(topSprite, false);
            setCollider(false);
        }
        else if (oldState == ShrineState.Wait)
        {
            waitTopEffect?.SetActive(false);
        }

        if (newState == ShrineState.Disable)
            show(disableSprite, true);
        else if (newState == ShrineState.Activate)
        {
            activateTopEffect?.SetActive(true);
            activateBottomEffect?.SetActive(true);
        }

        m_State = newState;
    }

    /// <summary>The save record: id, state and world position; the kinds with running state add theirs.</summary>
    public virtual AS_ShrineInfo GetShrineInfo() => new AS_ShrineInfo(scriptableShrine.id, (int)m_State, Transform.Position2D);

    /// <summary>Sets up a restored shrine: the asset and its pictures, without subscriptions. The kinds then take the saved state.</summary>
    public virtual void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        ArgumentNullException.ThrowIfNull(shrineInfo);
        setAsset(scriptableShrine);
    }

    /// <summary>Takes the saved state with its look; a state number outside the three is read as spent (and logged).</summary>
    protected void restoreState(AS_ShrineInfo shrineInfo)
    {
        m_State = savedState(shrineInfo);
        RestoreLook();
    }

    /// <summary>The record's state; a number outside the three is logged and read as spent, so a damaged record gives nothing twice.</summary>
    protected ShrineState savedState(AS_ShrineInfo shrineInfo)
    {
        ArgumentNullException.ThrowIfNull(shrineInfo);
        if (Enum.IsDefined((ShrineState)shrineInfo.shrineState))
            return (ShrineState)shrineInfo.shrineState;
        Engine.Diagnostics.Log.Warning($"The saved shrine {shrineInfo.id} has the state {shrineInfo.shrineState}, which is none of the three; it comes back spent.");
        return ShrineState.Disable;
    }

    /// <summary>The look of a restored shrine in its state.</summary>
    protected void RestoreLook()
    {
        if (m_State == ShrineState.Disable)
        {
            waitTopEffect?.SetActive(false);
            activateTopEffect?.SetActive(false);
            activateBottomEffect?.SetActive(false);
            show(topSprite, false);
            setCollider(false);
            show(disableSprite, true);
        }
        else if (m_State == ShrineState.Activate)
        {
            waitTopEffect?.SetActive(false);
            activateTopEffect?.SetActive(true);
            activateBottomEffect?.SetActive(true);
        }
    }

    // ----- The standard activation: the first defend of the level -----

    protected void subscribeDefendStart()
    {
        if (!LevelManager.instanceExists)
            return;
        defendStartHandler ??= OnDefendStart;
        LevelManager.instance!.onStartMode -= defendStartHandler;
        LevelManager.instance!.onStartMode += defendStartHandler;
    }

    protected void unsubscribeDefendStart()
    {
        if (defendStartHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.onStartMode -= defendStartHandler;
    }

    /// <summary>At the first defend: the shrine becomes active (the automatic kinds touch themselves).</summary>
    public virtual void OnDefendStart(LevelFlowState state)
    {
        if (state != LevelFlowState.Defend)
            return;
        unsubscribeDefendStart();
        ChangeState(m_State, ShrineState.Activate);
    }

    protected override void OnDestroy()
    {
        unsubscribeDefendStart();
        base.OnDestroy();
    }

    protected void setCollider(bool on)
    {
        if (_collider != null)
            _collider.Enabled = on;
    }

    protected static void show(SpriteRenderer? renderer, bool on)
    {
        if (renderer != null)
            renderer.GameObject.SetActive(on);
    }

    private void setAsset(ScriptableShrine asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        scriptableShrine = asset;
        if (topSprite != null)
            topSprite.Sprite = ArtSprites.TryGet(asset.topSprite) ?? topSprite.Sprite;
        if (buttomSprite != null)
            buttomSprite.Sprite = ArtSprites.TryGet(asset.bottomSprite) ?? buttomSprite.Sprite;
    }
}
