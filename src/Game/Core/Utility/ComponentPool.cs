using Vantorra.Engine.Scenes;

namespace Vantorra.Core.Utility;

/// <summary>A pool of components whose scene objects are active while handed out and inactive while free.</summary>
public class ComponentPool<T> : Pool<T> where T : Component
{
    public ComponentPool(Func<T?> factory)
        : base(factory)
    {
    }

    public ComponentPool(Func<T?> factory, int initialCapacity)
        : base(factory, initialCapacity)
    {
    }

    public ComponentPool(Func<T?> factory, Action<T>? reset, int initialCapacity)
        : base(factory, reset, initialCapacity)
    {
    }

    /// <summary>The element is activated after its reset, so its enable hooks see the reset state.</summary>
    public override T Get(Action<T>? resetOverride)
    {
        T element = base.Get(resetOverride);
        element.GameObject.SetActive(true);
        return element;
    }

    protected override void ReturnToPoolInternal(T element)
    {
        element.GameObject.SetActive(false);
        base.ReturnToPoolInternal(element);
    }

    protected override T? AddNewElement()
    {
        T? element = base.AddNewElement();
        element?.GameObject.SetActive(false);
        return element;
    }
}

/// <summary>A pool of scene objects, active while handed out and inactive while free.</summary>
public class SceneObjectPool : Pool<GameObject>
{
    public SceneObjectPool(Func<GameObject?> factory)
        : base(factory)
    {
    }

    public SceneObjectPool(Func<GameObject?> factory, int initialCapacity)
        : base(factory, initialCapacity)
    {
    }

    public SceneObjectPool(Func<GameObject?> factory, Action<GameObject>? reset, int initialCapacity)
        : base(factory, reset, initialCapacity)
    {
    }

    public override GameObject Get(Action<GameObject>? resetOverride)
    {
        GameObject element = base.Get(resetOverride);
        element.SetActive(true);
        return element;
    }

    protected override void ReturnToPoolInternal(GameObject element)
    {
        element.SetActive(false);
        base.ReturnToPoolInternal(element);
    }

    protected override GameObject? AddNewElement()
    {
        GameObject? element = base.AddNewElement();
        element?.SetActive(false);
        return element;
    }
}
