/*
 * Exercises an image cut into nine cells by its borders and filled only in part, from any side.
 * The tests cover the mesh it builds, the touches it accepts, its sizes and materials, and how it
 * waits for a sprite whose atlas is not loaded yet. Image places one on a canvas in the middle of
 * the screen, and Quads turns its mesh into rectangles measured from the lower-left corner. With
 * the default 100 x 40 size and borders of 10, the slice lines lie at x = 10 and 90 and at y = 10
 * and 30, and most expected numbers derive from these.
 */
using System.Numerics;
using Norva.BattleText;
using Platform;
using Platform.UI;
using Direction = Norva.BattleText.SlicedFilledImage.FillDirection;

namespace Game.Tests.Widgets;

public sealed class SlicedFilledImageTests : GameTest
{
    /// <summary>
    /// Half of the screen size set in the constructor; the two must change together. Touch points
    /// are written as offsets from here, so x = 25 on a bar 100 wide is Centre plus 25 - 50.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    public SlicedFilledImageTests() => Screen.SetSize(1080, 1920);

    /// <summary>
    /// Every pixel has full alpha, so in a touch test a miss comes from the fill or the shape and
    /// not from the texture.
    /// </summary>
    private static Texture2D Opaque(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(Color.White);
        return t;
    }

    // A sprite of 100 pixels per unit, so one sprite pixel is one canvas unit on a default canvas.
    private static Sprite Bar(float border = 10f, int size = 30) => Sprite.Create(Opaque(size, size), 100f, new Vector4(border, border, border, border));

    // The image in the middle of an overlay canvas, its rectangle centred on the screen's centre.
    private static SlicedFilledImage Image(Sprite? sprite, float width = 100f, float height = 40f)
    {
        SceneObject canvas = CanvasRoot();
        UIRect rect = UIRect.Create("Bar", canvas.Transform);
        rect.SizeDelta = new Vector2(width, height);
        SlicedFilledImage image = rect.SceneObject.AddComponent<SlicedFilledImage>();
        image.sprite = sprite;
        return image;
    }

    // The mesh's quads as (x0, y0, x1, y1), measured from the rectangle's lower-left corner, to a thousandth.
    private static List<Vector4> Quads(SlicedFilledImage image)
    {
        VertexHelper mesh = image.GetMesh();
        Rect r = image.RectTransform.Rect;
        var quads = new List<Vector4>();
        // Each cell adds four vertices of its own, and the first and third are opposite corners.
        for (int i = 0; i + 3 < mesh.CurrentVertCount; i += 4)
        {
            Vector3 lowerLeft = mesh.GetPosition(i), upperRight = mesh.GetPosition(i + 2);
            // Mesh positions are relative to the pivot, so the rectangle's own corner is
            // subtracted. Rounding lets tests compare edges with == and lets Distinct merge edges
            // that differ only by float error.
            quads.Add(new Vector4(R(lowerLeft.X - r.X), R(lowerLeft.Y - r.Y), R(upperRight.X - r.X), R(upperRight.Y - r.Y)));
        }

        return quads;
    }

    private static float R(float v) => MathF.Round(v, 3);

    /// <summary>
    /// The distinct left and right edges in ascending order, which shows at a glance where the mesh
    /// is sliced and cut.
    /// </summary>
    private static float[] Columns(List<Vector4> quads) => quads.Select(q => q.X).Concat(quads.Select(q => q.Z)).Distinct().OrderBy(v => v).ToArray();

    [Fact]
    public void Half_a_horizontal_bar_draws_the_left_border_whole_cuts_the_middle_at_its_half_and_drops_the_right_border()
    {
        SlicedFilledImage image = Image(Bar());
        image.fillAmount = 0.5f;

        List<Vector4> quads = Quads(image);

        // The fill ends at x = 50: the left column 0-10 is whole, the middle 10-90 is cut to 10-50
        // and the right column 90-100 is gone. Two columns of three rows make six cells.
        Assert.Equal(6, quads.Count);
        Assert.Equal(3, quads.Count(q => q.X == 0f && q.Z == 10f));
        Assert.Equal(3, quads.Count(q => q.X == 10f && q.Z == 50f));
        Assert.Equal(new[] { 0f, 10f, 50f }, Columns(quads));
        Assert.Equal(new[] { 0f, 10f, 30f }, quads.Select(q => q.Y).Distinct().OrderBy(v => v));
        Assert.Equal(6 * 6, image.GetMesh().CurrentIndexCount);
        // Each cell is two triangles that share the diagonal from its first to its third vertex.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, image.GetMesh().Indices[..6].ToArray());
    }

