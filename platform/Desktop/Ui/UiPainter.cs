/*
 * Paints the game's 2D interface in two passes: DrawCanvases walks the laid-out elements of each
 * canvas, and DrawGui replays recorded immediate-mode commands. Init must run with the window
 * open, since it uploads the font atlas. DrawCanvases first stores the screen rectangle, frame
 * step, clock and focus flag in static fields that its helpers read, then DrawCanvas culls, clips
 * and transforms each node and hands it to a method for its type. The DrawGui path takes its data
 * from the command and shares the panel, sprite and slider drawing. Both passes swap Raylib's
 * shapes texture at the start and restore it in a finally block.
 */
using System.Numerics;
using Raylib_cs;
using Image = GunSim.Platform.UI.Image;

namespace GunSim.Platform.Desktop;

/// <summary>
/// Draws the UI toolkit with Raylib: the canvases after the 3D scene, then the immediate-mode GUI commands that
/// the components' GUI calls recorded. Controls are drawn from shapes (rounded, shadowed, with pressed and
/// disabled looks); images come from the image library, and a missing one becomes a plain shape.
/// </summary>
public static class UiPainter
{
    /// <summary>
    /// RGBA in the 0 to 1 range. It colours the focus outline and caret of an input field and the
    /// fill of a GUI slider; canvas sliders bring their own colour.
    /// </summary>
    private static readonly Vector4 Accent = new(0.16f, 0.52f, 0.96f, 1f);
    private static readonly Vector4 White = Vector4.One;
    /// <summary>
    /// s_clip has a meaning only while s_scissor is true: SetClip compares against it to skip a
    /// change, and does not update it when the clip is the full screen.
    /// </summary>
    private static ScreenRect s_screen, s_clip;
    private static bool s_scissor, s_focusVisible;
    /// <summary>
    /// The frame step drives press and knob animation, the clock drives the focus pulse and caret
    /// blink. DrawCanvases sets both before any element is drawn.
    /// </summary>
    private static float s_dt, s_time;

    /// <summary>Loads the font; call once after the window opens.</summary>
    public static void Init() => UiFont.Load();

    /// <summary>Frees the font and the UI textures; call before the window closes.</summary>
    public static void Unload()
    {
        UiAtlas.Unload();
        UiTextures.Unload();
        // This also clears the font's loaded flag, so a later DrawCanvases or DrawGui call would
        // load the font again through UiFont.Load.
        UiFont.Unload();
    }

    /// <summary>
    /// What Raylib used for shapes before the swap. These two values are valid while
    /// s_shapesSwapped is true.
    /// </summary>
    private static Texture2D s_savedShapes;
    private static Rectangle s_savedShapesRect;
    private static bool s_shapesSwapped;

    // Raylib's own shapes drawn from the UI atlas's white texel batch with the baked rounded shapes, and sample
    // without filtering (the font atlas's white texel went through trilinear filtering for every pixel).
    private static void BeginShapes()
    {
        // A second call before EndShapes must not save again: it would store the atlas texel as
        // the previous texture, and the real one could not be restored.
        if (s_shapesSwapped) return;
        // The UI atlas is asked first and the font atlas second. With neither available the swap
        // is left out, shapes keep Raylib's current texture, and EndShapes finds nothing to undo.
        if (!UiAtlas.TryWhite(out var tex, out var rect) && !UiFont.TryWhiteTexel(out tex, out rect)) return;
        s_savedShapes = Raylib.GetShapesTexture();
        s_savedShapesRect = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(tex, rect);
        s_shapesSwapped = true;
    }

    private static void EndShapes()
    {
        // Runs from finally blocks, so it has to accept being called when BeginShapes made no
        // swap.
        if (!s_shapesSwapped) return;
        Raylib.SetShapesTexture(s_savedShapes, s_savedShapesRect);
        s_shapesSwapped = false;
    }

