using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Platform;

namespace VortexRun.Tests.Widgets;

public class ScrollingListTests
{
    /// <summary>
    /// With the default twelve rows each is 592 / 12 = 49.33 pixels high, and the right edge lies
    /// at 29 + 690 = 719: a pointer at x = 300 is over the list, one at 900 beside it.
    /// </summary>
    private static readonly Rect Area = new(29, 64, 690, 592);

    /// <summary>
    /// Rows are parted by line feeds, and a tab parts the ranked name from its score. The rectangle
    /// is set again in each pass, before Update reads it.
    /// </summary>
    private static ScrollingList Start(string players = "1.Ann\t9 000\n2.Bob\t8 000", bool loaded = true)
    {
        var list = new ScrollingList { players = players, dataIsLoaded = loaded, bgTexture = new Texture("bg", 4, 4) };
        GuiProbe.Start(() =>
        {
            list.rect = Area;
            list.Update();
        });
        return list;
    }

    /// <summary>A board of <paramref name="rows"/> players, best first.</summary>
    private static string Board(int rows, string? ownAt = null, int ownRow = -1)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < rows; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(i + 1).Append('.').Append(i == ownRow ? ownAt : "Pilot " + (i + 1)).Append('\t').Append(10000 - i);
        }
        return sb.ToString();
    }

    [Theory]
    // rows on the board, loaded: the largest offset puts the last row at the bottom (rows of 592 / 12)
    [InlineData(100, true, 592f / 12f * 100f - 592f)]
    [InlineData(30, true, 592f / 12f * 30f - 592f)]
    [InlineData(2, true, 0f)]      // two rows fit: nothing to scroll (two wheel notches once left the list empty)
    [InlineData(100, false, 0f)]   // a status line has nothing under it
    public void The_offset_stops_with_the_last_row_at_the_bottom(int rows, bool loaded, float largest)
    {
        Headless.Boot();
        var list = Start(Board(rows), loaded);
        Engine.RunFrame(); // the board comes in, at the top
        list.touchOffset = 99999f;
        Engine.RunFrame();
        Assert.Equal(largest, list.touchOffset, 2);
        list.touchOffset = -50f;
        Engine.RunFrame();
        Assert.Equal(0f, list.touchOffset);
    }

    [Theory]
    // the own row, where a new board opens: at the top while the row shows there, else the row in the middle
    [InlineData(-1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(40, 40.5f * 592f / 12f - 296f)]
    [InlineData(99, 592f / 12f * 100f - 592f)]   // the last rows: as far as the list goes
    public void A_new_board_opens_at_the_top_or_at_the_players_own_row_which_is_highlighted(int ownRow, float offset)
    {
        var backend = Headless.Boot();
        var list = new ScrollingList { players = Board(100, "Zoë", ownRow), dataIsLoaded = true, ownName = "Zoë", bgTexture = new Texture("bg", 4, 4) };
        list.touchOffset = 700f;
        GuiProbe.Start(() =>
        {
            list.rect = Area;
            list.Update();
        });
        Engine.RunFrame();
        Assert.Equal(ownRow, list.OwnRow);
        Assert.Equal(offset, list.touchOffset, 2);

        // The highlight: a tinted band across the row, and no other.
        float h = 592f / 12f;
        var bands = backend.lastGui.FindAll(q => q.texture == null && !q.radial && MathF.Abs(q.p2.Y - q.p0.Y - h) < 0.5f);
        Assert.Equal(ownRow >= 0 ? 1 : 0, bands.Count);
        if (ownRow >= 0) Assert.Equal(Area.y - offset + ownRow * h, bands[0].p0.Y, 1);

        // The player scrolls on; the same board stays where they put it.
        list.touchOffset = 50f;
        Engine.RunFrame();
        Assert.Equal(50f, list.touchOffset, 2);
    }

    [Theory]
    [InlineData("7.Alice", "7.", "Alice")]
    [InlineData("99.Eve", "99.", "Eve")]
    [InlineData("100.Bob", "100.", "Bob")]
    [InlineData("Nobody", "", "Nobody")]
    [InlineData("1.A.B", "1.", "A.B")]
    [InlineData("2.  Bob  Lee", "2.", "Bob  Lee")] // a "#" in the name came as two spaces; the column lines it up
    public void A_row_splits_into_the_rank_up_to_the_first_full_stop_and_the_name(string left, string rank, string name)
    {
        Assert.Equal((rank, name), ScrollingList.SplitRank(left));
    }

    /// <summary>Glyph quads of each of the list's rows, left to right, told apart by their middle's height.</summary>
    private static List<GuiQuad>[] RowGlyphs(HeadlessBackend backend, Rect area, int rows)
    {
        float h = area.height / rows;
        var byRow = new List<GuiQuad>[rows];
        for (int i = 0; i < rows; i++) byRow[i] = new List<GuiQuad>();
        foreach (var q in Glyphs(backend))
        {
            // Corners p0 and p2 lie opposite each other, so their mean height is the glyph's
            // middle. In rows of 40 pixels from y = 64, a middle at 150 gives 86 / 40 = 2.15, row
            // 2.
            int row = (int)(((q.p0.Y + q.p2.Y) / 2f - area.y) / h);
            if (row >= 0 && row < rows) byRow[row].Add(q);
        }
        foreach (var r in byRow) r.Sort((a, b) => a.p0.X.CompareTo(b.p0.X));
        return byRow;
    }

    /// <summary>
    /// The area is 4000 pixels high for 100 lines of 40 pixels, so all ranks are on view in one
    /// frame and can be compared without scrolling.
    /// </summary>
    [Fact]
    public void Ranks_line_up_on_their_full_stops_and_names_start_at_one_x_for_ranks_one_to_a_hundred()
    {
        var backend = Headless.Boot();
        var tall = new Rect(29, 64, 690, 100 * 40);
        var rows = string.Join("\n", Enumerable.Range(1, 100).Select(r => $"{r}.Ann\t{(101 - r) * 37}"));
        var list = new ScrollingList { players = rows, dataIsLoaded = true, lines = 100, bgTexture = new Texture("bg", 4, 4) };
        GuiProbe.Start(() =>
        {
            list.rect = tall;
            list.Update();
        });
        Engine.RunFrame();
        var byRow = RowGlyphs(backend, tall, 100);
        var dots = new List<float>();
        var names = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            // Sorted left to right, a row's glyphs are the digits, the full stop, then the name.
            // For rank 100 this is 3 + 1 = 4: the stop is glyph 3 and the name begins at glyph 4.
            int rankChars = (i + 1).ToString().Length + 1;
            dots.Add(byRow[i][rankChars - 1].p0.X);
            names.Add(byRow[i][rankChars].p0.X);
            Assert.True(byRow[i][rankChars].p0.X > byRow[i][rankChars - 1].p1.X, "row " + (i + 1) + ": the name clears its rank");
        }
        Assert.All(dots, x => Assert.Equal(dots[0], x));
        Assert.All(names, x => Assert.Equal(names[0], x));
        // The column is as wide as "100.": rank 1 sits at its right end, well in from the left margin.
        Assert.True(byRow[0][0].p0.X > byRow[99][0].p0.X + 15f);

        // The layout and the glyphs were worked out once: later passes change no atlas.
        var versions = Glyphs(backend).Select(q => q.texture!).Distinct().ToDictionary(t => t, t => t.version);
        Engine.RunFrames(3);
        Assert.All(versions, v => Assert.Equal(v.Value, v.Key.version));
    }

    [Fact]
    public void Rows_sit_one_row_height_apart_and_a_row_without_a_tab_stays_empty()
    {
        var backend = Headless.Boot();
        Start("1.Ann\t9\nbroken row\n3.Cy\t7");
        Engine.RunFrame();
        float h = 592f / 12f;
        var glyphs = backend.lastGui.FindAll(q => q.texture != null && q.texture.name.StartsWith("glyphs"));
        // Row 0 and row 2 have text, lower-aligned in their rows; nothing is drawn in row 1.
        Assert.Contains(glyphs, q => q.p2.Y > Area.y + h * 0.5f && q.p2.Y <= Area.y + h);
        Assert.DoesNotContain(glyphs, q => q.p2.Y > Area.y + h * 1.2f && q.p2.Y <= Area.y + 2 * h);
        Assert.Contains(glyphs, q => q.p2.Y > Area.y + 2.5f * h && q.p2.Y <= Area.y + 3 * h);
        Assert.All(glyphs, q => Assert.True(q.clip.x >= Area.x && q.clip.y >= Area.y && q.clip.xMax <= Area.xMax && q.clip.yMax <= Area.yMax));
    }

    [Theory]
    // pointer x, notches (positive away from the user), offset before, offset after: three rows a notch
    [InlineData(300f, -1f, 0f, 3f * 592f / 12f)]
    [InlineData(300f, -0.25f, 0f, 0.75f * 592f / 12f)] // a touchpad's swipe comes in fractions
    [InlineData(300f, 2f, 400f, 400f - 6f * 592f / 12f)]
    [InlineData(300f, 1f, 20f, 0f)] // clamped at the top
    [InlineData(900f, -1f, 100f, 100f)] // the pointer is beside the list
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer(float x, float notches, float before, float after)
    {
        var backend = Headless.Boot();
        var list = Start(Board(100));
        backend.MovePointer(x, 400);
        Engine.RunFrame();
        list.touchOffset = before;
        bool over = x < Area.xMax;
        list.mouseForce = over ? new Vector2(0f, 12f) : Vector2.Zero;
        backend.Scroll(0f, notches);
        Engine.RunFrame();
        Assert.Equal(after, list.touchOffset, 2);
        Assert.Equal(Vector2.Zero, list.mouseForce); // a gliding fling stops
        Engine.RunFrame();
        Assert.Equal(Vector2.Zero, Engine.Input.mouseWheel); // one frame's turn, not kept
    }

    [Fact]
    public void Dragging_follows_the_finger_and_only_presses_inside_start_a_drag()
    {
        var backend = Headless.Boot();
        var list = Start(Board(100));
        backend.PointerDown(300, 400);
        Engine.RunFrame();
        backend.MovePointer(300, 370); // finger up by 30
        Engine.RunFrame();
        Assert.Equal(30f, list.touchOffset, 3);
        backend.PointerUp();
        Engine.RunFrames(200);
        float rest = list.touchOffset;

        backend.PointerDown(900, 400); // outside the list
        Engine.RunFrame();
        backend.MovePointer(900, 300);
        Engine.RunFrame();
        Assert.False(list.locked);
        Assert.InRange(list.touchOffset - rest, 0f, 0.5f); // only the last of the earlier glide, not the 100 px drag
    }

    /// <summary>Drags up at 600 pixels a second for a quarter second at a frame rate, releases, and records what each repaint adds.</summary>
    private static List<float> Fling(int fps, out float atRelease)
    {
        var backend = Headless.Boot();
        backend.frameSeconds = 1.0 / fps;
        var list = Start(Board(100));
        float y = 500f;
        backend.PointerDown(300, y);
        Engine.RunFrame();
        for (int i = 0; i < fps / 4; i++)
        {
            y -= 600f / fps;
            backend.MovePointer(300, y);
            Engine.RunFrame();
        }
        backend.PointerUp();
        atRelease = list.touchOffset;
        var steps = new List<float>();
        for (int i = 0; i < fps * 4; i++)
        {
            float before = list.touchOffset;
            Engine.RunFrame();
            steps.Add(list.touchOffset - before);
        }
        return steps;
    }

    /// <summary>
    /// The drag's last step was 10 pixels, and each frame of the glide keeps 60/62 of the step
    /// before it. The first frame after the release already applies that factor once.
    /// </summary>
    [Fact]
    public void At_sixty_frames_a_second_the_fling_keeps_sixty_sixty_seconds_of_its_step_per_frame()
    {
        var steps = Fling(60, out _);
        float kept = 60f / 62f;
        Assert.Equal(10f * kept, steps[0], 3);             // about 9.68
        Assert.Equal(10f * kept * kept, steps[1], 3);      // about 9.37
        Assert.Equal(10f * kept * kept * kept, steps[2], 3); // about 9.06
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_fling_fades_and_glides_about_as_far_at_any_frame_rate(int fps)
    {
        var steps = Fling(fps, out float atRelease);
        // The tolerance absorbs float rounding: a step is the difference of two offsets in the
        // hundreds, which is coarser than the tiny steps near the end.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-4f, "each step is smaller than the last");
        Assert.True(steps[^1] < 0.01f, "the glide has stopped");
        float glide = steps.Sum();
        // The 60 fps glide: 10 px × (60/62) / (1 − 60/62) = 300 px.
        Assert.InRange(glide, 285f, 315f);
        Assert.True(atRelease + glide < 4000f, "the list did not run into its end");
    }

    /// <summary>
    /// The list notices a change by comparing period with oldPeriod, so setting the field is
    /// enough. Both the offset and the running glide must go, or the new rows would start scrolled
    /// or drift off the top.
    /// </summary>
    [Fact]
    public void A_new_period_starts_at_the_top_at_rest()
    {
        var backend = Headless.Boot();
        var list = Start();
        list.touchOffset = 800f;
        list.mouseForce = new Vector2(0, 25f);
        list.period = "month";
        Engine.RunFrame();
        Assert.Equal(0f, list.touchOffset);
        Assert.Equal(0f, list.mouseForce.Y);
        Assert.Equal("month", list.oldPeriod);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the rows are there before the first repaint has set the margins and the size
    public void A_name_too_long_for_its_row_is_cut_before_the_score(bool rowsFirst)
    {
        var backend = Headless.Boot();
        // An empty name leaves just the rank and the score on screen. Their quads serve as the
        // yardstick: those right of the centre give the score's left edge.
        var list = Start("1.\t1 234");
        list.style = GuiLook.ScoreListStyle();
        Engine.RunFrame();
        var score = Glyphs(backend);
        float scoreLeft = score.Where(q => q.p0.X > Area.center.X).Min(q => q.p0.X);

        // A fresh style has not been through a repaint, so the long name must be fitted before the
        // list has prepared the style.
        if (rowsFirst) list.style = GuiLook.ScoreListStyle();
        list.players = "1." + new string('W', 32) + "\t1 234";
        Engine.RunFrame();
        // Rank and score stay where they were, so any glyph whose corner was not there before
        // belongs to the name.
        var name = Glyphs(backend).FindAll(q => !score.Exists(s => s.p0 == q.p0));
        Assert.NotEmpty(name);
        // Each name glyph ends a gap of half the font size before the score begins, the last of them the ellipsis.
        float gap = list.style.fontSize * 0.5f;
        Assert.All(name, q => Assert.True(q.p1.X <= scoreLeft - gap + 1f, q.p1.X + " runs into the gap before " + scoreLeft));
        Assert.Equal("1." + new string('W', list.ShownName(0).Length - 1) + FittedText.Ellipsis, "1." + list.ShownName(0));
        // A glyph's place in the atlas identifies it, so equal texture coordinates show that the
        // rightmost name glyph really is the ellipsis.
        Assert.Equal(UvOf(FittedText.Ellipsis, list.style), UvOf(name.MaxBy(q => q.p0.X)!));
    }

    [Theory]
    [InlineData("🚀")]
    [InlineData("排行")]
    [InlineData("e\u0301")] // a letter and its accent are one character
    public void A_long_name_is_cut_between_whole_characters(string unit)
    {
        var backend = Headless.Boot();
        string full = string.Concat(Enumerable.Repeat(unit, 32));
        var list = Start("1." + full + "\t1 234");
        Engine.RunFrame();
        string shown = list.ShownName(0);
        Assert.EndsWith(FittedText.Ellipsis, shown);
        string kept = shown[..^FittedText.Ellipsis.Length];
        // The rocket takes two UTF-16 units, so 14 kept units are seven whole rockets, while 15
        // would end in half a surrogate pair.
        Assert.True(kept.Length > 0 && kept.Length % unit.Length == 0, "cut inside a character: " + kept.Length);
        Assert.StartsWith(kept, full);
    }

    private static (Vector2, Vector2) UvOf(GuiQuad q) => (q.uvMin, q.uvMax);

    /// <summary>
    /// Lays out the one glyph with the list's own face and size, so that it comes from the same
    /// atlas entry as the drawn one.
    /// </summary>
    private static (Vector2, Vector2) UvOf(string glyph, GuiStyle style)
    {
        var quads = new List<GuiQuad>();
        TextRendering.AppendText(quads, style.Face, style.fontSize, glyph, Vector2.Zero, ColorRGBA.White, Matrix3x2.Identity, GuiClip.None);
        return UvOf(Assert.Single(quads));
    }

    /// <summary>
    /// Quads without a texture and those of the background are left out; only quads from the glyph
    /// atlases count as text.
    /// </summary>
    private static List<GuiQuad> Glyphs(HeadlessBackend backend) =>
        backend.lastGui.FindAll(q => q.texture != null && q.texture.name.StartsWith("glyphs"));

    [Theory]
    [InlineData("Notify!Loading", true, 0.4f, 0.95f, 0.36f, 0.6f)]
    [InlineData("Warning!No connection", true, 1f, 0.39f, 0f, 0.7f)]
    [InlineData("Error!Server error", true, 1f, 0.39f, 0f, 0.7f)]
    [InlineData("just text", false, 0f, 0f, 0f, 0f)]
    public void The_status_line_is_coloured_by_its_marker(string message, bool shown, float r, float g, float b, float a)
    {
        var backend = Headless.Boot();
        // The two default rows are still supplied, so the glyph counts also show that no row is
        // drawn until the data is loaded.
        var list = Start(loaded: false);
        list.message = message;
        Engine.RunFrame();
        var glyphs = backend.lastGui.FindAll(q => q.texture != null && q.texture.name.StartsWith("glyphs"));
        Assert.Equal(shown, glyphs.Count > 0);
        if (!shown) return;
        Assert.All(glyphs, q => Assert.Equal(new ColorRGBA(r, g, b, a), q.color));
        // The marker itself is not drawn: a marker-free text of the same words draws as many glyphs.
        string words = message[(message.IndexOf('!') + 1)..];
        // Spaces make no quad: "No connection" has 13 characters and draws 12 glyphs.
        Assert.Equal(words.Replace(" ", "").Length, glyphs.Count);
        Assert.Equal(FontStyle.Bold, list.style.fontStyle);
    }
}
