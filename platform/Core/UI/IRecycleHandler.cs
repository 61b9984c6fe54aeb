namespace GunSim.Platform.UI;

/// <summary>A component on an item view that fills the view each time the grid hands it an item.</summary>
public interface IRecycleHandler
{
    /// <summary>The view now shows <paramref name="item"/>; call <paramref name="done"/> once it is filled.</summary>
    void OnRecycle(RecycleGridItem item, Action done);
}
