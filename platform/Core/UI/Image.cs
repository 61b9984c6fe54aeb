using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>A picture or panel.</summary>
public sealed class Image : UiElement
{
    /// <summary>Image library name of the texture or sheet; empty for a plain panel.</summary>
    [ImageName]
    public string image = "";

    /// <summary>Sprite index inside the sheet, or -1 for the whole image.</summary>
    public int sprite = -1;

    /// <summary>How it fills its rectangle.</summary>
    public ImageStyle style = ImageStyle.Simple;

    /// <summary>Corner radius for rounded panels, canvas units.</summary>
    public float cornerRadius = 16f;

    /// <summary>Horizontal fill 0..1 (progress bars).</summary>
    public float fillAmount = 1f;

    /// <summary>Name of a scene whose model is drawn here as a rendered thumbnail (see <see cref="Rendering.Thumbnails"/>);
    /// <see cref="image"/> is drawn instead while the thumbnail is being made or the scene has no model to show.</summary>
    public string thumbnailOf = "";

    /// <summary>Path of the object inside that scene whose model the thumbnail shows (empty: the whole scene).</summary>
    public string thumbnailRoot = "";

    /// <summary>Whether panels cast a soft drop shadow.</summary>
    public bool shadow = true;
}
