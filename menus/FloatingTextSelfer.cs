using System.Numerics;

namespace GunSim.Menus;

/// <summary>A floating number: rises, pauses, then changes size while it fades out, and removes itself. Each
/// floater rises a step further than the one before, in a repeating cycle.</summary>
public sealed class FloatingTextSelfer : Component
{
    private static readonly EngineLocal<NumberUIManager?> s_manager = new();
    private static readonly EngineLocal<float?> s_currentY = new();

    /// <summary>The floater's own label.</summary>
    public TextLabel? myTextUI;

    /// <summary>x: the first and wrap-around rise distance; y: the rise distance at which it wraps.</summary>
    public Vector2 YPosRandomLimit = new(50f, 120f);

    /// <summary>Range of the random horizontal offset at the start.</summary>
    public Vector2 XPosRandomLimit = new(-20f, 20f);

    /// <summary>Length of the rise, seconds.</summary>
    public float MotionDuration = 0.5f;

    /// <summary>Pause after the rise, seconds.</summary>
    public float StoppingDuration = 0.3f;

    /// <summary>Range of the random total scale change.</summary>
    public Vector2 ScalingRandomLimit = new(0.2f, 0.5f);

    /// <summary>Length of the scale change, seconds.</summary>
    public float ScalingDuration = 0.5f;

    /// <summary>Length of the fade-out, seconds.</summary>
    public float FadingDuration = 1f;

    /// <summary>How much further each next floater rises.</summary>
    public float YIncrement = 40f;

    /// <summary>The number manager, looked up by the first floater (per running game).</summary>
    public static NumberUIManager? AccNUIM { get => s_manager.Value; set => s_manager.Value = value; }

    /// <summary>Rise distance of the next floater, shared by all floaters of the running game.</summary>
    public static float currentY { get => s_currentY.Value ?? 0f; set => s_currentY.Value = value; }

    /// <summary>Shows a text in the chosen theme and starts floating.</summary>
    public void TakeInfo(string text)
    {
        if (AccNUIM is null || !AccNUIM.IsAlive)
        {
            AccNUIM = GameObject.Find("NumberUIManager")?.GetComponent<NumberUIManager>();
            if (AccNUIM is not null) currentY = YPosRandomLimit.X;
        }
        // Without a manager the cycle still starts from its first distance.
        if (s_currentY.Value is null) currentY = YPosRandomLimit.X;
        myTextUI = GetComponent<TextLabel>() ?? GameObject.GetComponentInChildren<TextLabel>();
        if (myTextUI is not null)
        {
            if (AccNUIM?.CurrentChosenTheme is { } theme) myTextUI.spriteAsset = theme.image;
            myTextUI.Text = text;
        }
        StartCoroutine(FloatTheText());
    }

    /// <summary>The rise, pause, scale and fade, one pass per frame on the game clock.</summary>
    public async Seq FloatTheText()
    {
        Transform.LocalScale = Vector3.One;
        float riseSpeed = currentY / MathF.Max(MotionDuration, 1e-4f);
        Move(new Vector2(Rand.Range(XPosRandomLimit.X, XPosRandomLimit.Y), 0f));

        float rise = 0f;
        while (rise < MotionDuration)
        {
            float dt = Time.DeltaTime;
            Move(new Vector2(0f, riseSpeed * dt));
            rise += dt;
            await Wait.NextFrame;
        }

        currentY += YIncrement;
        if (currentY >= YPosRandomLimit.Y) currentY = YPosRandomLimit.X;

        float pause = 0f;
        while (pause < StoppingDuration)
        {
            pause += Time.DeltaTime;
            await Wait.NextFrame;
        }

        float scalingSpeed = Rand.Range(ScalingRandomLimit.X, ScalingRandomLimit.Y) / MathF.Max(ScalingDuration, 1e-4f);
        float fadingSpeed = 1f / MathF.Max(FadingDuration, 1e-4f);
        float scaling = 0f, fading = 0f;
        while (true)
        {
            if (fading >= FadingDuration && scaling >= ScalingDuration)
            {
                Destroy(GameObject);
                return;
            }
            float dt = Time.DeltaTime;
            if (scaling < ScalingDuration)
            {
                // The label grows (or shrinks) in its own plane; depth stays.
                var s = Transform.LocalScale;
                float by = scalingSpeed * dt;
                Transform.LocalScale = new Vector3(s.X + by, s.Y + by, s.Z);
                scaling += dt;
            }
            if (fading < FadingDuration)
            {
                if (myTextUI is not null) myTextUI.color.W -= fadingSpeed * dt;
                fading += dt;
            }
            await Wait.NextFrame;
        }
    }

    // On a canvas the floater moves in canvas units; in the scene, in metres along the world axes.
    private void Move(Vector2 by)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.anchoredPosition += by;
        else Transform.Position += new Vector3(by.X, by.Y, 0f);
    }
}
