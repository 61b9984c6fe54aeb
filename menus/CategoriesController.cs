namespace GunSim.Menus;

/// <summary>The recycling weapon list's screen: scrolls back to the weapon chosen last, logs its buttons' clicks,
/// and goes back to the carousel on Escape or the pad's B.</summary>
public sealed class CategoriesController : Component
{
    /// <summary>The grid of weapons.</summary>
    public RecycleGridLayout? _recycleGridLayout;

    /// <summary>Highest index + 1 that the screen scrolls back to.</summary>
    public int numberOfBoards = 32;

    /// <summary>Holds the screen's buttons; each gets a logging listener.</summary>
    public Transform? ButtonContainer;

    /// <summary>Where the back action goes.</summary>
    public string backScene = "Categories_b";

    private readonly List<Button> _buttons = new(8);
    private bool _leaving;
    private int _focusIndex = -1;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        int pos = Prefs.GetInt("ScrollPos", 0);
        if (_recycleGridLayout is { } grid && pos >= 0 && pos < numberOfBoards && pos < grid.ItemCount)
            grid.ScrollToPosition(pos);
        _focusIndex = pos >= 0 && pos < (_recycleGridLayout?.ItemCount ?? 0) ? pos : 0;

        _buttons.Clear();
        ButtonContainer?.GameObject.GetComponentsInChildren(_buttons);
        _buttons.RemoveAll(static b => !b.GameObject.ActiveInHierarchy);
        Log.Info("found " + _buttons.Count);
        foreach (var button in _buttons)
        {
            string id = button.GameObject.Name;
            button.AddListener(() => AnItemClicked(id));
            Log.Info("added listener to" + id);
        }
    }

    /// <summary>Logs a click of one of the container's buttons.</summary>
    public void AnItemClicked(string id) => Log.Info("item was clicked" + id);

    /// <summary>Back to the carousel, at once.</summary>
    public void GoBack()
    {
        if (_leaving) return;
        _leaving = true;
        Scenes.LoadScene(backScene);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Cancel")) GoBack();
        // Keyboard and pad focus start on the remembered weapon, once its view exists.
        if (_focusIndex >= 0 && _recycleGridLayout?.ViewOf(_focusIndex) is { } view)
        {
            if (EventSystem.Current is { CurrentSelectedGameObject: null } events) events.SetSelectedGameObject(view.View);
            _focusIndex = -1;
        }
    }
}
