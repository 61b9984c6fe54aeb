namespace GunSim.Menus;

/// <summary>An item view of the recycling weapon list: shows a weapon and loads its scene when tapped.</summary>
public sealed class ItemTemplate : Component, IRecycleHandler
{
    /// <summary>Plain text label for the name (optional).</summary>
    public TextLabel? _text;

    /// <summary>Label for the name.</summary>
    public TextLabel? _TMPTxt;

    /// <summary>The weapon's picture.</summary>
    public Image? _image;

    /// <summary>The item last handed to this view.</summary>
    public RecycleGridItem? _item;

    /// <summary>The view's button (greyed out for a weapon that is not in the game yet).</summary>
    public Button? _button;

    /// <summary>Small picture of the weapon's category in the view's corner (optional).</summary>
    public Image? _badgeIcon;

    /// <summary>Badge shown over a weapon that is not in the game yet.</summary>
    public GameObject? _comingSoon;

    // What the view shows, kept apart from the grid's item content, which the grid hands on to the next item.
    private ItemDefinition? _shown;
    private int _shownIndex = -1;

    /// <summary>Fills the view from an <see cref="ItemDefinition"/>; data of any other kind leaves the view as it was.</summary>
    public void OnRecycle(RecycleGridItem item, Action done)
    {
        if (item.Data is ItemDefinition definition)
        {
            _item = item;
            _shown = definition;
            _shownIndex = item.index;
            if (_text is not null) _text.Text = definition.text;
            if (_TMPTxt is not null) _TMPTxt.Text = definition.text;
            if (_image is not null)
            {
                _image.image = definition.icon;
                _image.thumbnailOf = Scenes.NameAt(item.index + 2) ?? "";
            }
            if (_badgeIcon is not null) _badgeIcon.image = definition.icon;
            bool available = Scenes.CanLoad(item.index + 2);
            if (_button is not null) _button.interactable = available;
            if (_comingSoon is not null && _comingSoon.ActiveSelf != !available) _comingSoon.SetActive(!available);
        }
        done();
    }

    /// <summary>Remembers the item under "ScrollPos" and loads its weapon scene at once (the item the view shows,
    /// also when the view was since handed data of another kind).</summary>
    public void OnClick()
    {
        if (_shown is not { } definition) return;
        int index = _shownIndex;
        // A weapon whose scene is not in the game yet stays where it is: the view shows it as coming soon.
        if (!Scenes.CanLoad(index + 2)) return;
        Haptics.Pulse(HapticKind.Selection);
        Log.Info($"index:{index} text:{definition.text}");
        Prefs.SetInt("ScrollPos", index);
        Scenes.LoadScene(index + 2);
    }
}
