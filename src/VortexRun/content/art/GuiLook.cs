using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The look of the menus: every widget texture, painted once per process in one visual language
/// (light strokes on translucent dark glass, a cyan accent for pressed and inviting states), and
/// the text styles. Textures are drawn at two pixels per design unit, enough for a 2560-wide screen,
/// with mipmaps for the smaller ones. The painter fills the typed fields of <see cref="GuiTextures"/>.
/// </summary>
public static class GuiLook
{
    /// <summary>
    /// Texture pixels per design unit. ButtonBorder, KeyBorder and the 30s in TabBorder are written
    /// out in texture pixels for the value 2, so they need changing along with it; only TabBorder's
    /// side widths follow by themselves.
    /// </summary>
    private const float Px = 2f;

    /// <summary>
    /// WithAlpha replaces the alpha instead of scaling it: Ink.WithAlpha(0.7f) has alpha 0.7, not
    /// 0.92 × 0.7. Icons that fade an ink handed to them therefore multiply by ink.a themselves.
    /// </summary>
    public static readonly ColorRGBA Ink = new(1f, 1f, 1f, 0.92f);
    public static readonly ColorRGBA InkSoft = new(1f, 1f, 1f, 0.55f);
    public static readonly ColorRGBA Glass = new(0.03f, 0.05f, 0.09f, 0.5f);
    public static readonly ColorRGBA GlassLit = new(0.45f, 0.8f, 1f, 0.24f);
    public static readonly ColorRGBA Accent = new(0.45f, 0.88f, 1f, 1f);

    public static readonly FontFace Light = new("DejaVu Sans", 200);
    public static readonly FontFace Regular = new("DejaVu Sans", 400);
    public static readonly FontFace Bold = new("DejaVu Sans", 700);

    /// <summary>Nine-slice border of the caption backgrounds (texture pixels): their ends stay round.</summary>
    public static readonly RectOffset ButtonBorder = new(80, 80, 78, 78);
    /// <summary>
    /// Clear space in design units at each side of the lit tab. TabActive draws with it and
    /// TabBorder adds 12 units for the rounded corner: (28 + 12) × 2 = 80 texture pixels.
    /// </summary>
    private const float TabMargin = 28f;
    public static readonly RectOffset TabBorder = new((int)((TabMargin + 12f) * Px), (int)((TabMargin + 12f) * Px), 30, 30);
    /// <summary>
    /// Key draws its box 4 units in with a corner radius of 9, so a corner ends at 13 units, or 26
    /// texture pixels, inside this border of 32. The corners thus keep their shape when a key is
    /// stretched.
    /// </summary>
    public static readonly RectOffset KeyBorder = new(32, 32, 32, 32);

    /// <summary>
    /// Painting has to stay out of the static initializers: Paint's pool workers read this class's
    /// static fields, and could wait for an initializer that is itself waiting for them. Lazy also
    /// lets just one thread paint while others wait, and if Paint throws, it keeps the exception
    /// and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<GuiTextures> _textures = new(Paint);

    /// <summary>All widget textures, painted once per process on first use (or by the start-up prefetch).</summary>
    public static GuiTextures Textures => _textures.Value;

    // ---- styles ----

    /// <summary>The two faces of the menus.</summary>
    public static Fonts CreateFonts() => new() { normal = Regular, semiBold = new FontFace("DejaVu Sans", 600) };

    /// <summary>Fills the caption styles with their design sizes (before the screen scaling).</summary>
    public static void ConfigureGameFont(GameFont f)
    {
        // In each pair the first style is the resting look and the second the pressed one. Caption
        // writes the backgrounds and text colours of both, so the special cases below must come
        // after the call for their style.
        Caption(f.okStyle, f.okStyle1, 34);
        Caption(f.defaultStyle, f.defaultStyle1, 34);
        Caption(f.backStyle, f.backStyle1, 32);
        Caption(f.yesNoStyle, f.yesNoStyle1, 42);
        Caption(f.resumeStyle, f.resumeStyle1, 30);
        var t = Textures;
        // Only the resting look gets the denser glass; resumeStyle1 and yesNoStyle1 keep the
        // pressed background from Caption.
        f.resumeStyle.normal.background = t.buttonOverRun;
        f.yesNoStyle.normal.background = t.buttonOverRun;
        Caption(f.canSendStyle, f.canSendStyle1, 34);
        f.canSendStyle.normal.background = t.buttonAccent;
        Caption(f.noSendStyle, f.noSendStyle1, 34);
        // Both styles of the pair get the same dashed background, so a press on the disabled
        // button does not light it up.
        foreach (var s in new[] { f.noSendStyle, f.noSendStyle1 })
        {
            s.normal.background = t.buttonDisabled;
            s.normal.textColor = new ColorRGBA(1f, 1f, 1f, 0.35f);
        }

        Text(f.todayStyle, Regular, 28, TextAnchor.MiddleCenter, new ColorRGBA(1f, 1f, 1f, 0.6f));
        // The selected tab differs from the resting one by full white text and the lit background,
        // which needs TabBorder for its clear margins to be sliced correctly.
        Text(f.todayStyle1, Regular, 28, TextAnchor.MiddleCenter, ColorRGBA.White);
        f.todayStyle1.normal.background = t.tabActive;
        f.todayStyle1.border = TabBorder;
        Text(f.changeNameStyle, Light, 36, TextAnchor.MiddleCenter, new ColorRGBA(1f, 1f, 1f, 0.85f));
        Text(f.exitStyle, Light, 64, TextAnchor.MiddleCenter, ColorRGBA.White);
    }

