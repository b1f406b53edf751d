namespace Vantorra.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new List<GameObject>();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int RootCount => Roots.Count;

    /// <summary>Appends the scene's live root objects to the list, in creation order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        foreach (var r in Roots)
        {
            if (!r.IsDestroyed)
                results.Add(r);
        }
    }

    public override string ToString() => $"Scene '{Name}'";
}
