using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors;

/// <summary>
/// The small health bar above an enemy: hidden until the first health change, hidden again at 0 and, with
/// <see cref="showWhenFull"/> off, whenever health is full. The drawing reads <see cref="visible"/> and
/// <see cref="fillAmount"/>.
/// </summary>
public class HealthVisualizer : Component
{
    /// <summary>The watched target; set before the object wakes.</summary>
    public Targetable? targetable;

    public bool showWhenFull = true;

    public bool visualizerEnabled { get; set; }

    /// <summary>Whether the bar is drawn.</summary>
    public bool visible { get; private set; }

    /// <summary>The filled part of the bar, 0 to 1.</summary>
    public float fillAmount { get; private set; } = 1f;

    protected override void Awake()
    {
        visible = false;
        visualizerEnabled = true;
        if (targetable != null)
            targetable.healthChanged += OnHealthChanged;
    }

    protected override void OnDestroy()
    {
        if (targetable != null)
            targetable.healthChanged -= OnHealthChanged;
    }

    public virtual void UpdateHealth(float normalzied)
    {
        if (normalzied > 0 && visualizerEnabled)
        {
            fillAmount = normalzied;
            SetVisible(showWhenFull || normalzied < 1f);
        }
        else
        {
            SetVisible(false);
            fillAmount = 1f;
        }
    }

    public virtual void SetVisible(bool isVisible) => visible = isVisible;

    public virtual void OnHealthChanged()
    {
        if (targetable != null)
            UpdateHealth(targetable.normalizedHealth);
    }

    /// <summary>Turns the bar on or off; turning it off also hides it.</summary>
    public void SetEnabled(bool enabled)
    {
        visualizerEnabled = enabled;
        if (!enabled)
            SetVisible(false);
    }
}
