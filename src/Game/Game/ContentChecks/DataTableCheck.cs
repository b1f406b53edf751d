using Vantorra.Data;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.ContentChecks;

/// <summary>The data tables of data/ (lab, gifts, shrines, achievements), with the lab's tower lists from the tower library.</summary>
public sealed class DataTableCheck : IContentCheck
{
    public string Name => "data tables";

    public void Check(ContentCheckContext context)
    {
        TowerLibrary? library = null;
        if (context.Database != null)
        {
            var libraries = new List<TowerLibrary>();
            context.Database.GetAll(libraries);
            library = libraries.Count == 1 ? libraries[0] : null;
        }

        context.Tables = DataTableLoader.Load(context.Root, library, context.Report);
        if (context.Database != null && !context.Database.TryGet(Events.EventLibrary.LIBRARY, out Events.EventLibrary? _))
            context.Report.Error(Events.EventLibrary.LIBRARY + ".json", "$", "the game needs the event cards' library (an EventLibrary asset) here");
    }
}
