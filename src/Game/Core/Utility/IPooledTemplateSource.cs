using Vantorra.Engine.Content;

namespace Vantorra.Core.Utility;

/// <summary>
/// A component that takes pooled copies of other templates while it plays (its shots, hit effects, its body). The
/// level's warm-up (<see cref="PoolManager.Prewarm"/>) asks it for them and makes their pools before the battle, so no
/// pool is made, and no copy built, in the frame that first needs one.
/// </summary>
public interface IPooledTemplateSource
{
    /// <summary>Adds every template this component may take copies of (null fields are skipped by the caller).</summary>
    void AddPooledTemplates(List<Template?> templates);
}
