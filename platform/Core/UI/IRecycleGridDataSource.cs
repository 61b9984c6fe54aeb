namespace GunSim.Platform.UI;

/// <summary>What a recycling grid shows: how many items, and each item's data by index.</summary>
public interface IRecycleGridDataSource
{
    /// <summary>Number of items.</summary>
    int GetCount();

    /// <summary>The data of item <paramref name="index"/> (0 to count − 1); null for an item without data.</summary>
    object? GetData(int index);
}
