/*
 * Builds the quads of a partly filled sprite and decides whether a touch lands on them. Both paths
 * choose between one padded cell for a sprite without borders and a three-by-three grid for one
 * with them. Slice writes the grid's lines and texture coordinates into static arrays shared by
 * every image, so it must run just before anything reads them; another image's slicing overwrites
 * them. Drawing hands each cell with its own share of the fill to AddCell, while the touch test
 * finds the cell under the point and samples the texture there.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Norva.BattleText
{
    // The mesh and the pointer test share one slicing, so a touch hits exactly what is drawn.
    public partial class SlicedFilledImage
    {
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Sprite? s = overrideSprite;
            if (s == null)
            {
                base.OnPopulateMesh(vh);
                return;
            }

            vh.Clear();
            // Checked after the clear, so an almost empty bar removes its old quads instead of
            // keeping them.
            if (m_FillAmount < 0.001f)
            {
                return;
            }

            Color32 color = Color;
            Rect r = GetPixelAdjustedRect();
            // Without borders the fill cuts one quad, and m_FillCenter has no effect.
            if (!hasBorder)
            {
                SimpleCell(s, r, out Vector2 min, out Vector2 max);
                Vector4 uv = s.OuterUV;
                AddCell(vh, min, max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color, m_FillAmount);
                return;
            }

            Slice(s, r);
            int axis = FillAxis;
            float start = Along(s_SlicedVertices[0], axis);
            // Turns a distance from the first slice line into a fraction of the full span, so that
            // the fill is measured over all three cells together.
            float recip = Reciprocal(Along(s_SlicedVertices[3], axis) - start);
            bool reversed = m_FillDirection is FillDirection.Left or FillDirection.Down;
            for (int x = 0; x < 3; x++)
            {
                for (int y = 0; y < 3; y++)
                {
                    if (!m_FillCenter && x == 1 && y == 1)
                    {
                        continue;
                    }

                    float near = ((axis == 0 ? s_SlicedVertices[x].X : s_SlicedVertices[y].Y) - start) * recip;
                    float far = ((axis == 0 ? s_SlicedVertices[x + 1].X : s_SlicedVertices[y + 1].Y) - start) * recip;
                    // For Left and Down the fractions are mirrored, so that from is always the
                    // edge the fill reaches first: a cell spanning 0 to 0.2 becomes 0.8 to 1.
                    float from = reversed ? 1f - far : near;
                    float to = reversed ? 1f - near : far;
                    if (from >= m_FillAmount)
                    {
                        continue;
                    }

                    // The arrays hold one point per slice line, so a cell takes X from its
                    // column's entries and Y from its row's.
                    var min = new Vector2(s_SlicedVertices[x].X, s_SlicedVertices[y].Y);
                    var max = new Vector2(s_SlicedVertices[x + 1].X, s_SlicedVertices[y + 1].Y);
                    var uvMin = new Vector2(s_SlicedUVs[x].X, s_SlicedUVs[y].Y);
                    var uvMax = new Vector2(s_SlicedUVs[x + 1].X, s_SlicedUVs[y + 1].Y);
                    // With lines at 0, 20, 80 and 100 and a fill of 0.5 to the right, the first
                    // cell gets 0.5 / 0.2 = 2.5 and stays whole, the middle gets 0.3 / 0.6 = 0.5
                    // and is halved, and the last starts at 0.8 and was skipped. A cell of zero
                    // width divides a positive number by zero; the infinite result is not below 1,
                    // so it is not cut.
                    AddCell(vh, min, max, uvMin, uvMax, color, (m_FillAmount - from) / (to - from));
                }
            }
        }

        /// <summary>
        /// A touch hits where the image draws: inside a drawn cell, within the fill measured as the mesh measures it,
        /// on a pixel whose alpha reaches the threshold. An unreadable texture cannot be sampled and takes no touch.
        /// </summary>
        public bool IsPointerHitValid(Vector2 screenPoint, Camera? eventCamera)
        {
            float threshold = alphaHitTestMinimumThreshold;
            // This is the default, and it accepts touches on the unfilled part too: fill and alpha
            // matter only with a threshold above 0.
            if (threshold <= 0f)
            {
                return true;
            }

            if (threshold > 1f)
            {
                return false;
            }

            Sprite? s = overrideSprite;
            if (s == null)
            {
                return true;
            }

            if (!UIRect.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out Vector2 local))
            {
                return false;
            }

            if (m_FillAmount < 0.001f)
            {
                return false;
            }

            Rect r = GetPixelAdjustedRect();
            Vector2 uv;
            if (!hasBorder)
            {
                SimpleCell(s, r, out Vector2 min, out Vector2 max);
                // Both tests are needed: a point before the first line has a negative fraction and
                // passes a rightward fill, and only Inside rejects it.
                if (!WithinFill(local, min, max) || !Inside(local, min, max))
                {
                    return false;
                }

                Vector4 outer = s.OuterUV;
                // The fraction is taken over the uncut cell. AddCell trims position and texture by
                // the same share, so this still finds the texel drawn at that point.
                uv = new Vector2(
                    Lerp(outer.X, outer.Z, Fraction(local.X, min.X, max.X)),
                    Lerp(outer.Y, outer.W, Fraction(local.Y, min.Y, max.Y)));
            }
            else
            {
                Slice(s, r);
                if (!WithinFill(local, s_SlicedVertices[0], s_SlicedVertices[3]) || !Inside(local, s_SlicedVertices[0], s_SlicedVertices[3]))
                {
                    return false;
                }

                // Reads the lines that Slice has just written; the Inside test above has already
                // ruled out points beyond the outer ones.
                int cx = CellOf(local.X, 0), cy = CellOf(local.Y, 1);
                if (!m_FillCenter && cx == 1 && cy == 1)
                {
                    return false;
                }

                uv = new Vector2(
                    Lerp(s_SlicedUVs[cx].X, s_SlicedUVs[cx + 1].X, Fraction(local.X, s_SlicedVertices[cx].X, s_SlicedVertices[cx + 1].X)),
                    Lerp(s_SlicedUVs[cy].Y, s_SlicedUVs[cy + 1].Y, Fraction(local.Y, s_SlicedVertices[cy].Y, s_SlicedVertices[cy + 1].Y)));
            }

            Texture2D? texture = s.Texture;
            // A sprite still waiting for its atlas has no texture and so takes no touch here.
            if (texture == null || !texture.IsReadable)
            {
                return false;
            }

            return texture.GetPixelBilinear(uv.X, uv.Y).a >= threshold;
        }

        private int FillAxis => m_FillDirection is FillDirection.Right or FillDirection.Left ? 0 : 1;

        private static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

        /// <summary>
        /// A zero or negative span gives 1 rather than an infinite factor, which keeps the
        /// fractions finite for a collapsed rectangle.
        /// </summary>
        private static float Reciprocal(float length) => length > 0f ? 1f / length : 1f;

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;

        /// <summary>
        /// How far p lies from a to b, held within 0 to 1; an empty or inverted span gives 0, so
        /// sampling falls on the cell's lower edge.
        /// </summary>
        private static float Fraction(float p, float a, float b) => b > a ? Math.Clamp((p - a) / (b - a), 0f, 1f) : 0f;

        private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

        // The fill runs from the first slice line to the last on its axis, from the far side for Left and Down.
        private bool WithinFill(Vector2 p, Vector2 first, Vector2 last)
        {
            int axis = FillAxis;
            float start = Along(first, axis);
            float fraction = (Along(p, axis) - start) * Reciprocal(Along(last, axis) - start);
            // A point exactly on the fill's edge counts as filled. At a fill of 0.5 over 0 to 100,
            // x = 60 has fraction 0.6 and fails for Right, but 1 - 0.6 = 0.4 passes for Left.
            return m_FillDirection is FillDirection.Left or FillDirection.Down
                ? !(m_FillAmount < 1f - fraction)
                : !(m_FillAmount < fraction);
        }

        // Which of the three cells of an axis holds the point, by the slice lines.
        private static int CellOf(float p, int axis)
        {
            // A point on a line belongs to the lower cell: with lines at 0, 20, 80 and 100, 20
            // gives 0, 80 gives 1 and 81 gives 2.
            if (p <= Along(s_SlicedVertices[1], axis))
            {
                return 0;
            }

            return p <= Along(s_SlicedVertices[2], axis) ? 1 : 2;
        }

        /// <summary>The borderless cell: the rectangle inset by the sprite's padding in proportion to its rounded pixel size.</summary>
        private static void SimpleCell(Sprite s, Rect r, out Vector2 min, out Vector2 max)
        {
            Vector4 padding = s.Padding;
            float w = MathF.Round(s.Rect.Width);
            float h = MathF.Round(s.Rect.Height);
            // A sprite 100 wide with padding 10 and 20 spans 0.1 to 0.8, so a rectangle 200 wide
            // draws from 20 to 160. A size that rounds to 0 uses the full rectangle instead of
            // dividing by it.
            float left = w > 0f ? padding.X / w : 0f, right = w > 0f ? (w - padding.Z) / w : 1f;
            float bottom = h > 0f ? padding.Y / h : 0f, top = h > 0f ? (h - padding.W) / h : 1f;
            min = new Vector2(r.X + left * r.Width, r.Y + bottom * r.Height);
            max = new Vector2(r.X + right * r.Width, r.Y + top * r.Height);
        }

        /// <summary>Fills the class-wide slice lines and their texture coordinates for the sprite over <paramref name="r"/>.</summary>
        private void Slice(Sprite s, Rect r)
        {
            float ppu = pixelsPerUnit;
            // Borders and padding come in sprite pixels; dividing brings them into the units of
            // the rectangle before they are combined with it.
            Vector4 border = s.Border / ppu;
            Vector4 padding = s.Padding / ppu;
            Rect own = RectTransform.Rect;
            // X and Z are the left and right borders, Y and W the bottom and top. Only borders are
            // adjusted; padding keeps its size.
            AdjustAxis(ref border.X, ref border.Z, r.Width, own.Width);
            AdjustAxis(ref border.Y, ref border.W, r.Height, own.Height);
            // Outer lines follow the padding and inner lines the borders, in ascending order from
            // left and bottom, which the cell loops and CellOf rely on.
            s_SlicedVertices[0] = new Vector2(r.X + padding.X, r.Y + padding.Y);
            s_SlicedVertices[1] = new Vector2(r.X + border.X, r.Y + border.Y);
            s_SlicedVertices[2] = new Vector2(r.X + r.Width - border.Z, r.Y + r.Height - border.W);
            s_SlicedVertices[3] = new Vector2(r.X + r.Width - padding.Z, r.Y + r.Height - padding.W);
            Vector4 outer = s.OuterUV, inner = s.InnerUV;
            // Texture lines ignore the border adjustment, so a shrunken corner shows its whole
            // artwork smaller rather than a cropped piece.
            s_SlicedUVs[0] = new Vector2(outer.X, outer.Y);
            s_SlicedUVs[1] = new Vector2(inner.X, inner.Y);
            s_SlicedUVs[2] = new Vector2(inner.Z, inner.W);
            s_SlicedUVs[3] = new Vector2(outer.Z, outer.W);
        }

        // Borders follow the drawn size, and shrink together when they would not fit.
        private static void AdjustAxis(ref float lo, ref float hi, float size, float ownSize)
        {
            if (ownSize != 0f)
            {
                // The rectangle being drawn may differ slightly from the transform's own after
                // pixel adjustment; borders scale by the same ratio.
                float k = size / ownSize;
                lo *= k;
                hi *= k;
            }

            float sum = lo + hi;
            if (size < sum && sum != 0f)
            {
                // Borders of 20 and 20 in a size of 30 are scaled by 0.75 to 15 each, so they meet
                // in the middle and leave a centre of zero width instead of overlapping.
                float k = size / sum;
                lo *= k;
                hi *= k;
            }
        }

        /// <summary>One cell as a quad, cut along the fill direction when <paramref name="fill"/> is below 1.</summary>
        private void AddCell(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color, float fill)
        {
            // Position and texture are cut by the same share, so the picture is cropped and not
            // squeezed. The vectors are passed by value, so the caller's corners and the slice
            // arrays stay unchanged.
            if (fill < 1f)
            {
                switch (m_FillDirection)
                {
                    case FillDirection.Right:
                        max.X = min.X + (max.X - min.X) * fill;
                        uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * fill;
                        break;
                    case FillDirection.Left:
                        min.X = max.X - (max.X - min.X) * fill;
                        uvMin.X = uvMax.X - (uvMax.X - uvMin.X) * fill;
                        break;
                    case FillDirection.Up:
                        max.Y = min.Y + (max.Y - min.Y) * fill;
                        uvMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * fill;
                        break;
                    // Covers Down: the top edge stays and the bottom edge is raised.
                    default:
                        min.Y = max.Y - (max.Y - min.Y) * fill;
                        uvMin.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * fill;
                        break;
                }
            }

            // Corners go bottom left, top left, top right, bottom right; the texture coordinates
            // below must keep that order to match.
            s_Vertices[0] = min;
            s_Vertices[1] = new Vector2(min.X, max.Y);
            s_Vertices[2] = max;
            s_Vertices[3] = new Vector2(max.X, min.Y);
            s_UVs[0] = uvMin;
            s_UVs[1] = new Vector2(uvMin.X, uvMax.Y);
            s_UVs[2] = uvMax;
            s_UVs[3] = new Vector2(uvMax.X, uvMin.Y);
            // Triangle indices count over the whole mesh, so the offset is read before this cell
            // adds its vertices: the second cell starts at 4 and uses 4, 5, 6 and 6, 7, 4.
            int start = vh.CurrentVertCount;
            for (int i = 0; i < 4; i++)
            {
                vh.AddVert(new Vector3(s_Vertices[i], 0f), color, s_UVs[i]);
            }

            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }
}
