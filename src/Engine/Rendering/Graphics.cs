using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// The drawing side of a runtime: the display (window and letterbox), the cameras and the world renderers. After a
/// frame the host calls <see cref="Render"/> for the frame's <see cref="DrawList"/> and hands it to the backend.
/// </summary>
/// <remarks>
/// Order of a frame's drawing: the pre-cull hook for each camera; the view cleared to the lowest camera's background;
/// for each camera by depth, its renderers back to front, the main camera's with the world canvases sorted in among
/// them; then the screen canvases.
/// </remarks>
public sealed class Graphics
{
    private readonly Runtime runtime;
    private readonly List<Camera> cameras = new List<Camera>();
    // Sized for a busy battle (towers, a crowd, their shots and effects), so renderers coming and going never grow them.
    private const int renderer_capacity = 1024;
    private readonly List<Renderer> renderers = new List<Renderer>(renderer_capacity);
    private readonly List<Renderer> sorted = new List<Renderer>(renderer_capacity);
    private readonly Comparison<Renderer> rendererOrder = compareRenderers;
    private readonly Comparison<Camera> cameraOrder = static (a, b) => a.Depth.CompareTo(b.Depth);
    private int registrations;
    private readonly List<Texture> preloads = new List<Texture>();
    private readonly HashSet<int> preloadsAsked = new HashSet<int>();

    internal Graphics(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public Display Display { get; } = new Display();

    /// <summary>The list <see cref="Render"/> fills (reused every frame).</summary>
    public DrawList DrawList { get; } = new DrawList();

    public int CameraCount => cameras.Count;

    /// <summary>
    /// Whether a backend uploads pictures ahead of their first use (the window's host sets it); without one,
    /// <see cref="Preload"/> keeps nothing, as there is nowhere to upload to.
    /// </summary>
    public bool TakesPreloads { get; set; }

    /// <summary>
    /// Asks the backend to upload these pictures before the next frame is drawn, so that no frame of play waits for a
    /// picture's first upload (a scene's load hands over every picture it may show). Each texture is asked for once.
    /// </summary>
    public void Preload(IEnumerable<Texture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        if (!TakesPreloads)
            return;
        foreach (var t in textures)
        {
            if (t != null && preloadsAsked.Add(t.Id))
                preloads.Add(t);
        }
    }

    /// <summary>Adds the pictures asked for since the last call to the list, in the order asked, and returns it (the backend uploads them).</summary>
    public List<Texture> TakePreloads(List<Texture> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(preloads);
        preloads.Clear();
        return into;
    }

    public int RendererCount => renderers.Count;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].GameObject.CompareTag("MainCamera")) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c))
            cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddRenderer(Renderer r)
    {
        if (r.Registered)
            return;
        r.Registered = true;
        r.RegistrationOrder = registrations++;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        if (!r.Registered)
            return;
        r.Registered = false;
        renderers.Remove(r);
    }

    /// <summary>Builds the frame's drawing into <see cref="DrawList"/> and returns it.</summary>
    public DrawList Render()
    {
        var list = DrawList;
        list.Clear();
        cameras.Sort(cameraOrder);
        list.ClearColor = cameras.Count > 0 ? cameras[0].BackgroundColor : Color.Black;

        sorted.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Visible)
                sorted.Add(renderers[i]);
        }

        sorted.Sort(rendererOrder);

        var ui = runtime.Interface;
        var canvases = ui.PrepareDraw();
        int worldCanvases = 0;
        while (worldCanvases < canvases.Count && canvases[worldCanvases].RootCanvas.RenderMode == UI.CanvasRenderMode.WorldSpace)
            worldCanvases++;
        var main = MainCamera;
        bool worldCanvasesDrawn = false;

        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            Camera.RaisePreCulling(cam);
            var ctx = new RenderContext(list, cam, cam.WorldToViewMatrix);
            var r = cam.Rect;
            bool clip = r.X > 0 || r.Y > 0 || r.Width < 1 || r.Height < 1;
            if (clip)
                list.PushClip(new System.Numerics.Vector2(r.X * Display.REFERENCE_WIDTH, r.Y * Display.REFERENCE_HEIGHT),
                    new System.Numerics.Vector2(r.XMax * Display.REFERENCE_WIDTH, r.YMax * Display.REFERENCE_HEIGHT));
            bool withCanvases = cam == main && !worldCanvasesDrawn;
            int w = 0;
            for (int i = 0; i < sorted.Count; i++)
            {
                var rend = sorted[i];
                if (withCanvases)
                {
                    while (w < worldCanvases && UI.InterfaceSystem.DrawsBefore(canvases[w], rend))
                        ui.DrawCanvas(list, canvases[w++]);
                }

                if ((cam.CullingMask & rend.GameObject.LayerMask) == 0)
                    continue;
                try
                {
                    rend.Draw(ctx);
                }
                catch (Exception e)
                {
                    runtime.Logger.Exception(e, rend.ToString());
                }
            }

            if (withCanvases)
            {
                while (w < worldCanvases)
                    ui.DrawCanvas(list, canvases[w++]);
                worldCanvasesDrawn = true;
            }

            if (clip)
                list.PopClip();
        }

        int first = worldCanvasesDrawn ? worldCanvases : 0; // without a camera, world canvases draw as they are
        for (int i = first; i < canvases.Count; i++)
            ui.DrawCanvas(list, canvases[i]);
        return list;
    }

    private static int compareRenderers(Renderer a, Renderer b)
    {
        int s = Renderer.CompareSorting(a.SortingLayer, a.SortingOrder, a.Transform.Position.Z, b.SortingLayer, b.SortingOrder, b.Transform.Position.Z);
        return s != 0 ? s : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }
}
