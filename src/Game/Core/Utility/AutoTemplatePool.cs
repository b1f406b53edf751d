/*
 * Builds pools that fill themselves by copying a template, one pooling a component on each copy's
 * root and the other the copied scene object itself. The shorter constructors forward to the
 * fullest one, which stores the template and the initialize action, installs TemplateFactory as
 * the inherited factory and only then grows the pool. Handing out, taking back and switching
 * copies active or inactive stay with the base pools.
 */
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Core.Utility;

/// <summary>A component pool whose elements are copies of a template, each given the template's component of type T.</summary>
public class AutoComponentTemplatePool<T> : ComponentPool<T> where T : Component
{
    protected readonly Template m_Template;
    /// <summary>
    /// Belongs to creation, so it suits one-time setup; state that must be fresh at each Get
    /// belongs in the reset action, which goes to the base pool instead.
    /// </summary>
    protected readonly Action<T>? m_Initialize;

    public AutoComponentTemplatePool(Template template)
        : this(template, null, null, 0)
    {
    }

    public AutoComponentTemplatePool(Template template, Action<T>? initialize)
        : this(template, initialize, null, 0)
    {
    }

    public AutoComponentTemplatePool(Template template, Action<T>? initialize, Action<T>? reset)
        : this(template, initialize, reset, 0)
    {
    }

    public AutoComponentTemplatePool(Template template, int initialCapacity)
        : this(template, null, null, initialCapacity)
    {
    }

    /// <param name="initialize">Run once on each new copy.</param>
    public AutoComponentTemplatePool(Template template, Action<T>? initialize, Action<T>? reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        m_Template = template ?? throw new ArgumentNullException(nameof(template));
        m_Initialize = initialize;
        // An instance method can't be passed to the base constructor, so the base starts with
        // DummyFactory and a capacity of 0, and the real factory replaces it here.
        m_Factory = TemplateFactory;
        // Growing comes last because each copy needs the template, the initialize action and the
        // factory set above. With 0 or less, no copy is made here.
        if (initialCapacity > 0)
            Grow(initialCapacity);
    }

    /// <summary>Copies the template and runs the initialize action on the copy's component.</summary>
    /// <exception cref="InvalidOperationException">The template's root has no component of type T.</exception>
    protected T TemplateFactory()
    {
        GameObject copy = m_Template.Instantiate();
        T? component = copy.GetComponent<T>();
        if (component == null)
        {
            // The copy already exists when the lookup fails, so it is destroyed before the throw;
            // otherwise each failed attempt would leave a stray object behind.
            EngineObject.DestroyImmediate(copy);
            throw new InvalidOperationException($"{m_Template} has no {typeof(T).Name} on its root object, so it cannot be pooled as one.");
        }

        m_Initialize?.Invoke(component);
        return component;
    }

    public override string ToString() => $"pool of {m_Template} ({m_Available.Count} of {m_All.Count} free)";
}

/// <summary>A scene-object pool whose elements are copies of a template.</summary>
public class AutoSceneObjectTemplatePool : SceneObjectPool
{
    protected readonly Template m_Template;
    protected readonly Action<GameObject>? m_Initialize;

    public AutoSceneObjectTemplatePool(Template template)
        : this(template, null, null, 0)
    {
    }

    public AutoSceneObjectTemplatePool(Template template, Action<GameObject>? initialize)
        : this(template, initialize, null, 0)
    {
    }

    public AutoSceneObjectTemplatePool(Template template, Action<GameObject>? initialize, Action<GameObject>? reset)
        : this(template, initialize, reset, 0)
    {
    }

    public AutoSceneObjectTemplatePool(Template template, int initialCapacity)
        : this(template, null, null, initialCapacity)
    {
    }

    public AutoSceneObjectTemplatePool(Template template, Action<GameObject>? initialize, Action<GameObject>? reset, int initialCapacity)
        : base(DummyFactory, reset, 0)
    {
        m_Template = template ?? throw new ArgumentNullException(nameof(template));
        m_Initialize = initialize;
        // Must precede Grow, which would otherwise still run with the DummyFactory given to the
        // base.
        m_Factory = TemplateFactory;
        if (initialCapacity > 0)
            Grow(initialCapacity);
    }

    /// <summary>
    /// Needs no component check, unlike the component pool's factory, since the copy itself is the
    /// element.
    /// </summary>
    protected GameObject TemplateFactory()
    {
        GameObject copy = m_Template.Instantiate();
        m_Initialize?.Invoke(copy);
        return copy;
    }

    public override string ToString() => $"pool of {m_Template} ({m_Available.Count} of {m_All.Count} free)";
}
