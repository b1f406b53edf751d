/*
 * Reads the data tables in Prepare, which needs no other content, then builds them in Check, once
 * the typed content can supply the tower library.
 */
using Vantorra.Data;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.ContentChecks;

/// <summary>The data tables of data/ (lab, gifts, shrines, achievements), with the lab's tower lists from the tower library.</summary>
public sealed class DataTableCheck : IPreparedContentCheck
{
    public string Name => "data tables";

    public object? Prepare(string root, ContentReport report) => DataTableLoader.Read(root, report);

    public void Check(ContentCheckContext context, object? prepared)
    {
        TowerLibrary? library = null;
        if (context.Database != null)
        {
            var libraries = new List<TowerLibrary>();
            context.Database.GetAll(libraries);
            // With none or several libraries the tables are built without one; BattleContentCheck
            // reports the wrong count.
            library = libraries.Count == 1 ? libraries[0] : null;
        }

        // When Prepare returned no tables, Tables stays null, and the event library is still
        // checked.
        context.Tables = prepared is DataTableLoader.ReadTables read ? DataTableLoader.Build(read, library) : null;
        if (context.Database != null && !context.Database.TryGet(Events.EventLibrary.LIBRARY, out Events.EventLibrary? _))
            context.Report.Error(Events.EventLibrary.LIBRARY + ".json", "$", "the game needs the event cards' library (an EventLibrary asset) here");
    }
}
