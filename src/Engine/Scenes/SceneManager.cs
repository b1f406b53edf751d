namespace Vantorra.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is built by code registered under its name (which usually instantiates templates).
/// A load requested during a frame happens at the end of that frame: every object that was not marked to survive
/// is destroyed (hooks run; objects those hooks create go too), then the new scene is built; its start hooks run at the start of the next frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects which survive scene loads.</summary>
    public const string PERSISTENT_SCENE_NAME = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new Dictionary<string, Action<Scene>>(StringComparer.Ordinal);
    private readonly Scene persistent = new Scene(PERSISTENT_SCENE_NAME);
    private string? pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Startup");
    }

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene holding objects that survive loads.</summary>
    public Scene PersistentScene => persistent;

    /// <summary>The scene a load was requested for this frame, or null.</summary>
    public string? PendingLoad => pendingLoad;

    /// <summary>Raised before the objects of the outgoing scene are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised after a new scene was built.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers (or replaces) the code that builds a scene.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Asks for a scene to be loaded at the end of this frame. A later request in the same frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered. Known scenes: {string.Join(", ", builders.Keys)}.", nameof(name));
        pendingLoad = name;
    }

    /// <summary>Loads a scene at once (start-up, tests). Do not call from inside a hook of the scene being replaced.</summary>
    public void LoadSceneNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named '{name}' is registered. Known scenes: {string.Join(", ", builders.Keys)}.", nameof(name));
        pendingLoad = null;

        var old = ActiveScene;
        try
        {
            SceneUnloading?.Invoke(old);
        }
        catch (Exception e)
        {
            runtime.Logger.Exception(e, $"SceneUnloading handler for '{old.Name}'");
        }

        destroyRoots(old);

        var scene = new Scene(name);
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            runtime.Logger.Exception(e, $"building scene '{name}'");
        }

        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            runtime.Logger.Exception(e, $"SceneLoaded handler for '{name}'");
        }
    }

    /// <summary>
    /// Destroys every root of the outgoing scene, including objects its destruction hooks create (they would
    /// otherwise run on with no scene).
    /// </summary>
    private void destroyRoots(Scene old)
    {
        const int max_passes = 16;
        for (int pass = 0; old.Roots.Count > 0; pass++)
        {
            if (pass == max_passes)
            {
                runtime.Logger.Error($"Scene '{old.Name}' kept creating objects while it unloaded; {old.Roots.Count} were left behind.");
                old.Roots.Clear();
                return;
            }

            var roots = old.Roots.ToArray();
            foreach (var r in roots)
                runtime.DestroyNow(r);
        }
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad != null)
            LoadSceneNow(pendingLoad);
    }

    internal void AddRoot(GameObject go)
    {
        go.OwnScene = ActiveScene;
        ActiveScene.Roots.Add(go);
    }

    internal void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.OwnScene == persistent)
            return;
        root.OwnScene?.Roots.Remove(root);
        root.OwnScene = persistent;
        persistent.Roots.Add(root);
    }

    internal void ParentChanged(GameObject go, GameObject? oldParent)
    {
        var newParent = go.Transform.Parent;
        if (oldParent == null && newParent != null)
        {
            go.OwnScene?.Roots.Remove(go);
            go.OwnScene = null;
        }
        else if (oldParent != null && newParent == null)
        {
            var scene = oldParent.Scene;
            go.OwnScene = scene;
            scene.Roots.Add(go);
        }
    }

    internal void ObjectDestroyed(GameObject go)
    {
        if (go.Transform.Parent == null)
            go.OwnScene?.Roots.Remove(go);
    }

    internal GameObject? Find(string name)
    {
        return findIn(persistent, name, null) ?? findIn(ActiveScene, name, null);
    }

    internal GameObject? FindWithTag(string tag)
    {
        return findIn(persistent, null, tag) ?? findIn(ActiveScene, null, tag);
    }

    /// <summary>Appends every live component of the type in loaded scenes, depth first from the roots.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in persistent.Roots)
            r.GetComponentsInChildren(results, includeInactive);
        foreach (var r in ActiveScene.Roots)
            r.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first live component of the type in loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in persistent.Roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }

        foreach (var r in ActiveScene.Roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }

        return null;
    }

    private static GameObject? findIn(Scene scene, string? name, string? tag)
    {
        foreach (var r in scene.Roots)
        {
            var found = findBelow(r, name, tag);
            if (found != null)
                return found;
        }

        return null;
    }

    private static GameObject? findBelow(GameObject go, string? name, string? tag)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return null;
        if ((name == null || go.Name == name) && (tag == null || go.Tag == tag))
            return go;
        foreach (var c in go.Transform.ChildList)
        {
            var found = findBelow(c.GameObject, name, tag);
            if (found != null)
                return found;
        }

        return null;
    }
}
