using System.Globalization;
using System.Numerics;

namespace GunSim.Menus;

/// <summary>The number-theme screen: a row of theme buttons and a label that shows the typed number in the chosen
/// theme's digits.</summary>
public sealed class NumberUIManager : Component
{
    /// <summary>Shows the converted input number.</summary>
    public TextLabel? outputText;

    /// <summary>Shows the chosen theme's name.</summary>
    public TextLabel? themeNameText;

    /// <summary>Tint of the chosen theme button.</summary>
    public Vector4 selectedColor = new(0.94f, 0.55f, 0.16f, 1f);

    /// <summary>Tint of the other theme buttons.</summary>
    public Vector4 unSelectedColor = new(0.14f, 0.16f, 0.2f, 1f);

    /// <summary>Template of one theme button (an image, a <see cref="ScrollItemManager"/>, a child label "numberText").</summary>
    public GameObject? itemPrefab;

    /// <summary>The number themes, in button order.</summary>
    public List<SpriteAsset> NumberSpriteAssets = new();

    /// <summary>The theme buttons' images, in theme order.</summary>
    public List<Image> itemsImages = new();

    /// <summary>Parent of the theme buttons.</summary>
    public Transform? scrollContentsParent;

    /// <summary>The chosen theme, used by new floating numbers.</summary>
    public SpriteAsset? CurrentChosenTheme;

    /// <summary>Where the back action goes.</summary>
    public string backScene = "Categories_b";

    private bool _leaving;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        for (int i = 0; i < NumberSpriteAssets.Count; i++) addItemToList(i);
        ChangeNumberTheme(0);
        // The keyboard and the pad start on the first theme.
        if (itemsImages.Count > 0 && EventSystem.Current is { CurrentSelectedGameObject: null } events)
            events.SetSelectedGameObject(itemsImages[0].GameObject);
    }

    /// <summary>Adds the button of theme i: it shows the digit 0 in that theme.</summary>
    public void addItemToList(int i)
    {
        if (itemPrefab is null || scrollContentsParent is null || i < 0 || i >= NumberSpriteAssets.Count) return;
        var item = Instantiate(itemPrefab, Vector3.Zero, Quaternion.Identity, scrollContentsParent);
        item.SetActive(true);
        if (item.GetComponent<ScrollItemManager>() is { } manager) manager.myNumberIndex = i;
        if (item.GetComponent<Image>() is { } image) itemsImages.Add(image);
        if (item.Transform.Find("numberText")?.GameObject.GetComponent<TextLabel>() is { } label)
        {
            label.spriteAsset = NumberSpriteAssets[i].image;
            label.Text = "<sprite=0>";
        }
    }

    /// <summary>Chooses theme t: its button is tinted, the output label and new floaters use its digits.</summary>
    public void ChangeNumberTheme(int t)
    {
        if (t < 0 || t >= NumberSpriteAssets.Count) return;
        foreach (var image in itemsImages) image.color = unSelectedColor;
        if (t < itemsImages.Count) itemsImages[t].color = selectedColor;
        var theme = NumberSpriteAssets[t];
        if (outputText is not null) outputText.spriteAsset = theme.image;
        CurrentChosenTheme = theme;
        if (themeNameText is not null) themeNameText.Text = "Theme Name: " + theme.name;
    }

    /// <summary>Shows a typed number in the chosen theme; text that is not a 32-bit integer changes nothing.</summary>
    public void OnInputChange(string value)
    {
        if (outputText is null) return;
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            outputText.Text = NumberConverter.ConvertNumberToString(n);
    }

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
        // Escape first leaves a typing field, then the screen.
        if (!Input.GetButtonDown("Cancel")) return;
        if (EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true })
        {
            EventSystem.Current.SetSelectedGameObject(null);
            return;
        }
        GoBack();
    }
}
