using System.Numerics;

namespace Vantorra.Engine.Rendering;

/// <summary>What a renderer draws into: the frame's list and the camera's world-to-view matrix.</summary>
public readonly struct RenderContext
{
    public RenderContext(DrawList list, Camera camera, Matrix3x2 worldToView)
    {
        List = list;
        Camera = camera;
        WorldToView = worldToView;
    }

    public DrawList List { get; }

    public Camera Camera { get; }

    public Matrix3x2 WorldToView { get; }

    public Vector2 ToView(Vector2 world) => Vector2.Transform(world, WorldToView);
}
