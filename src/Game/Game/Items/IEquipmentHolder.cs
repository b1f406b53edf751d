namespace Vantorra.Game.Items;

/// <summary>What holds a count of equipment items and tells when one comes or goes (the run's equipment inventory).</summary>
public interface IEquipmentHolder
{
    int itemCount { get; }

    event Action? addItem;

    event Action? itemRemoved;
}
