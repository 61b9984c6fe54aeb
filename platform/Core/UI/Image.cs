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

    private float _fadeFrom, _fadeTo, _fadeElapsed, _fadeLength;
    private bool _fading, _fadeReal;

    /// <summary>
    /// Fades the tint's alpha to a value (clamped to 0..1) over a duration, on the game clock or the real one; a
    /// duration of 0 or less sets it at once. A new fade starts from the alpha shown now.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        float target = float.IsNaN(alpha) ? 0f : Math.Clamp(alpha, 0f, 1f);
        if (!(duration > 0f))
        {
            _fading = false;
            color.W = target;
            return;
        }
        _fadeFrom = color.W;
        _fadeTo = target;
        _fadeReal = ignoreTimeScale;
        _fadeElapsed = 0f;
        _fadeLength = duration;
        _fading = true;
    }

    /// <summary>Whether a timed alpha fade is running.</summary>
    public bool IsFading => _fading;

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (!_fading) return;
        // Time is counted frame by frame, so a fade restarted every frame still moves (it eases towards its target).
        _fadeElapsed += _fadeReal ? Engine.Time.UnscaledDelta : Engine.Time.Delta;
        float t = _fadeElapsed / _fadeLength;
        if (t >= 1f)
        {
            color.W = _fadeTo;
            _fading = false;
        }
        else color.W = _fadeFrom + (_fadeTo - _fadeFrom) * MathF.Max(0f, t);
    }
}
