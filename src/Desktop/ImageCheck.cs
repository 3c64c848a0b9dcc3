using Raylib_cs;

namespace Desktop;

/// <summary>
/// The screenshot check of the smoke run: each image exists, loads and is not one flat colour, and images checked
/// together are not the same picture.
/// </summary>
internal static class ImageCheck
{
    // Two pictures count as different when this share of their pixels differ by more than the tolerance in a channel.
    public const double DifferentShare = 0.01;
    public const int ChannelTolerance = 24;

    /// <summary>0 when every image passes alone and no two of them are alike, 1 otherwise; says which on standard output.</summary>
    public static int Run(IReadOnlyList<string> paths)
    {
        foreach (string path in paths)
        {
            if (Run(path) != 0)
            {
                return 1;
            }
        }

        for (int i = 0; i < paths.Count; i++)
        {
            for (int j = i + 1; j < paths.Count; j++)
            {
                double share = DifferingShare(paths[i], paths[j]);
                bool differ = share >= DifferentShare;
                Console.WriteLine(string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "check-image: {0} and {1}: {2:P1} of the pixels differ{3}",
                    Path.GetFileName(paths[i]),
                    Path.GetFileName(paths[j]),
                    share,
                    differ ? "" : ": the same picture"));
                if (!differ)
                {
                    return 1;
                }
            }
        }

        return 0;
    }

    /// <summary>The share of pixels that differ between two readable images; 1 when their sizes differ.</summary>
    public static unsafe double DifferingShare(string a, string b)
    {
        Image first = Raylib.LoadImage(a);
        Image second = Raylib.LoadImage(b);
        try
        {
            if (first.Width != second.Width || first.Height != second.Height)
            {
                return 1.0;
            }

            int count = first.Width * first.Height;
            Color* p = Raylib.LoadImageColors(first);
            Color* q = Raylib.LoadImageColors(second);
            try
            {
                int differing = 0;
                for (int i = 0; i < count; i++)
                {
                    if (Math.Abs(p[i].R - q[i].R) > ChannelTolerance || Math.Abs(p[i].G - q[i].G) > ChannelTolerance || Math.Abs(p[i].B - q[i].B) > ChannelTolerance)
                    {
                        differing++;
                    }
                }

                return count > 0 ? (double)differing / count : 0.0;
            }
            finally
            {
                Raylib.UnloadImageColors(p);
                Raylib.UnloadImageColors(q);
            }
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>0 when the image has at least two colours, 1 otherwise; says which on standard output.</summary>
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.WriteLine($"check-image: {path} does not exist");
            return 1;
        }

        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Console.WriteLine($"check-image: {path} is not a readable image");
            return 1;
        }

        try
        {
            int count = image.Width * image.Height;
            Color* pixels = Raylib.LoadImageColors(image);
            if (pixels == null || count <= 0)
            {
                Console.WriteLine($"check-image: {path} has no pixels");
                return 1;
            }

            try
            {
                Color first = pixels[0];
                var distinct = new HashSet<int>();
                for (int i = 0; i < count && distinct.Count < 64; i++)
                {
                    Color p = pixels[i];
                    distinct.Add(p.R | (p.G << 8) | (p.B << 16) | (p.A << 24));
                }

                if (distinct.Count < 2)
                {
                    Console.WriteLine($"check-image: {path} ({image.Width}x{image.Height}) is a single colour {first.R},{first.G},{first.B},{first.A}");
                    return 1;
                }

                Console.WriteLine($"check-image: {path} ({image.Width}x{image.Height}) ok, {(distinct.Count >= 64 ? "64+" : distinct.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours");
                return 0;
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
