using Vantorra.Data;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// One part of the start-up content check: it reads or checks its share of the content and reports every problem
/// to <see cref="ContentCheckContext.Report"/>. Checks run in registry order, so a later check may use what earlier
/// ones loaded (and must then skip quietly when that is missing: its loader has already reported why).
/// </summary>
public interface IContentCheck
{
    /// <summary>A short name for logs ("data tables", "art").</summary>
    string Name { get; }

    void Check(ContentCheckContext context);
}