    /// <summary>Large light figures anchored at their lower left: the score caption and value of the main screen.</summary>
    public static GuiStyle MainScoreStyle() => Text(new GuiStyle("main score"), Light, 74, TextAnchor.LowerLeft, ColorRGBA.White);

    /// <summary>A warm tint that reads as a warning over the menu's shade, anchored at its lower left.</summary>
    public static GuiStyle NoticeStyle() => Text(new GuiStyle("notice"), Regular, 30, TextAnchor.LowerLeft, new ColorRGBA(1f, 0.8f, 0.45f, 1f));

    /// <summary>Smaller captions and values anchored at their lower left (best score, settings captions, names).</summary>
    public static GuiStyle MainBestStyle() => Text(new GuiStyle("main best"), Regular, 34, TextAnchor.LowerLeft, ColorRGBA.White);

    /// <summary>The best-score value of the scores screen, hanging from its anchor.</summary>
    public static GuiStyle BestValueStyle() => Text(new GuiStyle("best value"), Regular, 58, TextAnchor.UpperLeft, ColorRGBA.White);

    /// <summary>The player's name shown as a field: text above and right of its anchor.</summary>
    public static GuiStyle PlayerNameStyle()
    {
        var s = Text(new GuiStyle("player name"), Regular, 58, TextAnchor.LowerLeft, ColorRGBA.White);
        // Text does not touch the focused state, so it is set here to keep the name white while
        // the field has focus.
        s.hover.textColor = s.focused.textColor = ColorRGBA.White;
        return s;
    }

    /// <summary>Rows of the score list; its margins and size are set by the list itself.</summary>
    public static GuiStyle ScoreListStyle()
    {
        var s = Text(new GuiStyle("score list"), Regular, 32, TextAnchor.LowerLeft, ColorRGBA.White);
        s.clipping = TextClipping.Clip;
        return s;
    }

    /// <summary>The on-screen keyboard's keys: glass keys that light up under the pointer and turn cyan when pressed (or latched).</summary>
    public static GuiStyle KeyStyle()
    {
        // Text comes first because it writes one colour into the normal, hover and active states;
        // the lines below then replace the hover and active ones.
        var s = Text(new GuiStyle("key"), Regular, 32, TextAnchor.MiddleCenter, new ColorRGBA(1f, 1f, 1f, 0.85f));
        s.border = KeyBorder;
        var t = Textures;
        s.normal.background = t.key;
        s.hover.background = t.keyHover;
        s.hover.textColor = ColorRGBA.White;
        s.active.background = t.keyActive;
        s.active.textColor = Accent;
        // The "on" states belong to a latched key. They share the pressed background so a latched
        // key looks held down, and only its text turns white while it is being pressed again.
        s.onNormal.background = t.keyActive;
        s.onNormal.textColor = Accent;
        s.onHover.background = t.keyActive;
        s.onHover.textColor = Accent;
        s.onActive.background = t.keyActive;
        s.onActive.textColor = ColorRGBA.White;
        return s;
    }

    /// <summary>
    /// The pressed look is a style of its own, held in that style's normal state, so the caller
    /// must switch styles to show it. No hover or active backgrounds are set here.
    /// </summary>
    private static void Caption(GuiStyle normal, GuiStyle pressed, int size)
    {
        Text(normal, Regular, size, TextAnchor.MiddleCenter, Ink);
        var t = Textures;
        normal.normal.background = t.button;
        normal.border = ButtonBorder;
        Text(pressed, Regular, size, TextAnchor.MiddleCenter, ColorRGBA.White);
        pressed.normal.background = t.buttonActive;
        pressed.border = ButtonBorder;
    }

    /// <summary>
    /// Changes the style it is given and returns that same object, so it serves both for filling
    /// existing styles and for building new ones in one expression. Backgrounds, borders, focused
    /// and the "on" states are left as they were. A caller that later changes normal.textColor
    /// alone leaves hover and active with the colour set here.
    /// </summary>
    private static GuiStyle Text(GuiStyle s, FontFace face, int size, TextAnchor anchor, ColorRGBA color)
    {
        s.font = face;
        s.fontSize = size;
        s.alignment = anchor;
        s.normal.textColor = color;
        s.hover.textColor = color;
        s.active.textColor = color;
        return s;
    }

    // ---- painting ----

    private delegate void Icon(TexturePainter p, Vector2 c, float s, ColorRGBA ink);

