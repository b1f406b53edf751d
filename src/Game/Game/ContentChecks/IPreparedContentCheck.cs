using Vantorra.Data;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// A check whose first part reads files of its own and needs nothing another check loads (the data tables, the art
/// index, the sounds). The registry starts that part on a worker as the run begins, beside the typed content, and
/// the check's turn goes on with what it read.
/// </summary>
/// <remarks>
/// The problems the first part finds go to a report of its own, which is joined to the run's report at the check's
/// turn: the report lists the same problems in the same order as when the whole check ran at its turn.
/// </remarks>
public interface IPreparedContentCheck : IContentCheck
{
    /// <summary>Reads and checks what needs nothing else; runs on a worker, so it touches no shared state.</summary>
    /// <param name="root">The content folder.</param>
    /// <param name="report">Where this part's problems go.</param>
    /// <returns>What the check's turn needs (null when nothing could be read).</returns>
    object? Prepare(string root, ContentReport report);

    /// <summary>The rest of the check, at its turn, after <see cref="Prepare"/>'s problems joined the run's report.</summary>
    void Check(ContentCheckContext context, object? prepared);

    /// <summary>The whole check at once, as a plain check runs.</summary>
    void IContentCheck.Check(ContentCheckContext context) => Check(context, Prepare(context.Root, context.Report));
}