    /// <summary>Draws every canvas in sorting order (call after the 3D scene).</summary>
    public static void DrawCanvases(Engine engine, IReadOnlyList<Canvas> canvases)
    {
        // An exception from any element ends canvas drawing for this frame and is logged instead
        // of reaching the caller; the finally block still closes the scissor and gives Raylib its
        // shapes texture back.
        try
        {
            // After the first call this returns at once on the loaded flag, so calling it per
            // frame costs little and covers a caller that skipped Init.
            UiFont.Load();
            UiAtlas.BeginFrame();
            BeginShapes();
            // Must be set before the first SetClip, which judges from it whether a clip covers the
            // whole screen and so needs no scissor.
            s_screen = new ScreenRect(0, 0, engine.Screen.Width, engine.Screen.Height);
            // A long frame is capped at a tenth of a second: after a 2 s stall the animations move
            // on by 0.1 s and stay visible instead of jumping to their end.
            s_dt = Math.Clamp(engine.Time.UnscaledDeltaTime, 0f, 0.1f);
            s_time = (float)engine.Time.UnscaledTimeAsDouble;
            var selected = engine.UI.Events.CurrentSelectedGameObject;
            s_focusVisible = engine.UI.Navigation.FocusVisible;
            // Painting follows list order and nothing is sorted here, so the list must arrive with
            // the backmost canvas first.
            for (int c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                if (!canvas.IsActiveAndEnabled) continue;
                // The dim goes over the canvases drawn so far and under this canvas's own
                // elements, which are drawn right after it.
                if (canvas.modal)
                {
                    // The dim covers the whole screen, whatever clip the canvas below left set.
                    SetClip(s_screen, force: false);
                    UiDraw.Rounded(s_screen, 0f, canvas.modalDimColor);
                }
                DrawCanvas(canvas, selected);
            }
            UiAnimation.EndFrame();
        }
        catch (Exception e)
        {
            engine.Log.Error($"UI drawing: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // The screen rectangle counts as a full clip, so this closes an open scissor and
            // starts no new one; otherwise what is drawn next would be cut to the last element's
            // clip.
            SetClip(s_screen, force: true);
            EndShapes();
        }
    }

    /// <summary>Draws the immediate-mode GUI commands recorded by this frame's GUI calls.</summary>
    public static void DrawGui(Engine engine, IReadOnlyList<GuiCommand> commands)
    {
        try
        {
            UiFont.Load();
            // With no commands there are no GUI shapes to batch, so the swap is skipped. The
            // brightness overlay below still has to be drawn.
            if (commands.Count > 0) BeginShapes();
            // Commands are painted in the order they were recorded, so a later control covers an
            // earlier one where they overlap.
            for (int i = 0; i < commands.Count; i++) DrawGuiCommand(commands[i]);
            // Comes last so the darkening also covers the GUI controls just drawn.
            DrawBrightness(engine);
        }
        catch (Exception e)
        {
            engine.Log.Error($"GUI drawing: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            EndShapes();
        }
    }

    /// <summary>
    /// The screen brightness the game asked for, over the whole frame: a monitor's backlight cannot be set from
    /// here, so the picture is darkened instead, over the range a phone's backlight spans (0 dims to 70 %, never black).
    /// </summary>
    private static void DrawBrightness(Engine engine)
    {
        float b = Math.Clamp(engine.Screen.Brightness, 0f, 1f);
        // At practically full brightness the overlay would be invisible, so the screen-sized
        // rectangle is saved.
        if (b >= 0.999f) return;
        // The overlay is black with this opacity: brightness 0.5 gives 0.15, which leaves 85 % of
        // the picture's light, and brightness 0 gives 0.3.
        float dim = (1f - b) * 0.3f;
        Raylib.DrawRectangle(0, 0, engine.Screen.Width, engine.Screen.Height, UiDraw.ToColor(new Vector4(0f, 0f, 0f, dim)));
    }

    // ---------------------------------------------------------------- canvases

    private static void DrawCanvas(Canvas canvas, GameObject? selected)
    {
        // Sizes written on the elements, such as font size and corner radius, are multiplied by
        // this factor; the node rectangles are used as they come, already on screen scale.
        float s = canvas.ScaleFactor;
        var nodes = canvas.LaidOut;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var e = n.Element;
            // The rectangle's liveness is checked before any of its geometry is read.
            if (!e.IsShown || !n.Rect.IsAlive) continue;
            // An element whose clip is empty after cutting it to the screen can show no pixel, so
            // it is dropped before any state is changed.
            var clip = n.Clip.Intersect(s_screen);
            if (clip.Width <= 0f || clip.Height <= 0f) continue;
            var r = n.Rect.ScreenRect;
            bool turned = n.Rect.IsTransformed;
            // For a rotated or scaled element ScreenRect is the frame before the transform, so the
            // visibility test needs the bounds of the transformed shape. The comparisons are
            // strict, so a box that just touches the clip's edge is still drawn.
            var box = turned ? n.Rect.ScreenBounds : r;
            if (box.Right < clip.X || box.X > clip.Right || box.Bottom < clip.Y || box.Y > clip.Bottom) continue;
            // The scissor works in window pixels and is not moved by the matrix pushed next, so
            // the clip stays upright even for a turned element.
            SetClip(clip, force: false);
            // A rotated or scaled element is drawn in its laid-out frame under its screen matrix.
            if (turned) PushMatrix(n.Rect.ScreenMatrix);

            // The owning control's state: pressed shrinks and darkens, disabled dims, for all of its parts.
            float shade = 1f, alpha = 1f, desat = 0f;
            if (n.Owner is { } owner && owner.IsAlive)
            {
                // The animation is stepped at the control's own node, and its other parts just
                // read the value. Stepping at each part would make a button with a separate label
                // and icon animate several times as fast.
                float p = ReferenceEquals(owner, e) ? UiAnimation.StepPress(owner, s_dt) : UiAnimation.Press(owner);
                if (p > 0f && owner.Rect is { } ort)
                {
                    // Parts shrink toward the owner's centre, not their own, so the control scales
                    // as one piece. Fully pressed, k is 0.95: with the owner's centre at x 100, a
                    // part at x 140 and 20 wide moves to 138 and becomes 19 wide. Font sizes and
                    // radii still follow s, so they do not shrink.
                    var oc = ort.ScreenRect.Center;
                    float k = 1f - 0.05f * p;
                    r = new ScreenRect(oc.X + (r.X - oc.X) * k, oc.Y + (r.Y - oc.Y) * k, r.Width * k, r.Height * k);
                }
                // Full press leaves 82 % of the colour's brightness.
                shade = 1f - 0.18f * p;
                if (!owner.IsInteractive) { alpha = 0.45f; desat = 0.7f; }
            }
            // The ready tint serves elements with one colour. Buttons, toggles and sliders mix
            // several colours, so they get the separate factors and call Tint themselves.
            var tint = Tint(e.color, shade, alpha, desat);

            switch (e)
            {
                case Image img: DrawImage(img, r, s, tint, n.Owner); break;
                case TextLabel label: DrawLabel(label, r, s, tint); break;
                case Button b: DrawButton(b, r, s, shade, alpha, desat); break;
                case Toggle t: DrawToggle(t, r, s, shade, alpha, desat); break;
                case Slider sl: DrawSlider(sl, r, s, shade, alpha, desat); break;
                case InputField f: DrawInputField(f, r, s, alpha, clip); break;
                case SegmentDisplay seg: DrawSegments(seg, r, s); break;
                case ScrollRect: if (tint.W > 0f) UiDraw.Rounded(r, 12f * s, tint); break;
            }

            // Selection: a faint ring after a press; a clear, breathing one while the keyboard or pad moves the focus.
            if (e is Selectable sel && e is not InputField && selected is not null && ReferenceEquals(sel.GameObject, selected) && sel.IsInteractive)
            {
                // r already includes the press shrink, so the ring follows the control. Input
                // fields are excluded above because DrawInputField outlines itself when focused.
                if (s_focusVisible) DrawFocus(sel, r, s);
                else UiDraw.RoundedOutline(r.Inflate(3f * s), CornerOf(sel, r, s) + 3f * s, MathF.Max(1.5f, 2f * s), new Vector4(1f, 1f, 1f, 0.28f));
            }
            // Pairs with the push above under the same flag. The continue statements all come
            // before the push, so none of them can leave a matrix behind.
            if (turned) Rlgl.PopMatrix();
        }
    }

    private static void PushMatrix(in Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        // Raylib's matrices act on column vectors; System.Numerics' on rows.
        var m4 = new Matrix4x4(m.M11, m.M12, 0f, 0f, m.M21, m.M22, 0f, 0f, 0f, 0f, 1f, 0f, m.M31, m.M32, 0f, 1f);
        // m4 holds the 2D transform with its translation in the fourth row and z unchanged.
        // Transposing moves the translation to the fourth column: a shift of (30, 10) goes from
        // M41 and M42 to M14 and M24.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m4));
    }

    // Keyboard and pad focus: a bright ring that breathes a little, so the player always sees where Enter goes.
    private static void DrawFocus(Selectable sel, ScreenRect r, float s)
    {
        // Swings between 0 and 1 with a period of 2π / 5, about 1.26 s.
        float pulse = 0.5f + 0.5f * MathF.Sin(s_time * 5f);
        // The gap around the control moves between 4 and 6 units before scaling. The same amount
        // is added to the corner radius, which keeps the ring parallel to the control's edge.
        float grow = (4f + 2f * pulse) * s;
        UiDraw.RoundedOutline(r.Inflate(grow), CornerOf(sel, r, s) + grow, MathF.Max(2f, 3f * s), new Vector4(1f, 0.78f, 0.3f, 0.75f + 0.25f * pulse));
        // A fainter ring 4 units further out gives the first one a glow; its opacity stays at 0.18
        // while the inner one pulses from 0.75 to 1.
        UiDraw.RoundedOutline(r.Inflate(grow + 4f * s), CornerOf(sel, r, s) + grow + 4f * s, MathF.Max(1f, 2f * s), new Vector4(1f, 0.78f, 0.3f, 0.18f));
    }

    /// <summary>
    /// Gives the radius of the control itself; callers add the ring's gap. The circle case must
    /// come before the general button case, or it would never match. An icon toggle counts as round
    /// when its sides differ by less than a tenth of its height: 60 by 64 differs by 4, under 6.4,
    /// and gets 32, while 80 by 64 falls through to 14 * s.
    /// </summary>
    private static float CornerOf(Selectable sel, ScreenRect r, float s) => sel switch
    {
        Button { style: ButtonStyle.Circle } => MathF.Min(r.Width, r.Height) * 0.5f,
        Button b => b.cornerRadius * s,
        Slider or Toggle { style: ToggleStyle.Switch } => MathF.Min(r.Width, r.Height) * 0.5f,
        Toggle { style: ToggleStyle.IconButton } when MathF.Abs(r.Width - r.Height) < 0.1f * r.Height => r.Height * 0.5f,
        _ => 14f * s,
    };

    private static Vector4 Tint(Vector4 c, float shade, float alpha, float desat)
    {
        // Grey comes first, then darkening of the three colour channels, then opacity. Shade
        // leaves alpha alone: white with shade 0.82 and alpha 0.45 becomes (0.82, 0.82, 0.82,
        // 0.45).
        if (desat > 0f) c = UiDraw.Desaturate(c, desat);
        return new Vector4(c.X * shade, c.Y * shade, c.Z * shade, c.W * alpha);
    }

    /// <summary>
    /// The one place that opens and closes the scissor, so that s_scissor and s_clip match Raylib's
    /// state. A clip that covers the screen is treated as no clip at all.
    /// </summary>
    private static void SetClip(ScreenRect clip, bool force)
    {
        bool full = clip.X <= s_screen.X && clip.Y <= s_screen.Y && clip.Right >= s_screen.Right && clip.Bottom >= s_screen.Bottom;
        // Without force, nothing happens when the wanted state is already set: a full clip with no
        // scissor open, or the same partial clip as before. Neighbours that share a clip thus stay
        // in one batch.
        if (!force && (full ? !s_scissor : s_scissor && clip == s_clip)) return;
        // The old scissor is ended before a new one begins, and the flag is cleared first so that
        // the return for a full clip leaves the state correct.
        if (s_scissor) Raylib.EndScissorMode();
        s_scissor = false;
        if (full) return;
        s_clip = clip;
        s_scissor = true;
        // Raylib takes whole pixels: the corner is rounded down and the size up, so x 10.4 with
        // width 20.2 becomes x 10 with width 21.
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    // ---------------------------------------------------------------- images

    private static void DrawImage(Image img, ScreenRect r, float s, Vector4 tint, Selectable? owner)
    {
        // A rendered thumbnail of a scene's model, once it is made; the image below stands in until then.
        if (img.thumbnailOf.Length > 0 && Thumbnails.Get(img.thumbnailOf, img.thumbnailRoot) is { } thumb
            && UiTextures.TryGet(thumb, r.Width < thumb.Width || r.Height < thumb.Height, out var thumbTex))
        {
            // The smaller ratio fits the whole thumbnail inside, centred. A 64 by 64 thumbnail in
            // a 100 by 50 rectangle gets k = 0.78125, so it is drawn 50 by 50 with 25 free on each
            // side. Fill, style and shadow are not applied on this path.
            float k = MathF.Min(r.Width / thumb.Width, r.Height / thumb.Height);
            var fit = new ScreenRect(r.X + (r.Width - thumb.Width * k) * 0.5f, r.Y + (r.Height - thumb.Height * k) * 0.5f, thumb.Width * k, thumb.Height * k);
            Raylib.DrawTexturePro(thumbTex, new Rectangle(0, 0, thumb.Width, thumb.Height), UiDraw.Rect(fit), Vector2.Zero, 0f,
                UiDraw.ToColor(new Vector4(tint.X, tint.Y, tint.Z, tint.W)));
            return;
        }
        // A partial fill cuts the rectangle from the right and keeps its left edge. A fill of zero
        // or less gives width 0 and ends at the next check.
        if (img.fillAmount < 1f) r = new ScreenRect(r.X, r.Y, r.Width * Math.Clamp(img.fillAmount, 0f, 1f), r.Height);
        if (r.Width <= 0f) return;
        float radius = img.cornerRadius * s;
        switch (img.style)
        {
            case ImageStyle.RoundedPanel:
                // A shadow scale of zero tells Panel to leave the shadow out.
                Panel(r, radius, tint, img.shadow ? s : 0f);
                // The tint colours the panel, while the picture is drawn in white with just the
                // tint's opacity and keeps its own colours. It is inset by 0.3 of the radius, 6
                // for a radius of 20, and if it is missing the bare panel remains.
                if (!string.IsNullOrEmpty(img.image)) DrawSprite(img.image, img.sprite, r.Inflate(-radius * 0.3f), White with { W = tint.W }, true);
                return;
            case ImageStyle.Circle:
            {
                var c = r.Center;
                float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                // The shadow's opacity is multiplied by the tint's, so a faded circle does not
                // keep a full shadow.
                if (img.shadow) UiDraw.CircleShadow(c, rad, 3f * s, 4f * s, 0.35f * tint.W);
                UiDraw.Circle(c, rad, tint);
                if (!string.IsNullOrEmpty(img.image)) DrawSprite(img.image, img.sprite, r.ScaleAboutCenter(0.62f), White with { W = tint.W }, true);
                return;
            }
        }
        // The rounded panel and circle styles have returned by now, so the rest handles the styles
        // that show the picture itself.
        if (string.IsNullOrEmpty(img.image))
        {
            // No picture: a plain panel in the tint (rounded a little when it is part of a control).
            UiDraw.Rounded(r, owner is null ? 0f : radius, tint);
            return;
        }
        // The rectangle was already narrowed by the fill, so the same fraction goes to DrawSprite
        // to crop the source. At 0.5 the left half of the picture shows undistorted instead of the
        // whole picture squeezed. A picture that can't be drawn leaves a faded shape in its place.
        if (!DrawSprite(img.image, img.sprite, r, tint, img.style == ImageStyle.Fit, img.fillAmount < 1f ? img.fillAmount : 1f))
            UiDraw.Rounded(r, MathF.Min(radius, 8f * s), UiDraw.Fade(tint, 0.6f));
    }

    /// <summary>A rounded panel: soft shadow, body, a faint top light and edge.</summary>
    private static void Panel(ScreenRect r, float radius, Vector4 tint, float shadowScale)
    {
        // The scale enlarges both shadow measures, and a scale of zero takes the plain body.
        // Shadow and highlights follow the tint's alpha, so the panel fades as a whole.
        if (shadowScale > 0f) UiDraw.ShadowedRounded(r, radius, tint, 4f * shadowScale, 6f * shadowScale, 0.45f * tint.W);
        else UiDraw.Rounded(r, radius, tint);
        // A light edge along the top only, as if lit from above.
        var top = new ScreenRect(r.X + radius * 0.5f, r.Y + 1f, r.Width - radius, 1.5f);
        // The strip starts half a radius in from each side, which keeps it off the most curved
        // part of the corners.
        UiDraw.Rounded(top, 0f, new Vector4(1f, 1f, 1f, 0.10f * tint.W));
        UiDraw.RoundedOutline(r, radius, 1.5f, new Vector4(1f, 1f, 1f, 0.07f * tint.W));
    }

    /// <summary>Draws an image (or one of its sprites) into a rectangle; false when it is missing.</summary>
    private static bool DrawSprite(string name, int sprite, ScreenRect r, Vector4 tint, bool fit, float fill = 1f)
    {
        // Each false return comes before the draw call, so a caller can paint a replacement
        // without anything showing underneath.
        var data = UiTextures.Find(name);
        if (data is null) return false;
        Rectangle src;
        // A negative index means the whole image. An index past the end of the sprite list counts
        // as missing.
        if (sprite >= 0)
        {
            if (sprite >= data.Sprites.Count) return false;
            var sr = data.Sprites[sprite];
            src = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height);
        }
        else src = new Rectangle(0, 0, data.Width, data.Height);
        // A fraction strictly between 0 and 1 keeps the left part of the source, 50 of 200 pixels
        // at 0.25. Other values leave the source whole.
        if (fill is > 0f and < 1f) src.Width *= fill;
        if (src.Width <= 0f || src.Height <= 0f) return false;
        // The second argument tells the texture store whether the picture is drawn smaller than
        // its source in either direction.
        if (!UiTextures.TryGet(data, r.Width < src.Width || r.Height < src.Height, out var tex)) return false;
        if (fit)
        {
            // Works on the source after cropping, so the visible part keeps its proportions and is
            // centred in the given rectangle.
            float k = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            float w = src.Width * k, h = src.Height * k;
            r = new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        Raylib.DrawTexturePro(tex, src, UiDraw.Rect(r), Vector2.Zero, 0f, UiDraw.ToColor(tint));
        return true;
    }

    // ---------------------------------------------------------------- text

    private const int MaxLines = 16;

    /// <summary>
    /// One shared delegate that lets a label measure its text with the UI font, in regular weight,
    /// without creating a delegate per label and frame.
    /// </summary>
    private static readonly TextMeasure s_measure = static (span, size) => UiFont.Measure(span, size);

    private static void DrawLabel(TextLabel label, ScreenRect r, float s, Vector4 tint)
    {
        // Text that is almost transparent, or under one pixel high, is left out before any layout
        // work is done.
        if (string.IsNullOrEmpty(label.text) || tint.W <= 0.002f) return;
        float size = label.fontSize * s;
        if (size < 1f) return;
        // The label decides what to show for this width. From here on the runs are slices of this
        // string and not of label.text, so the same string must go to both passes.
        var text = label.ShownText(r.Width, size, s_measure);
        var sheet = string.IsNullOrEmpty(label.spriteAsset) ? null : UiTextures.Find(label.spriteAsset);
        // While the sheet has no texture, Runs is told there are 0 sprites, so it is not offered
        // sprites that could not be drawn.
        bool sheetReady = sheet is not null && UiTextures.TryGet(sheet, drawnSmaller: true, out _);
        var runs = label.Runs(text, sheetReady ? sheet!.Sprites.Count : 0);

        // First pass: the width of each line; second pass draws.
        Span<float> widths = stackalloc float[MaxLines];
        // Both passes must split lines in the same way, because each line's start depends on its
        // width here. The result is between 1 and MaxLines.
        int lines = MeasureLines(runs, text, sheet, size, widths);
        float lineHeight = size * 1.15f;
        // Centres the block of lines, then centres the glyphs in their line. Size 20 with two
        // lines in a height of 100: the line height is 23, the block 46, its top 27, and the extra
        // 1.5 puts the first line at 28.5.
        float y = r.Y + (r.Height - lineHeight * lines) * 0.5f + (lineHeight - size) * 0.5f;
        // The shadow pass comes first so the text covers it. It is shifted right and down by 6 %
        // of the size, at least one pixel.
        if (label.shadow)
            DrawRuns(runs, text, sheet, size, r, y, lineHeight, widths, lines, label.align, new Vector4(0f, 0f, 0f, 0.45f * tint.W), tint,
                MathF.Max(1f, size * 0.06f), shadowPass: true);
        DrawRuns(runs, text, sheet, size, r, y, lineHeight, widths, lines, label.align, tint, tint, 0f, shadowPass: false);
    }

    private static float SpriteWidth(ImageData? sheet, int sprite, float size)
    {
        if (sheet is null || sprite < 0 || sprite >= sheet.Sprites.Count) return 0f;
        var sr = sheet.Sprites[sprite];
        // The sprite is as tall as the text and keeps its proportions: 32 by 16 at size 20 is 40
        // wide. Invalid sprites count as 0, and since measuring and drawing both call this method,
        // they agree on the space used.
        return sr.Height <= 0 ? 0f : size * sr.Width / sr.Height;
    }

    /// <summary>
    /// Fills one width per line and returns the number of lines. Widths add up across runs, since a
    /// line may mix plain, bold and sprite runs. For "ab\ncd" it stores the width of "ab", then of
    /// "cd", and returns 2.
    /// </summary>
    private static int MeasureLines(IReadOnlyList<RichRun> runs, string text, ImageData? sheet, float size, Span<float> widths)
    {
        int line = 0;
        widths[0] = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Kind == RichRunKind.Sprite) { widths[line] += SpriteWidth(sheet, run.Sprite, size); continue; }
            var span = run.Slice(text);
            while (true)
            {
                int nl = span.IndexOf('\n');
                widths[line] += UiFont.Measure(nl < 0 ? span : span[..nl], size, run.Bold);
                // When the widths are used up, the rest of this run is dropped and later runs add
                // to the last line, which keeps the index inside the span.
                if (nl < 0 || line + 1 >= widths.Length) break;
                widths[++line] = 0f;
                span = span[(nl + 1)..];
            }
        }
        return line + 1;
    }

