namespace GunSim.Menus;

/// <summary>The weapons of the recycling list, in build order: item i loads build index i + 2.</summary>
public sealed class ItemList : Component, IRecycleGridDataSource
{
    /// <summary>The entries in display order.</summary>
    public ItemDefinition[] list = [];

    /// <summary>The entry at an index.</summary>
    public object? GetData(int index) => index >= 0 && index < list.Length ? list[index] : null;

    /// <summary>Number of entries.</summary>
    public int GetCount() => list.Length;
}
