namespace GunSim.Menus;

/// <summary>One theme button of the number-theme screen.</summary>
public sealed class ScrollItemManager : Component
{
    private static readonly EngineLocal<NumberUIManager?> s_manager = new();

    /// <summary>The button's theme index.</summary>
    public int myNumberIndex;

    /// <summary>The number manager, looked up once (per running game: two engines never share it).</summary>
    public static NumberUIManager? AccNUIM { get => s_manager.Value; set => s_manager.Value = value; }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (AccNUIM is null || !AccNUIM.IsAlive)
            AccNUIM = GameObject.Find("NumberUIManager")?.GetComponent<NumberUIManager>();
    }

    /// <summary>Chooses this button's theme.</summary>
    public void OnClickOnNumberButton() => AccNUIM?.ChangeNumberTheme(myNumberIndex);
}
