using System.Numerics;
using Platform;
using Platform.UI;

namespace Content.Interface;

/// <summary>A signed distance in pixels at a point: negative inside the shape.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// Paints generated interface pictures: shapes given as signed distances are laid over each other with soft,
/// one-pixel edges. Coordinates are pixels with y up, as the texture's rows go.
/// </summary>
internal sealed class Painter
{
    private readonly int width;
    private readonly int height;

    // Premultiplied, so laying one shape over another is a plain weighted sum.
    private readonly Vector4[] pixels;

    public Painter(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Vector4[width * height];
    }

    public int Width => width;

    public int Height => height;

    public Vector2 Centre => new(width * 0.5f, height * 0.5f);

    /// <summary>Lays <paramref name="shape"/> in one colour over what is painted.</summary>
    public Painter Fill(Shape shape, Color colour) => Fill(shape, _ => colour);

    /// <summary>Lays <paramref name="shape"/> over what is painted, its colour taken per pixel.</summary>
    public Painter Fill(Shape shape, Func<Vector2, Color> colour)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = MathUtil.Clamp01(0.5f - shape(p));
                if (cover <= 0f)
                {
                    continue;
                }

                Color c = colour(p);
                float a = c.a * cover;
                int i = (y * width) + x;
                Vector4 under = pixels[i];
                pixels[i] = new Vector4(c.r * a, c.g * a, c.b * a, a) + (under * (1f - a));
            }
        }

        return this;
    }

    /// <summary>Cuts <paramref name="shape"/> out of what is painted.</summary>
    public Painter Erase(Shape shape)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float cover = MathUtil.Clamp01(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)));
                if (cover > 0f)
                {
                    pixels[(y * width) + x] *= 1f - cover;
                }
            }
        }

        return this;
    }

    public Texture2D Texture(string name)
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector4 v = pixels[(y * width) + x];
                Color c = v.W > 0f ? new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : new Color(1f, 1f, 1f, 0f);
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>The picture as a sprite; a border makes it a sliced one that stretches without bending its corners.</summary>
    public Sprite Sprite(string name, float border = 0f) =>
        Platform.UI.Sprite.Create(Texture(name), 100f, new Vector4(border, border, border, border), name);
}

/// <summary>The shapes the interface pictures are made of, as signed distances in pixels.</summary>
internal static class Sdf
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Shape Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness * 0.5f);

    /// <summary>A box of the given half size with rounded corners.</summary>
    public static Shape Box(Vector2 centre, Vector2 half, float corner = 0f) => p =>
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(corner, corner);
        Vector2 outside = Vector2.Max(q, Vector2.Zero);
        return outside.Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        Vector2 ab = b - a;
        float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
        return Vector2.Distance(p, a + (ab * t)) - (thickness * 0.5f);
    };

    /// <summary>A stroke along a circle from one angle to another (degrees, counter-clockwise from +x).</summary>
    public static Shape Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float thickness) => p =>
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        float span = Wrap(toDegrees - fromDegrees);
        float at = Wrap(angle - fromDegrees);
        if (at <= span)
        {
            return MathF.Abs(d.Length() - radius) - (thickness * 0.5f);
        }

        Vector2 start = centre + (Direction(fromDegrees) * radius);
        Vector2 end = centre + (Direction(toDegrees) * radius);
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - (thickness * 0.5f);
    };

    /// <summary>A polygon through the given points, in either winding.</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j];
            Vector2 b = points[i];
            Vector2 ab = b - a;
            float t = MathUtil.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f));
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    };

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + (Direction(90f + (i * 180f / points)) * r);
        }

        return Polygon(corners);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Shape Subtract(Shape from, Shape cut) => p => MathF.Max(from(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Vector2 Direction(float degrees) =>
        new(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad));

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }
}