    /// <summary>
    /// Serves both passes. For the shadow, color is the dark colour and offset shifts each line;
    /// baseTint supplies the label's own alpha for sprites and for runs with their own colour.
    /// </summary>
    private static void DrawRuns(IReadOnlyList<RichRun> runs, string text, ImageData? sheet, float size, ScreenRect r, float y0,
        float lineHeight, Span<float> widths, int lines, TextAlign align, Vector4 color, Vector4 baseTint, float offset, bool shadowPass)
    {
        int line = 0;
        float x = LineStart(r, widths[0], align) + offset;
        float y = y0 + offset;
        Texture2D sheetTex = default;
        bool hasTex = sheet is not null && UiTextures.TryGet(sheet, drawnSmaller: true, out sheetTex);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Kind == RichRunKind.Sprite)
            {
                float w = SpriteWidth(sheet, run.Sprite, size);
                if (hasTex && w > 0f)
                {
                    var sr = sheet!.Sprites[run.Sprite];
                    // Sprites keep their own colours; only the label's alpha applies (a shadow is a dark copy).
                    var spriteTint = shadowPass ? color : new Vector4(1f, 1f, 1f, baseTint.W);
                    Raylib.DrawTexturePro(sheetTex, new Rectangle(sr.X, sr.Y, sr.Width, sr.Height), new Rectangle(x, y, w, size),
                        Vector2.Zero, 0f, UiDraw.ToColor(spriteTint));
                }
                // The pen moves on even if the sprite was not drawn, because its width was counted
                // when the line was aligned.
                x += w;
                continue;
            }
            // A run with its own colour replaces the label's colour but is still faded by the
            // label's alpha. In the shadow pass it stays dark like the rest.
            var runColor = shadowPass || !run.HasColor ? color : new Vector4(run.Color.X, run.Color.Y, run.Color.Z, run.Color.W * baseTint.W);
            var c = UiDraw.ToColor(runColor);
            var span = run.Slice(text);
            while (true)
            {
                int nl = span.IndexOf('\n');
                // Draw returns the pen position after the text, where the next run on the same
                // line continues.
                x = UiFont.Draw(nl < 0 ? span : span[..nl], new Vector2(x, y), size, c, run.Bold);
                // Stops at the line count that MeasureLines returned, so the widths read below
                // were all measured.
                if (nl < 0 || line + 1 >= lines) break;
                line++;
                // LineStart knows nothing of the shadow, so the offset is added again for each
                // line; y got it once at the start and just grows.
                x = LineStart(r, widths[line], align) + offset;
                y += lineHeight;
                span = span[(nl + 1)..];
            }
        }
    }

    /// <summary>
    /// A 60 wide line in a rectangle at x 10 and 100 wide starts at 10 on the left, 50 on the right
    /// and 30 in the centre. A centred or right-aligned line wider than the rectangle starts to the
    /// left of it.
    /// </summary>
    private static float LineStart(ScreenRect r, float width, TextAlign align) => align switch
    {
        TextAlign.Left => r.X,
        TextAlign.Right => r.Right - width,
        _ => r.X + (r.Width - width) * 0.5f,
    };

    // ---------------------------------------------------------------- controls

    private static void DrawButton(Button b, ScreenRect r, float s, float shade, float alpha, float desat)
    {
        // Shade is passed as 1 here because the lip and the face each apply it below with their
        // own factor; tinting with it now would darken them twice.
        var body = Tint(b.color, 1f, alpha, desat);
        // Reads the press amount without advancing it, since DrawCanvas does the stepping.
        float p = UiAnimation.Press(b);
        // With an image on the same object, the image is the button's face: draw only the caption and icon.
        bool ownFace = b.GetComponent<Image>() is null;
        // Limited to half the shorter side, beyond which the corners would overlap.
        float radius = b.style == ButtonStyle.Circle ? MathF.Min(r.Width, r.Height) * 0.5f : MathF.Min(b.cornerRadius * s, MathF.Min(r.Width, r.Height) * 0.5f);
        var face = r;
        if (ownFace)
        {
            // The bare style has no case, so it paints no body and shows just its caption and
            // icon.
            switch (b.style)
            {
                case ButtonStyle.Raised:
                {
                    // A lip under the face that the face sinks into when pressed.
                    float lip = MathF.Max(2f, 5f * s) * (1f - 0.7f * p);
                    // With s at 1 the lip goes from 5 at rest to 1.5 when fully pressed, and the
                    // top of the face moves down by 1.75. The caption is laid out in this face, so
                    // it moves along.
                    face = new ScreenRect(r.X, r.Y + (5f * s - lip) * 0.5f, r.Width, r.Height - lip);
                    UiDraw.Shadow(new ScreenRect(r.X, r.Y, r.Width, r.Height), radius, 3f * s, 5f * s, 0.4f * alpha * (1f - 0.5f * p));
                    // The lip is the face's shape moved down and darkened. It has to be drawn
                    // before the face, which then hides all but its lower edge.
                    UiDraw.Rounded(new ScreenRect(face.X, face.Y + lip, face.Width, face.Height), radius, UiDraw.Shade(body, 0.62f * shade));
                    UiDraw.Rounded(face, radius, UiDraw.Shade(body, shade));
                    var gloss = new ScreenRect(face.X + 3f * s, face.Y + 2f * s, face.Width - 6f * s, face.Height * 0.46f);
                    UiDraw.Rounded(gloss, MathF.Max(0f, radius - 3f * s), new Vector4(1f, 1f, 1f, 0.13f * alpha));
                    break;
                }
                case ButtonStyle.Flat:
                    UiDraw.Rounded(r, radius, UiDraw.Shade(body, shade));
                    break;
                case ButtonStyle.Circle:
                {
                    var c = r.Center;
                    float rad = MathF.Min(r.Width, r.Height) * 0.5f;
                    UiDraw.CircleShadow(c, rad, 3f * s, 4f * s, 0.4f * alpha * (1f - 0.5f * p));
                    UiDraw.Circle(c, rad, UiDraw.Shade(body, shade));
                    UiDraw.Circle(c - new Vector2(0f, rad * 0.08f), rad * 0.86f, new Vector4(1f, 1f, 1f, 0.08f * alpha));
                    break;
                }
            }
        }
        // A button with a body shows the press on that body and keeps its text bright. A bare
        // button has no body, so its text takes the darkening.
        var fg = Tint(b.textColor, b.style == ButtonStyle.Bare ? shade : 1f, alpha, desat);
        bool hasText = !string.IsNullOrEmpty(b.text);
        if (!string.IsNullOrEmpty(b.icon))
        {
            float side = MathF.Min(face.Width, face.Height) * (hasText ? 0.56f : 0.62f);
            float size = b.fontSize * s;
            float tw = hasText ? UiFont.Measure(b.text, size) : 0f;
            float gap = hasText ? 10f * s : 0f;
            // Icon, gap and caption are centred as one group. On a face 50 high with s at 1 and a
            // caption 80 wide, the icon is 28, the gap 10 and the total 118, so the group starts
            // 59 left of the centre.
            float total = side + gap + tw;
            float x = face.Center.X - total * 0.5f;
            var iconRect = new ScreenRect(x, face.Center.Y - side * 0.5f, side, side);
            // A missing icon becomes a dot of the text colour, so its place in the group is not
            // left empty.
            if (!DrawSprite(b.icon, -1, iconRect, fg, true))
                UiDraw.Circle(iconRect.Center, side * 0.3f, UiDraw.Fade(fg, 0.8f));
            if (hasText)
                UiDraw.Text(b.text, new ScreenRect(x + side + gap, face.Y, tw + 2f, face.Height), size, TextAlign.Left, fg, true);
        }
        else if (hasText) UiDraw.Text(b.text, face, b.fontSize * s, TextAlign.Center, fg, b.style != ButtonStyle.Bare || true);
    }

    private static void DrawToggle(Toggle t, ScreenRect r, float s, float shade, float alpha, float desat)
    {
        // Moves the knob animation by this frame's step. k is 0 for off and 1 for on, and it
        // blends colours, glow, tick and knob position in all the styles below.
        float k = UiAnimation.StepKnob(t, s_dt);
        var off = Tint(t.color, shade, alpha, desat);
        var on = Tint(t.onColor, shade, alpha, desat);
        var mix = Vector4.Lerp(off, on, k);
        var labelColor = new Vector4(1f, 1f, 1f, alpha);
        switch (t.style)
        {
            case ToggleStyle.IconButton:
            {
                // Square toggles are round buttons; when on, a lit ring in the on colour circles them.
                bool round = MathF.Abs(r.Width - r.Height) < 0.1f * r.Height;
                // A round toggle uses half its shorter side; the other shapes use a fixed share so
                // the corners grow with the control.
                float radius = MathF.Min(r.Width, r.Height) * (round ? 0.5f : 0.26f);
                UiDraw.Shadow(r, radius, 3f * s, 5f * s, 0.4f * alpha);
                if (k > 0.01f)
                {
                    // Glow and ring are full shapes painted before the body, which covers their
                    // middle and leaves the rim. The glow widens with k, while the ring keeps its
                    // width and fades in.
                    UiDraw.Rounded(r.Inflate(9f * s * k), radius + 9f * s, UiDraw.Fade(on, 0.25f * k));
                    UiDraw.Rounded(r.Inflate(4f * s), radius + 4f * s, UiDraw.Fade(on, k));
                }
                UiDraw.Rounded(r, radius, mix);
                if (round)
                {
                    float rad = r.Height * 0.5f;
                    UiDraw.Circle(r.Center - new Vector2(0f, rad * 0.08f), rad * 0.86f, new Vector4(1f, 1f, 1f, 0.08f * alpha));
                }
                else
                    UiDraw.Rounded(new ScreenRect(r.X + 3f * s, r.Y + 2f * s, r.Width - 6f * s, r.Height * 0.45f), radius * 0.8f,
                        new Vector4(1f, 1f, 1f, 0.12f * alpha));
                var iconTint = new Vector4(1f, 1f, 1f, alpha * (0.55f + 0.45f * k));
                bool hasLabel = !string.IsNullOrEmpty(t.label);
                // With a label the icon moves to the upper part, and the label takes the band from
                // 66 % to 94 % of the height.
                var iconRect = hasLabel
                    ? new ScreenRect(r.X, r.Y + r.Height * 0.1f, r.Width, r.Height * 0.58f).ScaleAboutCenter(0.9f)
                    : r.ScaleAboutCenter(0.62f);
                if (string.IsNullOrEmpty(t.icon) || !DrawSprite(t.icon, -1, iconRect, iconTint, true))
                {
                    // With neither a usable icon nor a label, the state is spelled out so the
                    // toggle is not blank.
                    if (!hasLabel) UiDraw.Text(t.isOn ? "ON" : "OFF", r, MathF.Min(r.Height * 0.32f, t.fontSize * s), TextAlign.Center, iconTint, true);
                }
                if (hasLabel)
                    UiDraw.Text(t.label, new ScreenRect(r.X, r.Y + r.Height * 0.66f, r.Width, r.Height * 0.28f),
                        MathF.Min(r.Height * 0.22f, t.fontSize * s), TextAlign.Center, iconTint, true);
                // A small lamp that says on or off at a glance (round ones have their ring).
                if (round) return;
                var lamp = new Vector2(r.Right - r.Width * 0.14f, r.Y + r.Height * 0.14f);
                // The lamp switches colour at the middle of the animation instead of blending.
                UiDraw.Circle(lamp, MathF.Max(2.5f, r.Height * 0.05f), k > 0.5f ? new Vector4(0.7f, 1f, 0.75f, alpha) : new Vector4(0f, 0f, 0f, 0.35f * alpha));
                return;
            }
            case ToggleStyle.Checkbox:
            {
                float side = MathF.Min(r.Height, r.Width);
                // A square at the left edge, centred vertically and scaled to 80 %, which leaves
                // room for its shadow and outline.
                var box = new ScreenRect(r.X, r.Y + (r.Height - side) * 0.5f, side, side).ScaleAboutCenter(0.8f);
                float radius = box.Width * 0.22f;
                UiDraw.Shadow(box, radius, 2f * s, 3f * s, 0.35f * alpha);
                UiDraw.Rounded(box, radius, mix);
                if (k > 0.02f)
                {
                    var tick = UiDraw.ToColor(new Vector4(1f, 1f, 1f, alpha * k));
                    float th = MathF.Max(2f, box.Width * 0.12f);
                    // The tick's three corners are fractions of the box: start at the left, lowest
                    // point, end at the upper right.
                    var a = new Vector2(box.X + box.Width * 0.24f, box.Y + box.Height * 0.52f);
                    var m = new Vector2(box.X + box.Width * 0.43f, box.Y + box.Height * 0.70f);
                    var z = new Vector2(box.X + box.Width * 0.77f, box.Y + box.Height * 0.32f);
                    Raylib.DrawLineEx(a, m, th, tick);
                    Raylib.DrawLineEx(m, z, th, tick);
                    // A dot as wide as the strokes fills the notch where the two thick lines meet
                    // at an angle.
                    UiDraw.Circle(m, th * 0.5f, new Vector4(1f, 1f, 1f, alpha * k));
                }
                else UiDraw.RoundedOutline(box.Inflate(-1f), radius, 2f, new Vector4(1f, 1f, 1f, 0.25f * alpha));
                if (!string.IsNullOrEmpty(t.label))
                    UiDraw.Text(t.label, new ScreenRect(box.Right + 12f * s, r.Y, r.Right - box.Right - 12f * s, r.Height), t.fontSize * s, TextAlign.Left, labelColor, true);
                return;
            }
            default:
            {
                // Track on the right (or centred with no label), knob sliding from off to on.
                float th = MathF.Min(r.Height, r.Width / 1.8f) * 0.8f;
                // The track is 1.8 times as wide as high, and its height was limited so that this
                // width fits. A 200 by 40 toggle gets a height of 32 and a width of 57.6.
                float tw = th * 1.8f;
                bool hasLabel = !string.IsNullOrEmpty(t.label);
                float tx = hasLabel ? r.Right - tw : r.Center.X - tw * 0.5f;
                var track = new ScreenRect(tx, r.Center.Y - th * 0.5f, tw, th);
                UiDraw.Rounded(track.Inflate(1f), th * 0.5f + 1f, new Vector4(0f, 0f, 0f, 0.25f * alpha));
                UiDraw.Rounded(track, th * 0.5f, mix);
                UiDraw.Rounded(new ScreenRect(track.X + th * 0.2f, track.Y + 1.5f, track.Width - th * 0.4f, th * 0.38f), th * 0.19f,
                    new Vector4(0f, 0f, 0f, 0.12f * alpha));
                float rad = th * 0.5f - MathF.Max(2f, th * 0.09f);
                // The knob's centre stays half a track height from both ends: with the 32 by 57.6
                // track it goes from 16 to 41.6.
                var knob = new Vector2(track.X + th * 0.5f + (tw - th) * k, track.Center.Y);
                UiDraw.CircleShadow(knob, rad, 2f * s, 2.5f * s, 0.45f * alpha);
                UiDraw.Circle(knob, rad, new Vector4(0.98f * shade, 0.98f * shade, 1f * shade, alpha));
                // The label gets the space left of the track less a gap. The width is held at zero
                // or above for controls too narrow for both.
                if (hasLabel)
                    UiDraw.Text(t.label, new ScreenRect(r.X, r.Y, MathF.Max(0f, tx - r.X - 12f * s), r.Height), t.fontSize * s, TextAlign.Left, labelColor, true);
                return;
            }
        }
    }

    private static void DrawSlider(Slider sl, ScreenRect r, float s, float shade, float alpha, float desat) =>
        DrawSliderShape(r, sl.value, Tint(sl.color, shade, alpha, desat), alpha, shade, s, sl.IsPressed, sl.showKnob);

    /// <summary>
    /// Shared by canvas and GUI sliders. The value is clamped to 0 to 1 where a position is
    /// computed; shade affects just the knob, and without a knob the shape is a progress bar.
    /// </summary>
    private static void DrawSliderShape(ScreenRect r, float value, Vector4 fill, float alpha, float shade, float s, bool active, bool knob = true)
    {
        if (!knob)
        {
            // A progress bar: a rounded track and its fill, with a soft sheen on the filled part.
            float bh = MathF.Max(4f, r.Height * 0.5f);
            var bar = new ScreenRect(r.X, r.Center.Y - bh * 0.5f, r.Width, bh);
            UiDraw.Rounded(bar, bh * 0.5f, new Vector4(0f, 0f, 0f, 0.45f * alpha));
            UiDraw.RoundedOutline(bar, bh * 0.5f, 1f, new Vector4(1f, 1f, 1f, 0.08f * alpha));
            // The fill is at least as wide as it is high so its round ends keep their shape: on a
            // 200 by 10 bar, 0.02 would give 4 and is raised to 10. A value of zero skips the fill
            // altogether.
            float w = MathF.Max(bh, bar.Width * Math.Clamp(value, 0f, 1f));
            if (value > 0f)
            {
                var done = new ScreenRect(bar.X, bar.Y, w, bh);
                UiDraw.Rounded(done, bh * 0.5f, fill);
                UiDraw.Rounded(new ScreenRect(done.X + bh * 0.25f, done.Y + 1f, MathF.Max(0f, done.Width - bh * 0.5f), bh * 0.4f), bh * 0.2f,
                    new Vector4(1f, 1f, 1f, 0.18f * alpha));
            }
            return;
        }
        float knobD = r.Height;
        float th = MathF.Max(4f, r.Height * 0.32f);
        var track = new ScreenRect(r.X + knobD * 0.25f, r.Center.Y - th * 0.5f, r.Width - knobD * 0.5f, th);
        UiDraw.Rounded(track, th * 0.5f, new Vector4(0f, 0f, 0f, 0.45f * alpha));
        UiDraw.RoundedOutline(track, th * 0.5f, 1f, new Vector4(1f, 1f, 1f, 0.08f * alpha));
        // The knob's centre stays half a knob inside each end. For a slider at x 0, 200 wide and
        // 20 high, it runs from 10 to 190, and value 0.25 puts it at 55.
        float kx = r.X + knobD * 0.5f + (r.Width - knobD) * Math.Clamp(value, 0f, 1f);
        var filled = new ScreenRect(track.X, track.Y, MathF.Max(th, kx - track.X), th);
        UiDraw.Rounded(filled, th * 0.5f, fill);
        // The knob grows by 8 % while held.
        float rad = knobD * 0.42f * (active ? 1.08f : 1f);
        var c = new Vector2(kx, r.Center.Y);
        UiDraw.CircleShadow(c, rad, 2f * s, 3f * s, 0.5f * alpha);
        UiDraw.Circle(c, rad, new Vector4(0.97f * shade, 0.97f * shade, 1f * shade, alpha));
        UiDraw.Circle(c, rad * 0.36f, UiDraw.Fade(fill, 0.9f));
    }

    private static void DrawInputField(InputField f, ScreenRect r, float s, float alpha, ScreenRect clip)
    {
        float radius = MathF.Min(12f * s, r.Height * 0.5f);
        bool focused = f.IsFocused;
        UiDraw.ShadowedRounded(r, radius, UiDraw.Fade(f.color, alpha), 2f * s, 3f * s, 0.3f * alpha);
        UiDraw.RoundedOutline(r, radius, focused ? MathF.Max(2f, 2.5f * s) : 1.5f,
            focused ? UiDraw.Fade(Accent, alpha) : new Vector4(1f, 1f, 1f, 0.16f * alpha));
        float pad = 14f * s;
        float size = f.fontSize * s;
        var inner = new ScreenRect(r.X + pad, r.Y, MathF.Max(0f, r.Width - 2f * pad), r.Height);
        // Clip only text that overflows: every clip change costs the renderer a batch flush.
        string shown = f.text.Length > 0 ? f.text : f.placeholder;
        bool overflow = UiFont.Measure(shown, size) > inner.Width;
        // Two pixels are kept free at each side so that sliding text does not run over the
        // outline. Intersecting with the element's clip stops the text from escaping a clipping
        // parent.
        if (overflow) SetClip(clip.Intersect(new ScreenRect(r.X + 2f, r.Y, r.Width - 4f, r.Height)), force: false);
        if (string.IsNullOrEmpty(f.text))
        {
            if (!string.IsNullOrEmpty(f.placeholder))
                UiDraw.Text(f.placeholder, inner, size, TextAlign.Left, new Vector4(1f, 1f, 1f, 0.38f * alpha), false);
        }
        // AsSpan throws for a length beyond the text, so a caret position outside the current text
        // is pulled back into it.
        int caret = Math.Clamp(f.CaretPosition, 0, f.text.Length);
        float caretX = UiFont.Measure(f.text.AsSpan(0, caret), size);
        // Long text slides left so the caret stays in view.
        float shift = MathF.Max(0f, caretX - inner.Width);
        // Without overflow the shift is 0. With an inner width of 200 and the caret at 260 the
        // shift is 60, which puts the caret at the right edge of the inner area.
        if (!string.IsNullOrEmpty(f.text))
            UiFont.Draw(f.text, new Vector2(inner.X - shift, inner.Y + (inner.Height - size) * 0.5f), size, UiDraw.ToColor(UiDraw.Fade(f.textColor, alpha)));
        // The caret shows for 0.55 s of each second. The phase comes from the shared clock, so
        // typing does not restart it.
        if (focused && (s_time % 1.0f) < 0.55f)
        {
            float x = inner.X + caretX - shift + 1f;
            Raylib.DrawRectangleRec(new Rectangle(x, r.Center.Y - size * 0.55f, MathF.Max(2f, 2f * s), size * 1.1f), UiDraw.ToColor(UiDraw.Fade(Accent, alpha)));
        }
        // Returns to the element's own clip, so what is drawn next for this element is not cut to
        // the text area.
        if (overflow) SetClip(clip, force: false);
    }

    // ---------------------------------------------------------------- seven-segment display

    private static readonly Vector2[] s_hex = new Vector2[6];

    private static void DrawSegments(SegmentDisplay seg, ScreenRect r, float s)
    {
        // At least one digit, so the cell width below never divides by zero.
        int count = Math.Clamp(seg.digitCount, 1, 32);
        if (seg.background)
        {
            float radius = MathF.Min(10f * s, r.Height * 0.2f);
            UiDraw.ShadowedRounded(r, radius, seg.color, 3f * s, 4f * s, 0.4f * seg.color.W);
            UiDraw.RoundedOutline(r, radius, 1.5f, new Vector4(1f, 1f, 1f, 0.07f));
        }
        float padY = r.Height * 0.14f;
        float h = r.Height - 2f * padY;
        float cell = r.Width / count;
        // A digit takes at most 74 % of its cell and 56 % of its height, so few digits in a wide
        // display do not become stretched.
        float w = MathF.Min(cell * 0.74f, h * 0.56f);
        float t = MathF.Max(1.5f, w * 0.19f);
        var text = seg.DisplayText;
        // Right-aligned like a counter: the last characters fill the last cells.
        int start = text.Length - count;
        // For "42" in four cells start is -2, so two blanks come before the 4 and the 2. For
        // "12345" start is 1 and the display shows 2345.
        for (int d = 0; d < count; d++)
        {
            int ci = start + d;
            char ch = ci >= 0 && ci < text.Length ? text[ci] : ' ';
            // Bit k stands for segment k in the numbering that DrawSegment uses, so the two must
            // change together.
            int bits = SegmentDisplay.SegmentsOf(ch);
            float cx = r.X + cell * (d + 0.5f);
            var origin = new Vector2(cx - w * 0.5f, r.Y + padY);
            for (int k = 0; k < 7; k++)
            {
                bool lit = (bits & (1 << k)) != 0;
                // A lit segment first gets a wider, faint copy of itself as a glow. Unlit segments
                // are drawn as well, in their own colour, so the whole digit stays visible.
                if (lit) DrawSegment(k, origin, w, h, t * 1.9f, seg.slant, UiDraw.Fade(seg.litColor, 0.16f));
                DrawSegment(k, origin, w, h, t, seg.slant, lit ? seg.litColor : seg.unlitColor);
            }
        }
    }

    // Segment k (0 top, 1 upper right, 2 lower right, 3 bottom, 4 lower left, 5 upper left, 6 middle) as a hexagon.
    private static void DrawSegment(int k, Vector2 o, float w, float h, float t, float slant, Vector4 color)
    {
        if (color.W <= 0.002f) return;
        float g = t * 0.22f;
        float half = h * 0.5f;
        Vector2 a, b;
        bool horizontal = k is 0 or 3 or 6;
        // a and b are the ends of the segment's centre line in a w by h box with its origin at the
        // top left and y pointing down.
        switch (k)
        {
            case 0: a = new(0f, 0f); b = new(w, 0f); break;
            case 1: a = new(w, 0f); b = new(w, half); break;
            case 2: a = new(w, half); b = new(w, h); break;
            case 3: a = new(0f, h); b = new(w, h); break;
            case 4: a = new(0f, half); b = new(0f, h); break;
            case 5: a = new(0f, 0f); b = new(0f, half); break;
            default: a = new(0f, half); b = new(w, half); break;
        }
        var dir = horizontal ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
        var nrm = horizontal ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        // Pulling both ends in leaves a small gap, so neighbouring segments do not run into each
        // other at the corners.
        a += dir * g;
        b -= dir * g;
        float ht = t * 0.5f;
        // Both ends are points and the long sides lie half a thickness from the centre line. A top
        // segment with w 20 and t 4 runs from x 0.88 to 19.12, with full thickness between 2.88
        // and 17.12. The array is reused by each call, so its contents last until the next
        // segment.
        s_hex[0] = a;
        s_hex[1] = a + dir * ht + nrm * ht;
        s_hex[2] = b - dir * ht + nrm * ht;
        s_hex[3] = b;
        s_hex[4] = b - dir * ht - nrm * ht;
        s_hex[5] = a + dir * ht - nrm * ht;
        for (int i = 0; i < 6; i++)
        {
            var p = s_hex[i];
            // Lean forward: the higher a point, the further right.
            s_hex[i] = new Vector2(o.X + p.X + (h - p.Y) * slant, o.Y + p.Y);
        }
        var c = UiDraw.ToColor(color);
        // The hexagon is convex, so four triangles fanned out from its first point cover it
        // without overlap.
        UiDraw.Triangle(s_hex[0], s_hex[1], s_hex[2], c);
        UiDraw.Triangle(s_hex[0], s_hex[2], s_hex[3], c);
        UiDraw.Triangle(s_hex[0], s_hex[3], s_hex[4], c);
        UiDraw.Triangle(s_hex[0], s_hex[4], s_hex[5], c);
    }

    // ---------------------------------------------------------------- immediate-mode GUI

    private static void DrawGuiCommand(in GuiCommand cmd)
    {
        var r = cmd.Rect;
        float alpha = cmd.Enabled ? 1f : 0.45f;
        // The fade for a disabled control goes into the tint, and from there into body, text and
        // shadow alike.
        var tint = UiDraw.Fade(cmd.Tint, alpha);
        var style = cmd.Style;
        var textColor = new Vector4(style.color.X * tint.X, style.color.Y * tint.Y, style.color.Z * tint.Z, style.color.W * tint.W);
        switch (cmd.Kind)
        {
            case GuiCommandKind.Label:
                UiDraw.Text(cmd.Text, r, style.fontSize, style.alignment, textColor, style.shadow);
                break;
            case GuiCommandKind.Box:
                Panel(r, 10f, new Vector4(0.09f * tint.X, 0.1f * tint.Y, 0.13f * tint.Z, 0.82f * tint.W), 1f);
                UiDraw.Text(cmd.Text, r, style.fontSize, style.alignment, textColor, style.shadow);
                break;
            case GuiCommandKind.Button:
            {
                float radius = MathF.Min(10f, r.Height * 0.5f);
                var body = new Vector4(0.22f, 0.26f, 0.33f, 0.94f) * new Vector4(tint.X, tint.Y, tint.Z, tint.W);
                // Held wins over hovered, and a disabled button does not light up. r itself is
                // shrunk, so the gloss, outline and caption drawn below shrink with the body.
                if (cmd.Active) { body = UiDraw.Shade(body, 0.75f); r = r.ScaleAboutCenter(0.97f); }
                else if (cmd.Hot && cmd.Enabled) body = UiDraw.Lighten(body, 0.12f);
                UiDraw.ShadowedRounded(r, radius, body, 2f, 3f, 0.35f * tint.W);
                UiDraw.Rounded(new ScreenRect(r.X + 2f, r.Y + 1.5f, r.Width - 4f, r.Height * 0.45f), MathF.Max(0f, radius - 2f),
                    new Vector4(1f, 1f, 1f, 0.08f * tint.W));
                UiDraw.RoundedOutline(r, radius, 1f, new Vector4(1f, 1f, 1f, 0.12f * tint.W));
                UiDraw.Text(cmd.Text, r, style.fontSize, style.alignment, textColor, style.shadow);
                break;
            }
            case GuiCommandKind.Slider:
                // GUI commands carry no canvas scale, so one is taken from the height, with 30
                // pixels as 1 and a floor of 0.5. With the knob shown it sets just the size of the
                // knob's shadow.
                DrawSliderShape(r, cmd.Value, UiDraw.Fade(Accent, tint.W), tint.W, 1f, MathF.Max(0.5f, r.Height / 30f), cmd.Active);
                break;
            case GuiCommandKind.Texture:
                // For this kind the command's text is the image name. A grey rectangle marks an
                // image that can't be drawn.
                if (!DrawSprite(cmd.Text, -1, r, tint, false))
                    UiDraw.Rounded(r, 0f, new Vector4(0.5f, 0.5f, 0.5f, 0.6f * tint.W));
                break;
        }
    }
}
