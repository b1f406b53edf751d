using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// The flaming sword of a Holy Flame cast: it follows the fire point while held, stops looping when let go and goes
/// back to its pool a second later.
/// </summary>
public class HolyFlameSwordFX : FXBase, IPoolHooks
{
    /// <summary>Seconds from letting go to the return.</summary>
    public const float FADE_TIME = 1f;

    private ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    private Transform? t;
    private float fadeTimer;
    private bool fading;
    private bool held;

    /// <summary>Whether the sword follows a fire point.</summary>
    public bool isHeld => held;

    public bool isFading => fading;

    protected override void Awake()
    {
        // The flames are the particle systems of the sword's children, collected once.
        particles = GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        for (int i = 0; i < particles.Length; i++)
            particles[i].Texture ??= ProceduralTextures.SoftDot("holy-flame", 16);
    }

    /// <summary>Jumps to the point's position and turn, lights its flames for good and follows the point from then on.</summary>
    public void OnEffect(Transform point)
    {
        t = point;
        held = true;
        fading = false;
        follow();
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].Looping = true;
            particles[i].Play();
        }
    }

    /// <summary>Stops following and goes back to the pool <see cref="FADE_TIME"/> seconds later.</summary>
    public void LazyRemove()
    {
        if (fading)
            return;
        t = null;
        held = false;
        fading = true;
        fadeTimer = FADE_TIME;
        // The flames already up burn out during the fade; no new ones come.
        for (int i = 0; i < particles.Length; i++)
        {
            particles[i].Looping = false;
            particles[i].Stop();
        }
    }

    protected override void Update()
    {
        if (held)
        {
            follow();
            return;
        }

        if (!fading)
            return;
        fadeTimer -= Time.DeltaTime;
        if (fadeTimer <= 0f)
        {
            fading = false;
            Poolable.TryPool(GameObject);
        }
    }

    private void follow()
    {
        if (t == null || t.GameObject.IsDestroyed)
            return;
        Transform.Position = t.Position;
        Transform.Rotation = t.Rotation;
    }

    void IPoolHooks.Prepare()
    {
        t = null;
        held = false;
        fading = false;
    }

    void IPoolHooks.Clean()
    {
        t = null;
        held = false;
        fading = false;
    }
}