    // Each texture is painted on its own canvas, so they are painted side by side on the pool; each
    // job keeps its texture in its own field.
    private static GuiTextures Paint()
    {
        var t = new GuiTextures();
        var jobs = new List<Func<Texture>>();
        void Add(Func<Texture> paint) => jobs.Add(paint);
        void Pair(TexturePair pair, string name, float w, float h, float turn, Icon icon)
        {
            Add(() => pair.normal = RoundButton(name, w, h, false, turn, icon));
            Add(() => pair.active = RoundButton(name + ".active", w, h, true, turn, icon));
        }

        Add(() => t.play.normal = PlayButton("play", false));
        Add(() => t.play.active = PlayButton("play.active", true));
        Pair(t.settings, "settings", 153, 153, 45f, GearIcon);
        Pair(t.exit, "exit", 150, 150, -45f, PowerIcon);
        Pair(t.scores, "scores", 157, 180, 0f, PodiumIcon);
        Pair(t.watch, "watch", 48, 48, 0f, WatchIcon);
        Pair(t.tilt, "tilt", 180, 180, 0f, TiltIcon);
        Pair(t.touch, "touch", 180, 180, 0f, TouchIcon);
        Pair(t.soundOn, "soundOn", 128, 128, 0f, (p, c, s, ink) => SpeakerIcon(p, c, s, ink, true));
        Pair(t.soundOff, "soundOff", 128, 128, 0f, (p, c, s, ink) => SpeakerIcon(p, c, s, ink, false));
        Pair(t.musicOn, "musicOn", 128, 128, 0f, (p, c, s, ink) => NoteIcon(p, c, s, ink, true));
        Pair(t.musicOff, "musicOff", 128, 128, 0f, (p, c, s, ink) => NoteIcon(p, c, s, ink, false));
        Add(() => t.gameLogo.normal = GameLogo("gameLogo", false));
        Add(() => t.gameLogo.active = GameLogo("gameLogo.active", true));
        Add(() => t.siteLogo.normal = SiteLogo("siteLogo", false));
        Add(() => t.siteLogo.active = SiteLogo("siteLogo.active", true));

        Add(() => t.button = Pill("button", Glass, Ink.WithAlpha(0.75f), false, false));
        // Over a paused run the buttons sit on lit obstacles, not on the menu's shade: a denser glass.
        Add(() => t.buttonOverRun = Pill("button.overRun", Glass.WithAlpha(0.85f), Ink.WithAlpha(0.75f), false, false));
        Add(() => t.buttonActive = Pill("button.active", GlassLit, Accent, true, false));
        Add(() => t.buttonAccent = Pill("button.accent", new ColorRGBA(0.1f, 0.25f, 0.32f, 0.55f), Accent.WithAlpha(0.85f), false, false));
        Add(() => t.buttonDisabled = Pill("button.disabled", new ColorRGBA(0.03f, 0.05f, 0.09f, 0.3f), InkSoft.WithAlpha(0.35f), false, true));
        Add(() => t.tabActive = TabActive());

        Add(() => t.sliderTrack = SliderTrack());
        Add(() => t.sliderThumb = SliderThumb("slider.thumb", false));
        Add(() => t.sliderThumbActive = SliderThumb("slider.thumb.active", true));
        Add(() => t.spinner = Spinner());

        Add(() => t.panel = Panel());
        Add(() => t.screenGrad = ScreenGradient());
        Add(() => t.whitePix = Solid("whitePix", ColorRGBA.White));
        Add(() => t.blackPix = Solid("blackPix", ColorRGBA.Black));
        Add(() => t.scoreListBg = ListStripes());
        Add(() => t.scoreListBorder = Rule("scoreList.border", 4, 720, vertical: true));
        Add(() => t.scoreHeader = ScoreHeader());
        Add(() => t.exitLine = Rule("exitLine", 660, 4, vertical: false));

        Add(() => t.keyboardBackground = KeyboardBackground());
        Add(() => t.keyboardBorder = Rule("keyboard.border", 512, 4, vertical: false));
        Add(() => t.key = Key("key", new ColorRGBA(0.1f, 0.13f, 0.18f, 0.55f), Ink.WithAlpha(0.28f)));
        Add(() => t.keyHover = Key("key.hover", new ColorRGBA(0.14f, 0.18f, 0.24f, 0.65f), Ink.WithAlpha(0.6f)));
        Add(() => t.keyActive = Key("key.active", Accent.WithAlpha(0.32f), Accent));
        Add(() => t.keyShift = KeyIcon("key.shift", ShiftIcon));
        Add(() => t.keyBackspace = KeyIcon("key.backspace", BackspaceIcon));
        Add(() => t.keyEnter = KeyIcon("key.enter", EnterIcon));
        Add(() => t.keySpace = KeyIcon("key.space", SpaceIcon));
        var made = new Texture[jobs.Count];
        Parallel.For(0, jobs.Count, k => made[k] = jobs[k]());
        t.all = made;
        return t;
    }

    /// <summary>A round glass button with a light ring and a line icon; the active look glows cyan.</summary>
    private static Texture RoundButton(string name, float w, float h, bool active, float turn, Icon icon)
    {
        using var p = new TexturePainter(w, h, Px);
        var c = new Vector2(w * 0.5f, h * 0.5f);
        // The shorter side sets the radius, less 4 units that leave room for the ring and part of
        // the glow. The 157 × 180 scores button gets 78.5 − 4 = 74.5.
        float r = MathF.Min(w, h) * 0.5f - 4f;
        if (active)
        {
            // Blur is a setting of the painter that lasts until changed, so it goes back to 0
            // before the sharp disc and ring are drawn over the glow.
            p.blur = 6f;
            p.FillCircle(c, r, Accent.WithAlpha(0.45f));
            p.blur = 0f;
        }
        p.FillCircle(c, r - 1f, active ? GlassLit : Glass);
        p.StrokeCircle(c, r - 1.5f, 2.2f, active ? Accent : Ink.WithAlpha(0.7f));
        // The icon gets a layer of its own, so that NoteIcon's EraseLine cuts only the icon and
        // not the glass and ring beneath it. Restore ends both the layer and the turn.
        p.BeginLayer();
        p.Rotate(turn, c);
        icon(p, c, r, active ? ColorRGBA.White : Ink);
        p.Restore();
        return p.ToTexture(name, ColorRGBA.White);
    }

