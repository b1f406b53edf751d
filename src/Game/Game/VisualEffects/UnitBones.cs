using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Bone references of a unit for other components; no behaviour of its own.</summary>
public class UnitBones : Component
{
    public Transform? head;

    public Transform? jaw;
}