    /// <summary>
    /// A fill of 0.0005 is above zero but still counts as empty. Full, the three by three grid
    /// gives nine cells, or eight when the centre is left out.
    /// </summary>
    [Theory]
    [InlineData(0.0005f, true, 0)]
    [InlineData(1f, true, 9)]
    [InlineData(1f, false, 8)]
    public void A_nearly_empty_fill_draws_nothing_and_a_full_one_every_cell_but_an_unfilled_centre(float fill, bool centre, int cells)
    {
        SlicedFilledImage image = Image(Bar());
        image.fillAmount = fill;
        image.fillCenter = centre;

        Assert.Equal(cells, Quads(image).Count);
    }

    [Fact]
    public void Borders_wider_than_the_rectangle_shrink_together_and_leave_the_centre_column_empty()
    {
        SlicedFilledImage image = Image(Bar(border: 20f, size: 50), width: 30f, height: 100f);

        // Borders of 20 + 20 do not fit into 30, so both are scaled by 30 / 40 to 15 and meet in
        // the middle.
        Assert.Equal(new[] { 0f, 15f, 30f }, Columns(Quads(image)));
        // The centre column has no width, yet its three cells are still added to the mesh.
        Assert.Equal(3, Quads(image).Count(q => q.X == 15f && q.Z == 15f));
    }

    [Fact]
    public void A_quarter_filled_from_the_left_draws_from_75_to_100_the_right_border_whole_and_the_centre_cut_at_75()
    {
        SlicedFilledImage image = Image(Bar());
        image.fillDirection = Direction.Left;
        image.fillAmount = 0.25f;

        List<Vector4> quads = Quads(image);

        // Filled from the right edge, a quarter covers 75-100: the right border 90-100 stays
        // whole, the middle shows 75-90 and the left border is dropped.
        Assert.Equal(new[] { 75f, 90f, 100f }, Columns(quads));
        Assert.Equal(3, quads.Count(q => q.X == 90f && q.Z == 100f));
        Assert.Equal(3, quads.Count(q => q.X == 75f && q.Z == 90f));
    }

    /// <summary>
    /// The height is 40, so 0.5 gives 20. The last case ends at 8, inside the bottom border of 10,
    /// so a border row is cut too.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0.5f, 0f, 20f)]
    [InlineData(Direction.Down, 0.5f, 20f, 40f)]
    [InlineData(Direction.Up, 0.2f, 0f, 8f)]
    public void Vertical_fills_grow_from_the_bottom_up_or_from_the_top_down(Direction direction, float fill, float from, float to)
    {
        SlicedFilledImage image = Image(Bar());
        image.fillDirection = direction;
        image.fillAmount = fill;

        List<Vector4> quads = Quads(image);

        Assert.Equal(from, quads.Min(q => q.Y), 3);
        Assert.Equal(to, quads.Max(q => q.W), 3);
    }

    [Fact]
    public void A_cut_cell_takes_the_same_share_of_its_texture_as_of_its_width()
    {
        SlicedFilledImage image = Image(Bar());
        image.fillAmount = 0.5f;

        VertexHelper mesh = image.GetMesh();
        // Positions here are still relative to the pivot, so the cell whose right edge is at x = 0
        // is the one cut at half of the bar.
        int cut = Enumerable.Range(0, mesh.CurrentVertCount / 4).First(i => MathF.Abs(mesh.GetPosition(i * 4 + 2).X) < 1e-3f);

        // The middle column spans u from 10/30 to 20/30 and is cut at half its width.
        Assert.Equal(10f / 30f, mesh.GetUV(cut * 4).X, 4);
        Assert.Equal(15f / 30f, mesh.GetUV(cut * 4 + 2).X, 4);
    }

