namespace Vantorra.Game.Maps;

// The folder is Game/Map, but a namespace named Map would hide the Map class below from every other namespace of
// the game, so the namespace takes the plural.

/// <summary>
/// One act's generated map: for each step the node kinds the player may choose from. Saved with the run, so its
/// public fields are its saved form.
/// </summary>
public sealed class Map
{
    /// <summary>The node kinds of the map board. <see cref="Invalid"/> marks an unfixed first or last step in act data.</summary>
    public enum MapNodeType
    {
        Wave = 0,
        Elite = 1,
        Shop = 2,
        Event = 3,
        Tressure = 4,
        Boss = 5,
        Rest = 6,
        Invalid = 100,
    }

    /// <summary>The choices of one step, in the order they were added.</summary>
    public sealed class NodeTypes
    {
        public List<MapNodeType> types = new();
    }

    /// <summary>One entry per step.</summary>
    public NodeTypes[] mapConfiguration;

    /// <summary>For deserialisation of a saved map.</summary>
    public Map()
    {
        mapConfiguration = Array.Empty<NodeTypes>();
    }

    /// <summary>A map of <paramref name="mapCount"/> steps without choices.</summary>
    public Map(int mapCount)
    {
        mapConfiguration = new NodeTypes[mapCount];
        for (int i = 0; i < mapCount; i++)
            mapConfiguration[i] = new NodeTypes();
    }

    /// <summary>Number of steps.</summary>
    public int mapCount => mapConfiguration.Length;

    /// <summary>Appends a choice to a step; an index outside the steps is ignored.</summary>
    public void AddNodeType(int index, MapNodeType type)
    {
        if (index < 0 || index >= mapConfiguration.Length)
            return;
        mapConfiguration[index].types.Add(type);
    }

    /// <summary>The choices of one step.</summary>
    public IReadOnlyList<MapNodeType> GetTypes(int index) => mapConfiguration[index].types;
}
