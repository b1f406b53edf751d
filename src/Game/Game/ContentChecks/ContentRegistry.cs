using Vantorra.Data;
using Vantorra.Engine.Content;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// The checks the game's content passes at start-up, in order, all reporting to one <see cref="ContentReport"/>.
/// A feature with content of its own (skills, items, treasures, shrines) adds its check to <see cref="Game"/>; the
/// start-up, <c>--validate-content</c> and the content tests then all run it.
/// </summary>
/// <remarks>
/// Each asset type also checks its own rules in <see cref="DataAsset"/>'s <c>Validate</c>, which runs while the
/// content database loads (the first check here): a rule about one asset belongs there, a rule that spans the kinds
/// of content (art, sounds, data tables, string tables) belongs in a check of its own here.
/// </remarks>
public sealed class ContentRegistry
{
    private readonly List<IContentCheck> checks = new List<IContentCheck>();

    public IReadOnlyList<IContentCheck> Checks => checks;

    public ContentRegistry Add(IContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        checks.Add(check);
        return this;
    }

    /// <summary>The game's checks: the typed content first, as the later checks read it.</summary>
    public static ContentRegistry Game() => new ContentRegistry()
        .Add(new DatabaseCheck())
        .Add(new StringTableCheck())
        .Add(new SkillTextCheck())
        .Add(new DataTableCheck())
        .Add(new ArtCheck())
        .Add(new SoundCheck())
        .Add(new TemplateFieldCheck())
        .Add(new PhysicsLayerCheck())
        .Add(new BattleContentCheck())
        .Add(new ItemContentCheck())
        .Add(new ShrineContentCheck())
        .Add(new LabContentCheck());

    /// <summary>Runs every check over the content folder and returns what they loaded and found.</summary>
    /// <param name="types">The game's content types, when they are being listed already (see <see cref="ContentCheckContext.TypesAhead"/>).</param>
    public ContentCheckContext Run(string root, Task<ContentTypes>? types = null)
    {
        var context = new ContentCheckContext(root, types);
        if (!Directory.Exists(context.Root))
        {
            context.Report.Error(".", "$", $"the content folder '{context.Root}' does not exist");
            return context;
        }

        // PERF: the parts of checks that read files of their own start at once on workers, beside the typed content.
        var prepared = new Task<Prepared>?[checks.Count];
        for (int i = 0; i < checks.Count; i++)
        {
            if (checks[i] is IPreparedContentCheck early)
            {
                string folder = context.Root;
                prepared[i] = Task.Run(() =>
                {
                    var report = new ContentReport();
                    try
                    {
                        return new Prepared(early.Prepare(folder, report), report, null);
                    }
                    catch (Exception e)
                    {
                        // Thrown again at the check's turn, after the problems found before it.
                        return new Prepared(null, report, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e));
                    }
                });
            }
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < checks.Count; i++)
        {
            var check = checks[i];
            watch.Restart();
            try
            {
                if (prepared[i] is { } preparing)
                {
                    var done = preparing.GetAwaiter().GetResult();
                    context.Report.AddRange(done.Report.Errors);
                    done.Failure?.Throw();
                    ((IPreparedContentCheck)check).Check(context, done.Value);
                }
                else
                {
                    check.Check(context);
                }

                context.Timings.Add(new KeyValuePair<string, double>(check.Name, watch.Elapsed.TotalMilliseconds));
            }
            catch (ContentLoadException e)
            {
                context.Report.AddRange(e.Errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                context.Report.Error(".", "$", $"the {check.Name} check could not read the content: {e.Message}");
            }
        }

        return context;
    }

    private sealed record Prepared(object? Value, ContentReport Report, System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure);
}