    [Fact]
    public void A_borderless_fill_insets_the_padding_in_proportion_to_the_rounded_sprite_size()
    {
        Texture2D texture = Opaque(40, 10);
        Sprite sprite = Sprite.Create(texture, new Rect(0f, 0f, 20.5f, 10f), new Vector2(0.5f, 0.5f), 100f);
        sprite.Padding = new Vector4(2f, 0f, 2f, 0f);
        SlicedFilledImage image = Image(sprite, width: 200f, height: 20f);
        image.fillAmount = 0.5f;

        List<Vector4> quads = Quads(image);

        // 20.5 rounds to 20 (halves to even): the cell runs from 2/20 to 18/20 of the width, filled half way.
        Assert.Single(quads);
        // The left edge shows the rounding: 2 / 20 of 200 is exactly 20, while 2 / 20.5 would give
        // about 19.5.
        Assert.Equal(20f, quads[0].X, 3);
        Assert.Equal(100f, quads[0].Z, 3);
        Assert.Equal(new Vector2(0f, 20f), new Vector2(quads[0].Y, quads[0].W));
    }

    [Fact]
    public void Without_a_sprite_the_plain_rectangle_is_drawn_whatever_the_fill()
    {
        SlicedFilledImage image = Image(null);
        image.fillAmount = 0f;

        // One rectangle of full size although the fill is 0, so the fill has no effect without a
        // sprite.
        Assert.Equal(new[] { new Vector4(0f, 0f, 100f, 40f) }, Quads(image));
    }

    [Fact]
    public void Settings_are_kept_in_range_and_only_drawing_settings_mark_the_mesh()
    {
        SlicedFilledImage image = Image(Bar());
        // Building the mesh clears its dirty mark, so the checks below see only what the setters
        // do.
        image.GetMesh();

        image.pixelsPerUnitMultiplier = 0f;
        Assert.Equal(0.01f, image.pixelsPerUnitMultiplier);
        Assert.False(image.IsVerticesDirty);

        // Clamped to 1, which leaves the mesh unmarked; -1 further down becomes 0, a real change,
        // and does mark it.
        image.fillAmount = 1.5f;
        Assert.Equal(1f, image.fillAmount);
        Assert.False(image.IsVerticesDirty);

        image.fillAmount = -1f;
        Assert.Equal(0f, image.fillAmount);
        Assert.True(image.IsVerticesDirty);
    }