    private static Texture PlayButton(string name, bool active)
    {
        const float w = 256f;
        using var p = new TexturePainter(w, w, Px);
        // The glow, the glass and the outline use these same three corners and the same rounding
        // of 22, so their edges coincide.
        Span<Vector2> outer = stackalloc Vector2[] { new(0.25f * w, 0.08f * w), new(0.93f * w, 0.5f * w), new(0.25f * w, 0.92f * w) };
        if (active)
        {
            p.blur = 10f;
            p.StrokePolyline(outer, true, 6f, Accent.WithAlpha(0.6f), 22f);
            p.blur = 0f;
        }
        p.FillPolygon(outer, active ? GlassLit : Glass, 22f);
        p.StrokePolyline(outer, true, 2.6f, active ? Accent : Ink.WithAlpha(0.8f), 22f);
        // A small solid play mark at the frame's centroid.
        var g = (outer[0] + outer[1] + outer[2]) / 3f;
        // The inner mark is the outer triangle shrunk to 0.3 about the centroid, not the canvas
        // centre: the centroid's x is (64 + 238.08 + 64) / 3 ≈ 122, while the canvas centre is at
        // 128. This keeps its edges parallel to the frame and evenly spaced from it.
        Span<Vector2> inner = stackalloc Vector2[3];
        for (int i = 0; i < 3; i++) inner[i] = g + (outer[i] - g) * 0.3f;
        p.FillPolygon(inner, active ? ColorRGBA.White : Ink, 5f);
        return p.ToTexture(name, ColorRGBA.White);
    }

