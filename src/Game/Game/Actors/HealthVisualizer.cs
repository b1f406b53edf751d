using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.Actors;

/// <summary>
/// The small health bar above an enemy: hidden until the first health change, hidden again at 0 and, with
/// <see cref="showWhenFull"/> off, whenever health is full. The bar is a world canvas (<see cref="m_Canvas"/>, on
/// the same object or below it) switched on and off with <see cref="visible"/>, and a filled image
/// (<see cref="fillBar"/>) showing <see cref="fillAmount"/>; without them only the two values change.
/// </summary>
public class HealthVisualizer : Component
{
    /// <summary>The watched target; set before the object wakes.</summary>
    public Targetable? targetable;

    /// <summary>The filled image whose fill shows the health.</summary>
    public Image? fillBar;

    public bool showWhenFull = true;

    /// <summary>
    /// World size of a bar made at creation when the object has no canvas of its own; (0, 0) makes none.
    /// </summary>
    public Vector2 barSize;

    /// <summary>Where a made bar sits, from the object's origin, world units.</summary>
    public Vector2 barOffset = new Vector2(0f, 0.5f);

    public Color barBackColor = new Color(0.118f, 0.102f, 0.141f, 0.85f);

    public Color barFillColor = new Color(0.761f, 0.271f, 0.176f, 1f);

    /// <summary>The canvas of the bar; found at creation.</summary>
    protected Canvas? m_Canvas;

    public bool visualizerEnabled { get; set; }

    /// <summary>Whether the bar is drawn.</summary>
    public bool visible { get; private set; }

    /// <summary>The filled part of the bar, 0 to 1.</summary>
    public float fillAmount { get; private set; } = 1f;

    protected override void Awake()
    {
        m_Canvas = GameObject.GetComponentInChildren<Canvas>(includeInactive: true);
        if (m_Canvas == null && barSize.X > 0 && barSize.Y > 0)
            buildBar();
        SetVisible(false);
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
            setFill(normalzied);
            SetVisible(showWhenFull || normalzied < 1f);
        }
        else
        {
            SetVisible(false);
            setFill(1f);
        }
    }

    public virtual void SetVisible(bool isVisible)
    {
        visible = isVisible;
        if (m_Canvas != null)
            m_Canvas.Enabled = isVisible;
    }

    // A world canvas over the unit: a dark back and a fill from the left.
    private void buildBar()
    {
        var go = new GameObject("HealthBar", Transform);
        go.AddComponent<RectTransform>();
        m_Canvas = go.AddComponent<Canvas>();
        m_Canvas.MakeWorldSpace(barSize);
        m_Canvas.SortingOrder = 50;
        // Only shows: the pointer passes the bar by.
        m_Canvas.ReceivesPointer = false;
        go.Transform.LocalPosition = new Vector3(barOffset.X, barOffset.Y, 0);
        var back = new GameObject("Back", go.Transform).AddComponent<Image>();
        back.RectTransform.StretchToParent();
        back.Color = barBackColor;
        back.RaycastTarget = false;
        fillBar = new GameObject("Fill", go.Transform).AddComponent<Image>();
        fillBar.RectTransform.StretchToParent();
        fillBar.Type = ImageType.Filled;
        fillBar.FillMethod = FillMethod.Horizontal;
        fillBar.Color = barFillColor;
        fillBar.RaycastTarget = false;
    }

    private void setFill(float amount)
    {
        fillAmount = amount;
        if (fillBar != null)
            fillBar.FillAmount = amount;
    }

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