    [Fact]
    public void A_fill_set_out_of_range_before_the_image_wakes_is_clamped()
    {
        var o = new SceneObject("Bar");
        o.SetActive(false);
        SlicedFilledImage image = o.AddComponent<SlicedFilledImage>();
        // Writes the field directly and so bypasses the property's clamping; the value has to be
        // corrected when the object becomes active.
        image.m_FillAmount = 3f;

        o.SetActive(true);

        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void The_preferred_size_is_the_borders_in_canvas_units()
    {
        SlicedFilledImage image = Image(Sprite.Create(Opaque(40, 40), 50f, new Vector4(4f, 6f, 8f, 10f)));

        // At 50 pixels per unit a sprite pixel covers two canvas units. Left and right borders
        // give (4 + 8) x 2 = 24, bottom and top (6 + 10) x 2 = 32.
        Assert.Equal(24f, image.PreferredWidth, 4);
        Assert.Equal(32f, image.PreferredHeight, 4);
        Assert.Equal(0f, image.MinWidth);
        Assert.Equal(-1f, image.FlexibleHeight);

        image.sprite = null;
        Assert.Equal(0f, image.PreferredWidth);
    }

    /// <summary>
    /// For each direction, nine fills from empty to full, then one case without the centre cell and
    /// one with padding around the sprite.
    /// </summary>
    public static IEnumerable<object[]> Fills()
    {
        foreach (Direction direction in Enum.GetValues<Direction>())
        {
            foreach (float fill in new[] { 0f, 0.0005f, 0.1f, 0.25f, 0.33f, 0.5f, 0.62f, 0.9f, 1f })
            {
                yield return new object[] { direction, fill, true, 0f };
            }

            yield return new object[] { direction, 0.5f, false, 0f };
            yield return new object[] { direction, 0.7f, true, 3f };
        }
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void Touches_hit_exactly_where_the_bar_is_drawn(Direction direction, float fill, bool centre, float padding)
    {
        Sprite sprite = Bar();
        sprite.Padding = new Vector4(padding, padding, padding, padding);
        SlicedFilledImage image = Image(sprite);
        image.fillDirection = direction;
        image.fillAmount = fill;
        image.fillCenter = centre;
        // A threshold above zero makes the touch test look at the texture at all; at 0 even a
        // transparent pixel is hit.
        image.alphaHitTestMinimumThreshold = 0.5f;
        List<Vector4> quads = Quads(image);

        // Points off every slice line, so that none lies on the edge of a drawn cell.
        for (float x = 0.37f; x < 100f; x += 1.91f)
        {
            for (float y = 0.29f; y < 40f; y += 2.3f)
            {
                // Uses the mesh itself as the reference, so drawing and touch cannot drift apart
                // unnoticed: a change to the slicing in one needs the same change in the other.
                bool drawn = quads.Any(q => x > q.X && x < q.Z && y > q.Y && y < q.W);
                bool hit = image.IsPointerHitValid(Centre + new Vector2(x - 50f, y - 20f), null);
                Assert.True(drawn == hit, $"({x}, {y}) drawn {drawn}, hit {hit}");
            }
        }
    }

    [Fact]
    public void A_touch_on_the_filled_part_of_the_middle_hits_although_its_texture_lies_past_the_fill()
    {
        // At x = 25 of 100 the texture coordinate is (10 + 15 / 80 x 10) / 30 = 0.40, past a fill of 0.3.
        SlicedFilledImage image = Image(Bar());
        image.fillAmount = 0.3f;
        image.alphaHitTestMinimumThreshold = 0.5f;

        // The touch lies at 0.25 of the width, inside the fill of 0.3, so the fill has to be
        // judged by position on the bar and not by texture coordinate.
        Assert.True(image.IsPointerHitValid(Centre + new Vector2(25f - 50f, 0f), null));
    }

    [Fact]
    public void With_a_right_fill_of_0_3_a_touch_at_0_6_of_the_bar_misses_an_opaque_pixel()
    {
        SlicedFilledImage image = Image(Bar());
        image.fillAmount = 0.3f;
        image.alphaHitTestMinimumThreshold = 0.5f;

        // The pixel under the touch is opaque, so only the fill can reject it. The touch at 20
        // below shows that the filled part still answers.
        Assert.False(image.IsPointerHitValid(Centre + new Vector2(60f - 50f, 0f), null));
        Assert.True(image.IsPointerHitValid(Centre + new Vector2(20f - 50f, 0f), null));
    }

    [Fact]
    public void Transparent_pixels_let_touches_through_and_the_threshold_and_sprite_decide_the_rest()
    {
        Texture2D texture = Opaque(30, 30);
        // Clears the ten leftmost pixel columns, which are exactly the sprite's left border.
        for (int y = 0; y < 30; y++)
        {
            for (int x = 0; x < 10; x++)
            {
                texture.SetPixel(x, y, Color.Clear);
            }
        }

        SlicedFilledImage image = Image(Sprite.Create(texture, 100f, new Vector4(10f, 10f, 10f, 10f)));
        // An offset of -47 is x = 3 on the bar, well inside the left border of 10.
        Vector2 leftBorder = Centre + new Vector2(-47f, 0f), middle = Centre;

        image.alphaHitTestMinimumThreshold = 0.5f;
        Assert.False(image.IsPointerHitValid(leftBorder, null));
        Assert.True(image.IsPointerHitValid(middle, null));

        image.alphaHitTestMinimumThreshold = 0f;
        Assert.True(image.IsPointerHitValid(leftBorder, null));

        // No alpha can exceed 1, so a threshold above that turns away even opaque pixels.
        image.alphaHitTestMinimumThreshold = 1.5f;
        Assert.False(image.IsPointerHitValid(middle, null));

        image.alphaHitTestMinimumThreshold = 0.5f;
        image.sprite = null;
        // Without a sprite there is no alpha to test, so the same point that missed before is now
        // hit.
        Assert.True(image.IsPointerHitValid(leftBorder, null));
    }

    [Fact]
    public void An_unreadable_texture_takes_no_touch_and_raises_nothing()
    {
        Sprite sprite = Bar();
        // Bar creates a new texture on each call, so this does not affect other sprites.
        sprite.Texture!.IsReadable = false;
        SlicedFilledImage image = Image(sprite);
        image.alphaHitTestMinimumThreshold = 0.5f;
        using LogCapture log = LogCapture.Install();

        // The alpha cannot be read here. The image must answer with a miss and log no exception,
        // both when asked directly and through Raycast.
        Assert.False(image.IsPointerHitValid(Centre, null));
        Assert.False(image.Raycast(Centre, null));
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    /// <summary>
    /// The sprite names its atlas by tag, and an image showing it waits until an atlas of that name
    /// is registered.
    /// </summary>
    private static Sprite Packed(string atlas) => Sprite.CreatePacked("bar", atlas, new Rect(0f, 0f, 30f, 30f), new Vector2(0.5f, 0.5f), 100f, new Vector4(10f, 10f, 10f, 10f));

    [Fact]
    public void An_image_waits_once_for_its_atlas_and_is_rebuilt_when_the_atlas_arrives()
    {
        SlicedFilledImage image = Image(Packed("ui"));
        image.sprite = Bar();
        image.sprite = Packed("ui");
        image.overrideSprite = Packed("ui");
        image.SceneObject.SetActive(false);
        image.SceneObject.SetActive(true);
        // Several assignments and a switch off and on must leave one entry, not one for each. The
        // count is static and covers all images, so the check relies on no other image still
        // waiting.
        Assert.Equal(1, SlicedFilledImage.TrackedCount);
        // Clears the dirty mark first, so that the mark seen later can only come from the atlas's
        // arrival.
        image.GetMesh();

        // An atlas with another name must not end the wait.
        SpriteAtlasManager.Register(new SpriteAtlas("other", Opaque(8, 8)));
        Assert.True(SlicedFilledImage.IsTracked(image));

        SpriteAtlasManager.Register(new SpriteAtlas("ui", Opaque(64, 64)));
        Assert.False(SlicedFilledImage.IsTracked(image));
        // The image's own flag has to agree with the shared record, or it could miss its next
        // wait.
        Assert.False(image.m_Tracked);
        Assert.True(image.IsVerticesDirty);
        Assert.True(image.IsMaterialDirty);
    }

    [Fact]
    public void A_disabled_or_destroyed_image_stops_waiting_for_its_atlas()
    {
        SlicedFilledImage first = Image(Packed("late"));
        SlicedFilledImage second = Image(Packed("late"));
        Assert.Equal(2, SlicedFilledImage.TrackedCount);

        first.SceneObject.SetActive(false);
        Assert.False(SlicedFilledImage.IsTracked(first));

        second.SceneObject.SetActive(false);
        // The image is already disabled when it gets this sprite, so no further disabling can
        // remove it. Destroying it must still leave nothing behind in the static record.
        second.sprite = Packed("late");
        Objects.DestroyImmediate(second.SceneObject);
        Assert.Equal(0, SlicedFilledImage.TrackedCount);
    }

    [Fact]
    public void A_sprite_with_a_separate_alpha_texture_draws_with_the_split_alpha_material_unless_one_is_set()
    {
        Sprite sprite = Bar();
        sprite.AlphaTexture = Opaque(30, 30);
        SlicedFilledImage image = Image(sprite);

        Assert.Same(Material.DefaultUISplitAlpha, image.Material);
        // The alpha texture is read only after a material update, which applies the pending
        // change; the same holds after the sprite is removed below.
        image.UpdateMaterialIfDirty();
        Assert.Same(sprite.AlphaTexture, image.AlphaTexture);
        Assert.Same(sprite.Texture, image.MainTexture);

        var own = new Material(Shader.UIDefault);
        image.Material = own;
        // A material set explicitly wins over the split-alpha default, although the sprite still
        // has its alpha texture.
        Assert.Same(own, image.Material);

        image.sprite = null;
        image.UpdateMaterialIfDirty();
        Assert.Null(image.AlphaTexture);
        // Without a sprite the plain white texture takes over, and the old alpha texture must not
        // linger.
        Assert.Same(Texture2D.WhiteTexture, image.MainTexture);
    }

    [Fact]
    public void The_property_helper_reports_a_change_only_when_the_value_differs()
    {
        // Starts from null to cover all pairs: null to null and equal values report no change,
        // while null to value and value to null do.
        string? text = null;
        Assert.False(SlicedFilledImage.SetPropertyUtility.SetClass(ref text, null));
        Assert.True(SlicedFilledImage.SetPropertyUtility.SetClass(ref text, "a"));
        Assert.False(SlicedFilledImage.SetPropertyUtility.SetClass(ref text, "a"));
        Assert.True(SlicedFilledImage.SetPropertyUtility.SetClass(ref text, null));
        int n = 1;
        Assert.False(SlicedFilledImage.SetPropertyUtility.SetStruct(ref n, 1));
        Assert.True(SlicedFilledImage.SetPropertyUtility.SetStruct(ref n, 2));
        Assert.Equal(2, n);
    }
}
