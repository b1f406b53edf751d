using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.ContentChecks;

/// <summary>Every template's colliders sit on the physics layer of their role (see <see cref="PhysicsLayers"/>).</summary>
public sealed class PhysicsLayerCheck : IContentCheck
{
    public string Name => "physics layers";

    public void Check(ContentCheckContext context)
    {
        // Without the database its loader has said why already.
        if (context.Database != null)
            context.Report.AddRange(PhysicsLayers.Check(context.Database));
    }
}