    /// <summary>
    /// Four points per tooth: root, two tip corners, root. Tooth 1 has them at 30, 37, 53 and 60
    /// degrees, and the next tooth starts at 75, leaving a 15-degree valley. The teeth repeat every
    /// 45 degrees, so the 45-degree turn passed in Paint leaves the gear looking the same.
    /// </summary>
    private static void GearIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        Span<Vector2> pts = stackalloc Vector2[32];
        float r1 = 0.46f * s, r2 = 0.34f * s;
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f;
            pts[k * 4] = c + Polar(r2, a - 15f);
            pts[k * 4 + 1] = c + Polar(r1, a - 8f);
            pts[k * 4 + 2] = c + Polar(r1, a + 8f);
            pts[k * 4 + 3] = c + Polar(r2, a + 15f);
        }
        p.StrokePolyline(pts, true, 2.6f, ink, 2f);
        p.StrokeCircle(c, 0.14f * s, 2.6f, ink);
    }

    private static void PowerIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        // The arc runs from −55 to 235 degrees, which leaves a 70-degree gap centred on −90,
        // straight up. The bar on the next line passes through that gap, so a change of start or
        // sweep has to keep it centred.
        p.StrokeArc(c + new Vector2(0, 0.04f * s), 0.36f * s, -55f, 290f, 2.8f, ink);
        p.Line(c + new Vector2(0, -0.46f * s), c + new Vector2(0, -0.06f * s), 2.8f, ink);
    }

    /// <summary>A play mark, nudged right so it looks centred in its circle.</summary>
    private static void WatchIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        Span<Vector2> mark = stackalloc Vector2[] { c + new Vector2(-0.3f * s, -0.42f * s), c + new Vector2(0.45f * s, 0f), c + new Vector2(-0.3f * s, 0.42f * s) };
        p.FillPolygon(mark, ink, 2f);
    }

    private static void PodiumIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        // The bars stand on one baseline and start 0.28 s apart; being 0.22 s wide, they leave
        // gaps of 0.06 s and span −0.39 s to 0.39 s about the centre.
        float baseY = c.Y + 0.4f * s, bw = 0.22f * s;
        p.StrokeRoundRect(new Rect(c.X - 0.39f * s, baseY - 0.42f * s, bw, 0.42f * s), 3f, 2.4f, ink);
        p.StrokeRoundRect(new Rect(c.X - 0.11f * s, baseY - 0.66f * s, bw, 0.66f * s), 3f, 2.4f, ink);
        p.StrokeRoundRect(new Rect(c.X + 0.17f * s, baseY - 0.3f * s, bw, 0.3f * s), 3f, 2.4f, ink);
        Span<Vector2> star = stackalloc Vector2[10];
        var sc = new Vector2(c.X, baseY - 0.82f * s);
        // Even points lie on the outer radius and odd ones on the inner, 36 degrees apart,
        // starting straight up. The star's centre is 0.16 s above the middle bar, so its lower
        // points stay clear of it.
        for (int i = 0; i < 10; i++) star[i] = sc + Polar(i % 2 == 0 ? 0.11f * s : 0.045f * s, i * 36f - 90f);
        p.FillPolygon(star, ink, 1f);
    }

    private static void TiltIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        var body = c + new Vector2(0, 0.14f * s);
        // Save and Restore limit the turn to the device outline and its button; the arrows below
        // are drawn upright.
        p.Save();
        p.Rotate(-16f, body);
        p.StrokeRoundRect(new Rect(body.X - 0.48f * s, body.Y - 0.25f * s, 0.96f * s, 0.5f * s), 0.08f * s, 2.4f, ink);
        p.FillCircle(body + new Vector2(0.38f * s, 0), 0.03f * s, ink);
        p.Restore();
        // From −128 over 76 degrees the arc ends at −52, so it is centred on straight up and
        // arches evenly over the tilted body.
        ArcArrows(p, c + new Vector2(0, 0.3f * s), 0.72f * s, -128f, 76f, 2.4f, ink);
    }

    private static void TouchIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink)
    {
        p.StrokeRoundRect(new Rect(c.X - 0.5f * s, c.Y - 0.29f * s, s, 0.58f * s), 0.08f * s, 2.4f, ink);
        // Draws four dashes, starting at −0.2, −0.08, 0.04 and 0.16 of s; the last ends at 0.21,
        // inside the frame's half height of 0.29.
        for (float y = -0.2f; y < 0.2f; y += 0.12f)
            p.Line(c + new Vector2(0, y * s), c + new Vector2(0, (y + 0.05f) * s), 1.6f, ink.WithAlpha(ink.a * 0.7f));
        Span<Vector2> chevron = stackalloc Vector2[3];
        float d = 0.1f * s;
        var l = c + new Vector2(-0.25f * s, 0);
        // The left chevron is drawn before the same three points are refilled for the right one,
        // so the order of fill and stroke matters.
        chevron[0] = l + new Vector2(d * 0.5f, -d); chevron[1] = l + new Vector2(-d * 0.5f, 0); chevron[2] = l + new Vector2(d * 0.5f, d);
        p.StrokePolyline(chevron, false, 2.6f, ink);
        var r = c + new Vector2(0.25f * s, 0);
        chevron[0] = r + new Vector2(-d * 0.5f, -d); chevron[1] = r + new Vector2(d * 0.5f, 0); chevron[2] = r + new Vector2(-d * 0.5f, d);
        p.StrokePolyline(chevron, false, 2.6f, ink);
    }

    private static void SpeakerIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink, bool on)
    {
        // The origin is moved left to balance the cone against what stands at its right: the
        // drawing spans from −0.44 s to 0.32 s with the sound waves, or to 0.36 s with the cross.
        var o = c + new Vector2(-0.14f * s, 0);
        Span<Vector2> cone = stackalloc Vector2[]
        {
            o + new Vector2(-0.3f * s, -0.13f * s), o + new Vector2(-0.1f * s, -0.13f * s), o + new Vector2(0.12f * s, -0.34f * s),
            o + new Vector2(0.12f * s, 0.34f * s), o + new Vector2(-0.1f * s, 0.13f * s), o + new Vector2(-0.3f * s, 0.13f * s),
        };
        p.StrokePolyline(cone, true, 2.4f, ink, 2f);
        if (on)
        {
            p.StrokeArc(o + new Vector2(0.12f * s, 0), 0.18f * s, -45f, 90f, 2.4f, ink);
            p.StrokeArc(o + new Vector2(0.12f * s, 0), 0.34f * s, -45f, 90f, 2.4f, ink);
        }
        else
        {
            var x = o + new Vector2(0.38f * s, 0);
            float d = 0.12f * s;
            p.Line(x + new Vector2(-d, -d), x + new Vector2(d, d), 2.4f, ink);
            p.Line(x + new Vector2(-d, d), x + new Vector2(d, -d), 2.4f, ink);
        }
    }

    private static void NoteIcon(TexturePainter p, Vector2 c, float s, ColorRGBA ink, bool on)
    {
        var h1 = c + new Vector2(-0.2f * s, 0.24f * s);
        var h2 = c + new Vector2(0.22f * s, 0.16f * s);
        p.FillEllipse(h1, 0.12f * s, 0.085f * s, -20f, ink);
        p.FillEllipse(h2, 0.12f * s, 0.085f * s, -20f, ink);
        // The stems stand just inside the right edge of heads 0.12 s wide from the centre. Both
        // are 0.52 s long, and the beam rises by the same 0.08 s as the heads, so moving one head
        // means moving its stem top too.
        float sx1 = h1.X + 0.105f * s, sx2 = h2.X + 0.105f * s;
        p.Line(new Vector2(sx1, h1.Y - 0.02f * s), new Vector2(sx1, c.Y - 0.3f * s), 2.4f, ink);
        p.Line(new Vector2(sx2, h2.Y - 0.02f * s), new Vector2(sx2, c.Y - 0.38f * s), 2.4f, ink);
        p.Line(new Vector2(sx1, c.Y - 0.3f * s), new Vector2(sx2, c.Y - 0.38f * s), 0.08f * s, ink);
        if (!on)
        {
            var a = c + new Vector2(-0.42f * s, -0.42f * s);
            var b = c + new Vector2(0.42f * s, 0.42f * s);
            // The wide erase comes before the thin stroke so that the slash stands apart from the
            // notes. On a 128-unit button s is 60, so 9.6 units are cleared for a line of 2.4,
            // leaving 3.6 clear on either side.
            p.EraseLine(a, b, 0.16f * s);
            p.Line(a, b, 2.4f, ink);
        }
    }

    /// <summary>An arc with an arrowhead at each end.</summary>
    private static void ArcArrows(TexturePainter p, Vector2 centre, float radius, float start, float sweep, float width, ColorRGBA ink)
    {
        p.StrokeArc(centre, radius, start, sweep, width, ink);
        ArrowHead(p, centre, radius, start, -1f, width, ink);
        ArrowHead(p, centre, radius, start + sweep, 1f, width, ink);
    }

    /// <summary>
    /// Draws two short strokes back from the tip. dir is 1 for an arrow pointing along growing
    /// angles and −1 for the opposite way, which is why ArcArrows passes −1 at the start of the
    /// arc. The radius must be above zero, as the radial direction is found by normalizing tip −
    /// centre.
    /// </summary>
    private static void ArrowHead(TexturePainter p, Vector2 centre, float radius, float angle, float dir, float width, ColorRGBA ink)
    {
        var tip = centre + Polar(radius, angle);
        var radial = Vector2.Normalize(tip - centre);
        // A quarter turn of the radial gives the direction of growing angle: at 0 degrees the
        // radial is (1, 0) and the tangent (0, 1), which is downwards here.
        var tangent = new Vector2(-radial.Y, radial.X) * dir;
        float len = radius * 0.16f;
        p.Line(tip, tip - tangent * len + radial * len * 0.6f, width, ink);
        p.Line(tip, tip - tangent * len - radial * len * 0.6f, width, ink);
    }

    /// <summary>Units at the right of the game logo's texture left empty: 4 past the screen edge, 22 inside it.</summary>
    public const float LogoRightMargin = 26f;

    private static Texture GameLogo(string name, bool active)
    {
        const float w = 461f, h = 115f;
        using var p = new TexturePainter(w, h, Px);
        var mark = new Vector2(50f, h * 0.5f);
        var ink = active ? ColorRGBA.White : Ink;
        var accent = active ? Accent : Accent.WithAlpha(0.9f);
        if (active)
        {
            p.blur = 8f;
            p.StrokeCircle(mark, 40f, 4f, Accent.WithAlpha(0.5f));
            p.blur = 0f;
        }
        // The tube seen from inside: rings closing in on a vanishing point, a little off centre.
        for (int i = 0; i < 4; i++)
        {
            // Radii run 42, 32, 22, 12 while each centre moves on by (2.5, −1.5). The dot drawn
            // after the loop sits at (10, −6), where a fifth centre would fall, so the two steps
            // and the dot must change together. Each ring's 70-degree opening is turned 40 degrees
            // from the one before.
            float r = 42f - i * 10f;
            var cc = mark + new Vector2(i * 2.5f, -i * 1.5f);
            p.StrokeArc(cc, r, -60f + i * 40f, 290f, i == 0 ? 2.6f : 2f, i == 3 ? accent : ink.WithAlpha(ink.a * (1f - i * 0.15f)));
        }
        p.FillCircle(mark + new Vector2(10f, -6f), 3.5f, accent);
        // The wordmark fills the room right of the mark, whatever the face's widths. The main screen
        // puts this texture's last 4 units past the screen's right edge; the art stops 22 units short
        // of that edge, the margin of the site logo below it.
        const float x = 114f, room = w - LogoRightMargin - x, spacing = 0.12f;
        float size = 60f;
        // Must add up the same pieces as the drawing below: the first word, one letter space, then
        // the second word. Otherwise the fitted size would not match the room used.
        float Width(float sz) => p.MeasureText("VORTEX", sz, Light, sz * spacing) + sz * spacing + p.MeasureText("RUN", sz, Bold, sz * spacing);
        // Shrinks only, never above 60. The room is 461 − 26 − 114 = 321 units, and one step is
        // enough because the width grows in proportion to the size.
        size *= MathF.Min(1f, room / Width(size));
        // Text is placed by its baseline, so it is lowered by 0.36 of the size, about half a
        // capital's height, to centre the capitals on the mark.
        float baseline = h * 0.5f + size * 0.36f;
        p.Text("VORTEX", new Vector2(x, baseline), size, Light, ink, 0f, size * spacing);
        float vw = p.MeasureText("VORTEX", size, Light, size * spacing) + size * spacing;
        p.Text("RUN", new Vector2(x + vw, baseline), size, Bold, accent, 0f, size * spacing);
        return p.ToTexture(name, ColorRGBA.White);
    }

    private static Texture SiteLogo(string name, bool active)
    {
        const float w = 256f, h = 42f;
        using var p = new TexturePainter(w, h, Px);
        var ink = active ? Accent : Ink;
        var c = new Vector2(21f, h * 0.5f);
        Span<Vector2> hex = stackalloc Vector2[6];
        // The first corner is at −90 degrees, so the hexagon stands on a point.
        for (int i = 0; i < 6; i++) hex[i] = c + Polar(14f, i * 60f - 90f);
        p.StrokePolyline(hex, true, 2f, ink, 1.5f);
        p.FillCircle(c, 4f, ink);
        p.Text("TUBELIGHT GAMES", new Vector2(44f, 28f), 17f, Regular, ink, 0f, 2.2f);
        return p.ToTexture(name, ColorRGBA.White);
    }

    /// <summary>A pill-shaped background: its short side is fully round after nine-slicing.</summary>
    private static Texture Pill(string name, ColorRGBA fill, ColorRGBA stroke, bool glow, bool dashed)
    {
        const float w = 160f, h = 80f;
        using var p = new TexturePainter(w, h, Px);
        var r = new Rect(4f, 4f, w - 8f, h - 8f);
        // Half the box height, 36 units, makes the ends semicircles. They finish 4 + 36 = 40 units
        // in, the 80 texture pixels of ButtonBorder's sides; a different margin or height here
        // needs a new border. The 4-unit margin also gives the glow some room.
        float radius = r.height * 0.5f;
        if (glow)
        {
            p.blur = 5f;
            p.StrokeRoundRect(r, radius, 4f, Accent.WithAlpha(0.55f));
            p.blur = 0f;
        }
        p.FillRoundRect(r, radius, fill);
        if (dashed) p.DashRoundRect(r, radius, 1.6f, 6f, 5f, stroke);
        else p.StrokeRoundRect(r, radius, 2f, stroke);
        // Nine-slice backgrounds keep one level, so all slices of a background filter alike.
        return p.ToTexture(name, ColorRGBA.White, mipmaps: false);
    }

    private static Texture TabActive()
    {
        // A tab is drawn 1.2 times its layout box, so the outer tabs would reach over the list's side
        // rules; clear margins bring the lit box back to about the layout box. They lie in the
        // nine-slice border, which scales with the tab's height, as every tab's width does.
        const float w = 160f, h = 80f, m = TabMargin;
        using var p = new TexturePainter(w, h, Px);
        p.FillRoundRect(new Rect(m, 2f, w - 2f * m, h - 4f), 10f, GlassLit.WithAlpha(0.16f), GlassLit.WithAlpha(0.05f));
        // The underline starts and ends where the box's rounded corners do, 10 units inside the
        // clear margins.
        p.Line(new Vector2(m + 10f, h - 6f), new Vector2(w - m - 10f, h - 6f), 3f, Accent);
        return p.ToTexture("tab.active", Accent, mipmaps: false);
    }

    private static Texture SliderTrack()
    {
        const float w = 384f, h = 128f;
        using var p = new TexturePainter(w, h, Px);
        float y = h * 0.5f;
        p.Line(new Vector2(3f, y), new Vector2(w - 3f, y), 2.4f, InkSoft);
        // Five dots mark the quarters of the line, at x = 3, 97.5, 192, 286.5 and 381.
        for (int i = 0; i <= 4; i++) p.FillCircle(new Vector2(3f + (w - 6f) * i / 4f, y), 3.4f, Ink.WithAlpha(0.7f));
        return p.ToTexture("slider.track", ColorRGBA.White);
    }

    private static Texture SliderThumb(string name, bool active)
    {
        const float w = 64f;
        using var p = new TexturePainter(w, w, Px);
        var c = new Vector2(w * 0.5f, w * 0.5f);
        if (active)
        {
            p.blur = 6f;
            // The glow's radius of 22 leaves 10 units to the canvas edge for the blur to fade out.
            p.FillCircle(c, 22f, Accent.WithAlpha(0.5f));
            p.blur = 0f;
        }
        p.FillCircle(c, 19f, active ? new ColorRGBA(0.2f, 0.45f, 0.55f, 0.9f) : new ColorRGBA(0.04f, 0.06f, 0.1f, 0.85f));
        p.StrokeCircle(c, 19f, 2.4f, active ? Accent : Ink);
        p.FillCircle(c, 5.5f, active ? ColorRGBA.White : Ink);
        return p.ToTexture(name, ColorRGBA.White);
    }

    /// <summary>Eight dots fading behind the brightest; it turns in 45-degree steps, one dot at a time.</summary>
    private static Texture Spinner()
    {
        const float w = 64f;
        using var p = new TexturePainter(w, w, Px);
        var c = new Vector2(w * 0.5f, w * 0.5f);
        // Dot 0, at the top, is the smallest and has alpha 0.12; dot 7, at the upper left, is the
        // largest and has alpha 1. Angles grow clockwise, so the fading tail follows the bright
        // dot only when the spinner turns clockwise.
        for (int k = 0; k < 8; k++)
            p.FillCircle(c + Polar(22f, k * 45f - 90f), 3.2f + k * 0.25f, new ColorRGBA(1f, 1f, 1f, 0.12f + 0.88f * k / 7f));
        return p.ToTexture("spinner", ColorRGBA.White);
    }

    private static Texture Panel()
    {
        const float w = 608f, h = 352f;
        using var p = new TexturePainter(w, h, Px);
        var r = new Rect(3f, 3f, w - 6f, h - 6f);
        p.FillRoundRect(r, 26f, new ColorRGBA(0.06f, 0.08f, 0.13f, 0.94f), new ColorRGBA(0.02f, 0.03f, 0.06f, 0.96f));
        p.StrokeRoundRect(r, 26f, 1.6f, Ink.WithAlpha(0.35f));
        // The highlight starts 40 units in, beyond the rounded corner that ends at 3 + 26 = 29, so
        // it lies on the straight part of the top edge.
        p.FadedLine(new Vector2(40f, 4f), new Vector2(w - 40f, 4f), 1.6f, Accent.WithAlpha(0.8f), 0.3f);
        return p.ToTexture("panel", new ColorRGBA(0.05f, 0.07f, 0.11f, 1f));
    }

    /// <summary>The screens' shade: see-through in the middle, dark towards the corners.</summary>
    public static readonly (ColorRGBA centre, ColorRGBA rim) ScreenShade =
        (new ColorRGBA(0.02f, 0.03f, 0.07f, 0.3f), new ColorRGBA(0f, 0.005f, 0.02f, 0.9f));

    private static Texture ScreenGradient()
    {
        // One pixel per unit is enough for a smooth shade without edges, so this canvas does not
        // use Px.
        using var p = new TexturePainter(640f, 360f, 1f);
        p.FillRadialGradient(new Rect(0, 0, 640, 360), ScreenShade.centre, ScreenShade.rim);
        var tex = p.ToTexture("screenGrad", ColorRGBA.Black, mipmaps: false);
        // Neighbouring texels differ by less than a colour step, so unfiltered reads look the same
        // and cost less over the whole screen.
        tex.filter = TextureFilter.Point;
        return tex;
    }

    private static Texture Solid(string name, ColorRGBA c)
    {
        using var p = new TexturePainter(4f, 4f, 1f);
        p.FillRect(new Rect(0, 0, 4, 4), c);
        return p.ToTexture(name, c, mipmaps: false);
    }

    /// <summary>A hundred alternating row bands: stretched over the list's content they follow its rows.</summary>
    private static Texture ListStripes()
    {
        // Each band is 8 pixels high, so the bands match the rows one to one when the stretched
        // content has 100 equal rows. Even bands, counted from 0 at the top, are the light ones.
        // Smaller mip levels would blend light and dark bands together, so none are made.
        using var p = new TexturePainter(8f, 800f, 1f);
        for (int i = 0; i < 100; i++)
            p.FillRect(new Rect(0, i * 8f, 8f, 8f), i % 2 == 0 ? new ColorRGBA(0.55f, 0.75f, 0.95f, 0.5f) : new ColorRGBA(0f, 0.02f, 0.05f, 0.6f));
        return p.ToTexture("scoreList.bg", ColorRGBA.Black, mipmaps: false);
    }

    /// <summary>A thin light line that fades out at both ends.</summary>
    private static Texture Rule(string name, float w, float h, bool vertical)
    {
        using var p = new TexturePainter(w, h, vertical ? 2f : Px);
        // The line takes 0.6 of the thickness: a 4-unit canvas holds a 2.4-unit line with 0.8
        // clear on either side, so its long edges are not cut off.
        if (vertical) p.FadedLine(new Vector2(w * 0.5f, 0f), new Vector2(w * 0.5f, h), w * 0.6f, ColorRGBA.White, 0.12f);
        else p.FadedLine(new Vector2(0f, h * 0.5f), new Vector2(w, h * 0.5f), h * 0.6f, ColorRGBA.White, 0.12f);
        return p.ToTexture(name, ColorRGBA.White);
    }

    private static Texture ScoreHeader()
    {
        const float w = 690f, h = 113f;
        using var p = new TexturePainter(w, h, Px);
        p.FillRoundRect(new Rect(0, 0, w, h), 10f, new ColorRGBA(0.1f, 0.16f, 0.26f, 0.85f), new ColorRGBA(0.05f, 0.08f, 0.13f, 0.25f));
        // Centred 1.5 units above the bottom, the 2-unit line stays wholly on the canvas.
        p.FadedLine(new Vector2(0f, h - 1.5f), new Vector2(w, h - 1.5f), 2f, Accent, 0.15f);
        return p.ToTexture("scoreHeader", new ColorRGBA(0.08f, 0.12f, 0.2f, 1f));
    }

    private static Texture KeyboardBackground()
    {
        using var p = new TexturePainter(64f, 256f, 1f);
        // Opaque: the screen under the keyboard (the scores screen's Back) must not show through its keys.
        p.FillLinearGradient(new Rect(0, 0, 64, 256), new ColorRGBA(0.04f, 0.06f, 0.1f, 1f), new ColorRGBA(0.01f, 0.02f, 0.04f, 1f), vertical: true);
        return p.ToTexture("keyboard.background", ColorRGBA.Black, mipmaps: false);
    }

    private static Texture Key(string name, ColorRGBA fill, ColorRGBA stroke)
    {
        const float w = 64f;
        using var p = new TexturePainter(w, w, Px);
        var r = new Rect(4f, 4f, w - 8f, w - 8f);
        p.FillRoundRect(r, 9f, fill);
        p.StrokeRoundRect(r, 9f, 1.3f, stroke);
        return p.ToTexture(name, ColorRGBA.White, mipmaps: false);
    }

    /// <summary>
    /// Unlike the Icon delegate, these icons get no centre or scale: they draw at fixed positions
    /// on this 96 × 96 canvas, so a change of its size means changing their coordinates.
    /// </summary>
    private static Texture KeyIcon(string name, Action<TexturePainter> icon)
    {
        using var p = new TexturePainter(96f, 96f, Px);
        icon(p);
        return p.ToTexture(name, ColorRGBA.White);
    }

    private static void ShiftIcon(TexturePainter p)
    {
        // Starts at the tip and goes clockwise; the points mirror each other about x = 48, the
        // canvas centre.
        Span<Vector2> arrow = stackalloc Vector2[]
        {
            new(48, 14), new(84, 50), new(63, 50), new(63, 80), new(33, 80), new(33, 50), new(12, 50),
        };
        p.StrokePolyline(arrow, true, 5f, ColorRGBA.White, 3f);
    }

    private static void BackspaceIcon(TexturePainter p)
    {
        Span<Vector2> tag = stackalloc Vector2[] { new(10, 48), new(32, 22), new(86, 22), new(86, 74), new(32, 74) };
        p.StrokePolyline(tag, true, 5f, ColorRGBA.White, 3f);
        // The cross is centred on the tag's rectangular part, which runs from x = 32 to 86, and
        // not on the whole shape with its point.
        var x = new Vector2(58, 48);
        p.Line(x + new Vector2(-10, -10), x + new Vector2(10, 10), 5f, ColorRGBA.White);
        p.Line(x + new Vector2(-10, 10), x + new Vector2(10, -10), 5f, ColorRGBA.White);
    }

    private static void EnterIcon(TexturePainter p)
    {
        Span<Vector2> path = stackalloc Vector2[] { new(78, 18), new(78, 58), new(20, 58) };
        // The path stays open and ends at (20, 58), the tip from which both arrowhead strokes
        // start.
        p.StrokePolyline(path, false, 5f, ColorRGBA.White, 4f);
        p.Line(new Vector2(20, 58), new Vector2(36, 42), 5f, ColorRGBA.White);
        p.Line(new Vector2(20, 58), new Vector2(36, 74), 5f, ColorRGBA.White);
    }

    private static void SpaceIcon(TexturePainter p)
    {
        Span<Vector2> bracket = stackalloc Vector2[] { new(14, 44), new(14, 64), new(82, 64), new(82, 44) };
        p.StrokePolyline(bracket, false, 5f, ColorRGBA.White, 3f);
    }

    /// <summary>A point at a distance and angle (degrees clockwise from +x, y down).</summary>
    private static Vector2 Polar(float r, float degrees)
    {
        // With y pointing down, a positive sine moves down the canvas, so −90 degrees is straight
        // up: Polar(22, −90) gives about (0, −22). The painter's arcs are used with the same
        // convention.
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
